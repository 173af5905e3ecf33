using System.Diagnostics;

namespace Covershot.Desktop.Tests;

public sealed class ReplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The analytics events of a headless automatic run in a process of its own, without their times.</summary>
    private string[] Run(string name)
    {
        string data = Path.Combine(folder, name);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[] { typeof(GameLauncher).Assembly.Location, "--headless", "--autoplay", "--seed", "5", "--frames", "3000", "--data-dir", data })
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the run did not end within 2 minutes");
        }
        Assert.Equal(0, process.ExitCode);
        return [.. File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => System.Text.RegularExpressions.Regex.Replace(l, ",\"time\":\"[^\"]*\"", ""))];
    }

    [Fact]
    public void One_seed_replays_the_same_run_in_another_process()
    {
        string[] first = Run("a");
        string[] second = Run("b");

        Assert.Contains(first, line => line.Contains("Gameplay:Level1:Start", StringComparison.Ordinal));
        Assert.Equal(first, second);
    }
}
