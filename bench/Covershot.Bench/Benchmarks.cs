using Covershot.Bench.Anim;
using Covershot.Bench.Audio;
using Covershot.Bench.Combat;
using Covershot.Bench.Content;
using Covershot.Bench.Engine;
using Covershot.Bench.Game;
using Covershot.Bench.Render;
using Covershot.Bench.Sim;

namespace Covershot.Bench;

/// <summary>Every group of the harness, in the order a run without names goes through them.</summary>
public static class Benchmarks
{
    public static IReadOnlyList<IBenchmark> All() =>
        [new EngineFrameBench(), new AudioMixBench(), new AnimStepBench(), new ContentLoadBench(), new SimStepBench(), new RenderBench(), new CombatBench(), new GameBench()];
}
