/*
 * Measures what one fixed animation step costs in a headless host. Run has CombatAnimation fill
 * the host's runtime, advances it unmeasured, then times batches of steps on the same host, so
 * each batch carries on from where the last one stopped. It reports the median batch's time per
 * step and the calling thread's allocated bytes averaged over the steps of all batches.
 */
using System.Diagnostics;
using Covershot.Bench.Sim;
using Covershot.Engine.Hosting;

namespace Covershot.Bench.Anim;

/// <summary>Tweens and state machines of a combat-sized scene per 0.02 s step: the load of <see cref="CombatAnimation"/>.</summary>
public sealed class AnimStepBench : IBenchmark
{
    private const int Steps = 1000;

    public string Group => "anim";

    public IReadOnlyList<string> Figures { get; } = ["anim.step_ms", "anim.step_bytes"];

    public void Run(Report report, RunSize size)
    {
        int steps = size.Of(Steps, 3);
        using var host = new HeadlessHost(seed: 1, frameSeconds: 0.02);
        CombatAnimation.Build(host.Runtime);

        host.Advance(size.Of(300, 3));   // warm-up: JIT, pool growth, event method look-ups
        // Made before the first byte reading, so the array itself is not counted.
        var stepMs = new double[size.Of(7, 1)];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int run = 0; run < stepMs.Length; run++)
        {
            long started = Stopwatch.GetTimestamp();
            host.Advance(steps);
            stepMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / steps;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        report.Figure("anim.step_ms", Stats.Median(stepMs), "ms");
        report.Figure("anim.step_bytes", (double)bytes / (steps * stepMs.Length), "B");
    }
}
