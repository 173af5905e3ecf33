using System.Diagnostics;
using Covershot.Engine.Hosting;

namespace Covershot.Bench.Sim;

/// <summary>
/// A 0.02 s step of a combat-sized world in one run: the physics alone through the engine (colliders, bodies, sweeps,
/// callbacks) against the same bodies stepped in Jitter2 directly, and the whole world, that physics plus the tweens
/// and state machines of <see cref="CombatAnimation"/>, through the engine; and what switching a pooled bullet off
/// and on again allocates (<see cref="PooledBulletCycle"/>).
/// </summary>
public sealed class SimStepBench : IBenchmark
{
    private const int Steps = 1000;
    private const int Runs = 7;
    private const int WarmUp = 300;

    public string Group => "sim";

    public IReadOnlyList<string> Figures { get; } =
    [
        "sim.step_ms", "sim.step_bytes", "sim.physics_step_ms", "sim.jitter_step_ms", "sim.ratio_vs_jitter", "sim.physics_step_bytes",
        "sim.bullet_hits", "sim.jitter_bullet_hits", "sim.running_tweens", "sim.state_machines", "sim.reactivate_bytes",
    ];

    public void Run(Report report, RunSize size)
    {
        int steps = size.Of(Steps, 3), runs = size.Of(Runs, 1), warmUp = size.Of(WarmUp, 3);
        using var physics = new HeadlessHost(seed: 1, frameSeconds: 0.02);
        CombatScene.CombatDriver driver = CombatScene.Build(physics.Runtime);
        using var direct = new DirectCombatWorld();
        using var world = new HeadlessHost(seed: 1, frameSeconds: 0.02);
        CombatScene.Build(world.Runtime);
        CombatAnimation.Build(world.Runtime);

        // JIT, pair and island growth, first shots landing, tween pool growth, event method look-ups.
        physics.Advance(warmUp);
        for (int i = 0; i < warmUp; i++) direct.Step();
        world.Advance(warmUp);

        var physicsMs = new double[runs];
        var directMs = new double[runs];
        var worldMs = new double[runs];
        long physicsBytes = 0;
        long worldBytes = 0;
        for (int run = 0; run < runs; run++)
        {
            // Interleaved, so that a noisy neighbour slows every side alike.
            physicsMs[run] = TimeSteps(physics, steps, ref physicsBytes);

            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) direct.Step();
            directMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / steps;

            worldMs[run] = TimeSteps(world, steps, ref worldBytes);
        }

        double engine = Stats.Median(physicsMs);
        double jitter = Stats.Median(directMs);
        report.Figure("sim.step_ms", Stats.Median(worldMs), "ms");
        report.Figure("sim.step_bytes", (double)worldBytes / (steps * runs), "B");
        report.Figure("sim.physics_step_ms", engine, "ms");
        report.Figure("sim.jitter_step_ms", jitter, "ms");
        report.Ratio("sim.ratio_vs_jitter", engine, jitter,
            $"a physics step of the engine ({CombatLayout.BulletCount} swept bullets as continuous bodies, kinematic enemies with hit zones and props moved through transforms, contact callbacks)",
            "the same bodies, moves and bullet sweeps written against Jitter2 directly");
        report.Figure("sim.physics_step_bytes", (double)physicsBytes / (steps * runs), "B");
        report.Figure("sim.bullet_hits", driver.Hits, "count");
        report.Figure("sim.jitter_bullet_hits", direct.Hits, "count");
        // Both sides must do the same work: bullets that stop early or pass through would make either side cheap. The
        // engine's driver counts a hit at the step after it (at most one a bullet behind), and 1 % is left for rounding.
        if (Math.Abs(driver.Hits - direct.Hits) > CombatLayout.BulletCount + (direct.Hits / 100))
            throw new InvalidOperationException($"The engine's bullets struck {driver.Hits} times and Jitter2's {direct.Hits}: the two sides do not do the same work.");
        report.Figure("sim.running_tweens", world.Runtime.Tweens.ActiveCount, "count");
        report.Figure("sim.state_machines", world.Runtime.Animation.Count, "count");
        report.Figure("sim.reactivate_bytes", PooledBulletCycle.BytesPerCycle(size), "B");
    }

    /// <returns>Milliseconds per step; the bytes allocated are added to <paramref name="bytes"/>.</returns>
    private static double TimeSteps(HeadlessHost host, int steps, ref long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        host.Advance(steps);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds / steps;
        bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        return ms;
    }
}
