using System.Diagnostics;
using Covershot.Engine.Hosting;

namespace Covershot.Bench.Sim;

/// <summary>
/// A physics step of a combat-sized world through the engine (colliders, bodies, sweeps, callbacks), against the same
/// bodies stepped in Jitter2 directly, in one run.
/// </summary>
public sealed class PhysicsStepBench : IBenchmark
{
    private const int Steps = 1000;
    private const int Runs = 7;
    private const int WarmUp = 300;

    public string Group => "sim";

    public void Run(Report report)
    {
        using var host = new HeadlessHost(seed: 1, frameSeconds: 0.02);
        CombatScene.CombatDriver driver = CombatScene.Build(host.Runtime);
        using var direct = new DirectCombatWorld();

        host.Advance(WarmUp);   // JIT, pair and island growth, first shots landing
        for (int i = 0; i < WarmUp; i++) direct.Step();

        var engineMs = new double[Runs];
        var directMs = new double[Runs];
        long engineBytes = 0;
        for (int run = 0; run < Runs; run++)
        {
            // Interleaved, so that a noisy neighbour slows both sides alike.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            host.Advance(Steps);
            engineMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / Steps;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            started = Stopwatch.GetTimestamp();
            for (int i = 0; i < Steps; i++) direct.Step();
            directMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / Steps;
        }

        double engine = Stats.Median(engineMs);
        double jitter = Stats.Median(directMs);
        report.Figure("sim.physics_step_ms", engine, "ms");
        report.Figure("sim.jitter_step_ms", jitter, "ms");
        report.Figure("sim.ratio_vs_jitter", engine / jitter, "x");
        report.Figure("sim.physics_step_bytes", (double)engineBytes / (Steps * Runs), "B");
        report.Figure("sim.bullet_hits", driver.Hits, "count");
    }
}
