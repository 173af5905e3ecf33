/*
 * Measures the time and allocations of mixing looping sources and a restarting one-shot into a
 * single reused buffer. Run sets up the sources, warms up with the local Step function, then
 * alternates two loops in each run: a timed one that only mixes, and an untimed one that restarts
 * the shot and advances the host before mixing. The time figure comes from the first loop alone,
 * while the byte figure spans both.
 */
using System.Diagnostics;
using Covershot.Engine.Audio;
using Covershot.Engine.Hosting;

namespace Covershot.Bench.Audio;

/// <summary>The mixer's cost: 32 voices (31 looping sources and one source restarting a one-shot every frame) into 1,024 stereo frames.</summary>
public sealed class AudioMixBench : IBenchmark
{
    private const int Voices = 32;
    private const int Frames = 1024;
    private const int Mixes = 200;

    public string Group => "audio";

    public IReadOnlyList<string> Figures { get; } = ["audio.mix_ms", "audio.mix_bytes"];

    public void Run(Report report, RunSize size)
    {
        int mixes = size.Of(Mixes, 3);
        using var host = new HeadlessHost(seed: 1);
        EngineRuntime runtime = host.Runtime;
        AudioSystem audio = runtime.Audio;
        string[] names = [.. AudioClips.Names];
        // One voice is left for the gun. Names repeat when there are fewer clips than loops, and
        // the pitch rises from 0.8 to 1.4 at i = 30.
        for (int i = 0; i < Voices - 1; i++)
        {
            var source = runtime.CreateObject("Loop" + i).AddComponent<AudioSource>();
            source.clip = AudioClips.Get(names[i % names.Length]);
            source.loop = true;
            source.pitch = 0.8f + (0.02f * i);
            source.Play();
        }
        var gun = runtime.CreateObject("Gun").AddComponent<AudioSource>();
        AudioClip shot = AudioClips.Get(AudioClips.Gunshot);
        var buffer = new float[Frames * 2];

        void Step()
        {
            gun.Stop();
            gun.PlayOneShot(shot);
            host.Advance();
            audio.Mix(buffer);
        }

        for (int i = 0; i < mixes; i++) Step();   // warm-up: JIT, clip synthesis
        var mixMs = new double[size.Of(7, 1)];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int run = 0; run < mixMs.Length; run++)
        {
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < mixes; i++) audio.Mix(buffer);
            mixMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / mixes;
            // Outside the timed stretch but inside the byte count, so allocations of restarting
            // the shot and advancing the host are included.
            for (int i = 0; i < mixes; i++) Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        if (audio.ActiveVoiceCount != Voices) throw new InvalidOperationException($"Expected {Voices} voices, mixed {audio.ActiveVoiceCount}.");
        report.Figure("audio.mix_ms", Stats.Median(mixMs), "ms");
        // Each run mixes twice per count, once in either loop, hence the factor of 2.
        report.Figure("audio.mix_bytes", (double)bytes / (mixes * 2 * mixMs.Length), "B");
    }
}
