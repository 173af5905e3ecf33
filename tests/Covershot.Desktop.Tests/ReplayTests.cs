/*
 * Checks that a headless autoplay run is repeatable by running the same seed in two separate
 * processes, each with its own data folder, and comparing their analytics events in order.
 */
namespace Covershot.Desktop.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The analytics events of a headless automatic run in a process of its own, without their times.</summary>
    private string[] Run(string name)
    {
        string data = Path.Combine(folder, name);
        int code = CovershotProcess.Run("--headless", "--autoplay", "--seed", "5", "--frames", "3000", "--data-dir", data).Code;
        Assert.Equal(0, code);
        // Wall-clock times differ between runs, so each line loses its time field before
        // comparison; everything else must match exactly.
        return [.. File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => System.Text.RegularExpressions.Regex.Replace(l, ",\"time\":\"[^\"]*\"", ""))];
    }

    [Fact]
    public void One_seed_replays_the_same_run_in_another_process()
    {
        string[] first = Run("a");
        string[] second = Run("b");

        // Two empty or idle runs would also be equal, so this first proves that play reached the
        // level.
        Assert.Contains(first, line => line.Contains("Gameplay:Level1:Start", StringComparison.Ordinal));
        Assert.Equal(first, second);
    }
}
