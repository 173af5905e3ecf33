using System.Globalization;
using System.Text.RegularExpressions;
using Covershot.Engine.Raylib;

namespace Covershot.Bench.Tests;

/// <summary>Every group of the harness runs once with tiny counts and prints each of its figures: a benchmark that no longer runs is noticed here.</summary>
/// <remarks>No timing is asserted: the figures of a smoke run mean nothing, only that they come out.</remarks>
public sealed partial class BenchmarkSmokeTests
{
    public static TheoryData<string> Groups()
    {
        var groups = new TheoryData<string>();
        foreach (IBenchmark benchmark in Benchmarks.All()) groups.Add(benchmark.Group);
        return groups;
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Each_group_prints_every_figure_it_names_as_name_value_unit(string group)
    {
        IBenchmark benchmark = Benchmarks.All().Single(b => b.Group == group);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var notes = new StringWriter(CultureInfo.InvariantCulture);

        // The render group draws in a real window: on a private Xvfb display, closed again whatever happens.
        bool window = group == "render";
        if (window && !XvfbDisplay.IsInstalled()) return;   // the window tests say so; a machine without Xvfb has no window to measure
        using (XvfbDisplay? display = window ? XvfbDisplay.Start(TimeSpan.FromSeconds(20)) : null)
            benchmark.Run(new Report(output, notes), RunSize.Smoke);

        string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        foreach (string line in lines) Assert.Matches(FigureLine(), line);
        Assert.Equal(benchmark.Figures, lines.Select(l => l.Split(' ')[0]));
        // A ratio says what its two sides do.
        foreach (string ratio in lines.Where(l => l.EndsWith(" x", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]))
            Assert.Matches($"(?m)^{Regex.Escape(ratio)}: .+, over .+$", notes.ToString());
    }

    [Fact]
    public void The_readme_benchmark_command_names_every_group()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        Match command = BenchCommand().Match(readme);
        Assert.True(command.Success, "README.md has no benchmark command");
        string[] named = command.Groups[1].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Benchmarks.All().Select(b => b.Group).Order(), named.Order());
    }

    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Covershot.sln"))) return folder.FullName;
        throw new InvalidOperationException("Covershot.sln not found above the test's folder.");
    }

    [GeneratedRegex(@"^[a-z_]+\.[a-z_]+ -?[0-9]+(\.[0-9]+)? (ms|B|x|fps|count|objects)$")]
    private static partial Regex FigureLine();

    [GeneratedRegex(@"dotnet run -c Release --project bench/Covershot.Bench --([a-z ]*)\n")]
    private static partial Regex BenchCommand();
}
