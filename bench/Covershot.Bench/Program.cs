using Covershot.Bench;
using Covershot.Bench.Engine;
using Covershot.Bench.Render;

// dotnet run -c Release --project bench/Covershot.Bench -- [GROUP...]; no group: every group.
IBenchmark[] all = [new EngineFrameBench(), new RenderBench()];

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
