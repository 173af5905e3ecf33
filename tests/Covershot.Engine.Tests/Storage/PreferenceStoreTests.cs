using System.Diagnostics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Storage;

namespace Covershot.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-prefs-").FullName;
    private readonly MemoryLogSink sink = new();
    private readonly EngineLog log = new();

    public PreferenceStoreTests() => log.AddSink(sink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_reopen_in_the_documented_format()
    {
        PreferenceStore store = PreferenceStore.Open(folder, log);
        store.SetInt("CurrentCoins", 200);
        store.SetFloat("CurrentHealth", 1.5f);
        store.SetString("NoAds", "true");
        store.SetString("Daily ", "trailing space");
        store.SetFloat("Odd", float.NaN);
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        PreferenceStore reopened = PreferenceStore.Open(folder, log);

        Assert.Equal(200, reopened.GetInt("CurrentCoins"));
        Assert.Equal(1.5f, reopened.GetFloat("CurrentHealth"));
        Assert.Equal("true", reopened.GetString("NoAds"));
        Assert.Equal("trailing space", reopened.GetString("Daily "));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal((0, 5, "", "x"), (reopened.GetInt("Absent"), reopened.GetInt("Absent", 5), reopened.GetString("Absent"), reopened.GetString("Absent", "x")));

        string text = File.ReadAllText(FilePath);
        Assert.Contains("\"CurrentCoins\": {\n    \"int\": 200\n  }", text);
        Assert.Contains("\"float\": 1.5", text);
        Assert.Contains("\"string\": \"true\"", text);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default_and_warns_once()
    {
        PreferenceStore store = PreferenceStore.InMemory(log);
        store.SetString("NoAds", "true");

        Assert.Equal(7, store.GetInt("NoAds", 7));
        Assert.Equal(0, store.GetInt("NoAds"));
        Assert.Equal(1, log.WarningCount);
        Assert.Equal("true", store.GetString("NoAds"));
    }

    [Fact]
    public void Deferred_writes_wait_for_the_flush_and_coalesce_into_one_file_write()
    {
        PreferenceStore store = PreferenceStore.Open(folder, log);
        store.DeferWrites = true;
        for (int i = 0; i < 10; i++) store.SetInt("Counter", i);
        store.SetInt("Counter", 9);
        Assert.False(File.Exists(FilePath));

        store.Flush();
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(9, PreferenceStore.Open(folder).GetInt("Counter"));
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "empty" },
        { "{\"CurrentCoins\": {\"int\": 2", "not JSON" },
        { "[1, 2]", "an array" },
        { "{\"CurrentCoins\": 5}", "\"CurrentCoins\"" },
        { "{\"CurrentCoins\": {\"int\": \"five\"}}", "\"CurrentCoins\"" },
        { "{\"CurrentCoins\": {\"int\": 2.5}}", "\"CurrentCoins\"" },
        { "{\"CurrentCoins\": {\"int\": 1, \"float\": 2}}", "\"CurrentCoins\"" },
        { "{\"Name\": {\"text\": \"x\"}}", "\"Name\"" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_reported_and_replaced_by_an_empty_store(string content, string named)
    {
        File.WriteAllText(FilePath, content);
        var now = new DateTime(2026, 12, 23, 7, 30, 15, 250, DateTimeKind.Utc);

        PreferenceStore store = PreferenceStore.Open(folder, log, () => now);

        Assert.Empty(store.Keys);
        string aside = FilePath + ".corrupt-20261223T073015250Z";
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        var (level, line) = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(FilePath, line);
        Assert.Contains(named, line);

        store.SetInt("CurrentCoins", 200);   // the game goes on and saves a fresh file
        Assert.Equal(200, PreferenceStore.Open(folder, log).GetInt("CurrentCoins"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void A_write_killed_at_any_moment_leaves_a_valid_file_with_one_of_the_written_values()
    {
        string writer = Path.Combine(AppContext.BaseDirectory.Replace("Covershot.Engine.Tests", "Covershot.PrefsWriter"), "Covershot.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"the writer is built beside the tests: {writer}");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

        int lastSeen = 0;
        foreach (int writesBeforeKill in new[] { 1, 57, 400 })
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(folder);
            using Process child = Process.Start(start)!;
            int confirmed = 0;
            while (confirmed < lastSeen + writesBeforeKill && child.StandardOutput.ReadLine() is { } line) confirmed = int.Parse(line);
            child.Kill();
            child.WaitForExit();

            PreferenceStore store = PreferenceStore.Open(folder, log);
            int counter = store.GetInt("Counter");
            Assert.InRange(counter, confirmed, int.MaxValue);   // nothing confirmed is lost
            Assert.Equal("value" + counter, store.GetString("Text"));   // one consistent write, never a mix
            lastSeen = counter;
        }
        Assert.Equal(0, log.ErrorCount);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }
}
