using Covershot.Bench;
using Covershot.Bench.Anim;
using Covershot.Bench.Audio;
using Covershot.Bench.Combat;
using Covershot.Bench.Content;
using Covershot.Bench.Engine;
using Covershot.Bench.Render;
using Covershot.Bench.Sim;

// dotnet run -c Release --project bench/Covershot.Bench -- [GROUP...]; no group: every group.
IBenchmark[] all = [new EngineFrameBench(), new AudioMixBench(), new AnimStepBench(), new ContentLoadBench(), new SimStepBench(), new RenderBench(), new CombatBench()];

var known = all.Select(b => b.Group).Distinct().ToArray();
var unknown = args.Where(a => !known.Contains(a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"bench: unknown group '{unknown[0]}'; groups: {string.Join(", ", known)}");
    return 2;
}

var report = new Report(Console.Out);
foreach (IBenchmark benchmark in all)
    if (args.Length == 0 || args.Contains(benchmark.Group)) benchmark.Run(report);
return 0;
