/*
 * Checks how LevelCatalog titles levels, moves the stored position on after a win and copies the
 * environment table into the preferences. xUnit builds a new instance for each test case, so each
 * gets its own log, sink and headless host. A test seeds the table through CopyTable or directly,
 * calls LevelCatalog, then reads back the preferences and the captured log lines.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Scenes;
using Covershot.Engine.Storage;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

public sealed class LevelCatalogTests : IDisposable
{
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();
    private readonly HeadlessHost host;

    public LevelCatalogTests()
    {
        // Attached before the host receives the log, so that anything logged while the host is
        // built is captured too.
        log.AddSink(lines);
        host = new HeadlessHost(log: log);
        // The stored names are read only where they name scenes the engine can load.
        host.Runtime.Scenes.AddSource(new SceneRegistry().Register("Environment0", _ => []).Register("Environment1", _ => []));
    }

    public void Dispose() => host.Dispose();

    private EngineRuntime Runtime => host.Runtime;

    private PreferenceStore Prefs => host.Runtime.Prefs;

    /// <summary>
    /// Each argument is one environment's level count: (5, 3) gives a total of 2 and the names
    /// Environment0 and Environment1. The constructor registers only those two scenes.
    /// </summary>
    private void CopyTable(params int[] levels) => LevelCatalog.CopyEnvironmentTable(Runtime, new InitGameData
    {
        TotalEnvironments = levels.Length,
        EnvironmentLevels = levels,
        EnvironmentSceneNames = [.. levels.Select((_, n) => "Environment" + n)],
    });

    /// <summary>
    /// The first number alone decides a boss: 4, 9 and 14 each end a group of five. Otherwise the
    /// title is the second number plus 1, so (5, 25) gives LEVEL 26.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "LEVEL 1")]
    [InlineData(3, 3, "LEVEL 4")]
    [InlineData(4, 4, "BOSS BATTLE")]
    [InlineData(9, 9, "BOSS BATTLE")]
    [InlineData(14, 20, "BOSS BATTLE")]
    [InlineData(0, 10, "LEVEL 11")]   // a second environment's first level keeps counting
    [InlineData(5, 25, "LEVEL 26")]
    public void Every_fifth_level_of_an_environment_is_a_boss_and_the_others_count_won_levels(int levelIndex, int gameLevel, string title) =>
        Assert.Equal(title, LevelCatalog.Title(levelIndex, gameLevel));

    [Fact]
    public void Wins_advance_through_environments_of_5_and_3_levels_then_wrap_to_the_start()
    {
        CopyTable(5, 3);
        var completed = new List<bool>();
        for (int win = 0; win < 8; win++) completed.Add(LevelCatalog.AdvanceAfterWin(Runtime, log));

        // 5 + 3 = 8 wins, and only the one that finishes the last environment returns true.
        Assert.Equal([false, false, false, false, false, false, false, true], completed);
        // The wrap resets the position, while GameLevel keeps counting to 8.
        Assert.Equal((0, 0, 0, 8), (Prefs.GetInt("CurrentEnvironment"), Prefs.GetInt("EnvironmentLevel0"), Prefs.GetInt("EnvironmentLevel1"), Prefs.GetInt("GameLevel")));
        Assert.True(lines.Contains(LogLevel.Info, "Cuurent en: 2Total en: 2"));
        Assert.Equal("Environment0", LevelCatalog.CurrentSceneName(Runtime));
    }

    [Fact]
    public void After_five_wins_the_second_environment_begins()
    {
        CopyTable(5, 3);
        for (int win = 0; win < 5; win++) LevelCatalog.AdvanceAfterWin(Runtime, log);

        // Leaving environment 0 clears its stored level index.
        Assert.Equal((1, 0, 0, 5), (Prefs.GetInt("CurrentEnvironment"), Prefs.GetInt("EnvironmentLevel0"), LevelCatalog.LevelIndex(Runtime), Prefs.GetInt("GameLevel")));
        Assert.Equal("Environment1", LevelCatalog.CurrentSceneName(Runtime));
        Assert.True(lines.Contains(LogLevel.Info, "Level: 5"));
        Assert.True(lines.Contains(LogLevel.Info, "Total environment levels: 5"));
    }

    [Fact]
    public void An_environment_without_a_level_count_moves_on_after_any_win()
    {
        // No level count is stored for environment 0, so a single win already reaches its end.
        Prefs.SetInt("TotalEnvironments", 2);
        Assert.False(LevelCatalog.AdvanceAfterWin(Runtime, log));
        Assert.Equal(1, Prefs.GetInt("CurrentEnvironment"));
    }

    [Fact]
    public void The_environment_table_is_copied_until_a_game_scene_has_run_and_never_after()
    {
        CopyTable(10, 5);
        Assert.Equal((2, 10, 5, "Environment1", 0), (Prefs.GetInt("TotalEnvironments"), Prefs.GetInt("EnvironmentLevels0"),
            Prefs.GetInt("EnvironmentLevels1"), Prefs.GetString("EnvironmentName1"), Prefs.GetInt("CurrentEnvironment")));
        // Reading 0 would not by itself show that the key was written.
        Assert.True(Prefs.HasKey("CurrentEnvironment"));

        // This flag is what makes the second copy leave the table alone.
        Prefs.SetInt("FirstTime", 1);
        LevelCatalog.CopyEnvironmentTable(Runtime, new InitGameData { TotalEnvironments = 1, EnvironmentLevels = [3], EnvironmentSceneNames = ["Renamed"] });
        Assert.Equal(("Environment0", 2), (Prefs.GetString("EnvironmentName0"), Prefs.GetInt("TotalEnvironments")));
    }

    [Fact]
    public void An_empty_game_data_table_writes_no_current_environment()
    {
        LevelCatalog.CopyEnvironmentTable(Runtime, new InitGameData());
        // With no environments there is no first one to select, so the key stays absent.
        Assert.False(Prefs.HasKey("CurrentEnvironment"));
        Assert.Equal(0, Prefs.GetInt("TotalEnvironments"));
    }
}
