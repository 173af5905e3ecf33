using Covershot.Bench;

// dotnet run -c Release --project bench/Covershot.Bench -- [--smoke] [GROUP...]; no group: every group.
IReadOnlyList<IBenchmark> all = Benchmarks.All();
RunSize size = args.Contains("--smoke") ? RunSize.Smoke : RunSize.Full;
string[] groups = [.. args.Where(a => a != "--smoke")];

var known = all.Select(b => b.Group).Distinct().ToArray();
var unknown = groups.Where(a => !known.Contains(a)).ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"bench: unknown group '{unknown[0]}'; groups: {string.Join(", ", known)}");
    return 2;
}

var report = new Report(Console.Out, Console.Error);
foreach (IBenchmark benchmark in all)
{
    if (groups.Length != 0 && !groups.Contains(benchmark.Group)) continue;
    // Each group starts on a collected heap: the garbage and finalizers an earlier group left are not counted in its figures.
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    benchmark.Run(report, size);
}
return 0;
