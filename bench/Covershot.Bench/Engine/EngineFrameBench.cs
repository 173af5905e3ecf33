/*
 * Measures the engine's cost per frame when the behaviours themselves do almost nothing. Run
 * creates the Spinner objects, starts a Pulse routine on the first of them, and warms the host up
 * before timing batches of frames. Update and Pulse both change a spinner's angle, and only Update
 * wraps it. The figures are the median batch's time per frame and the mean bytes per frame over
 * all batches.
 */
using System.Collections;
using System.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;

namespace Covershot.Bench.Engine;

/// <summary>Engine overhead per frame: 2,000 objects with a per-frame behaviour each and 200 running routines.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    private const int Objects = 2000;
    private const int RoutineCount = 200;
    private const int Frames = 1000;

    public string Group => "engine";

    public IReadOnlyList<string> Figures { get; } = ["engine.frame_ms", "engine.frame_bytes"];

    public void Run(Report report, RunSize size)
    {
        int frames = size.Of(Frames, 3);
        using var host = new HeadlessHost(seed: 1);
        EngineRuntime runtime = host.Runtime;
        for (int i = 0; i < Objects; i++)
        {
            GameObject go = runtime.CreateObject("Spinner" + i);
            var spinner = go.AddComponent<Spinner>();
            // Half of the 200 routines resume every frame and half after a timed wait, so both
            // ways of waiting are measured.
            if (i < RoutineCount) spinner.StartRoutine(spinner.Pulse(i % 2 == 0));
        }

        host.Advance(size.Of(300, 3));   // warm-up: JIT, first Start calls, list growth
        var frameMs = new double[size.Of(7, 1)];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int run = 0; run < frameMs.Length; run++)
        {
            long started = Stopwatch.GetTimestamp();
            host.Advance(frames);
            frameMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / frames;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        report.Figure("engine.frame_ms", Stats.Median(frameMs), "ms");
        report.Figure("engine.frame_bytes", (double)bytes / (frames * frameMs.Length), "B");
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// One wait object shared by all the routines, so that yielding it allocates nothing in the
        /// measured frames.
        /// </summary>
        private static readonly WaitForSeconds Tick = new(0.05f);
        private float angle;

        protected override void Update()
        {
            angle += 90f * Time.DeltaTime;
            // One subtraction is enough while a frame adds less than a full turn: 361.5 becomes
            // 1.5.
            if (angle > 360f) angle -= 360f;
        }

        public IEnumerator Pulse(bool everyFrame)
        {
            while (true)
            {
                angle += 1f;
                yield return everyFrame ? null : Tick;
            }
        }
    }
}
