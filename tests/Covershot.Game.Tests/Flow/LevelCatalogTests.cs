using Covershot.Engine.Diagnostics;
using Covershot.Engine.Storage;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

public sealed class LevelCatalogTests
{
    private readonly PreferenceStore prefs = PreferenceStore.InMemory();
    private readonly MemoryLogSink lines = new();
    private readonly EngineLog log = new();

    public LevelCatalogTests() => log.AddSink(lines);

    private void CopyTable(params int[] levels) => LevelCatalog.CopyEnvironmentTable(prefs, new InitGameData
    {
        TotalEnvironments = levels.Length,
        EnvironmentLevels = levels,
        EnvironmentSceneNames = [.. levels.Select((_, n) => "Environment" + n)],
    });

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
        for (int win = 0; win < 8; win++) completed.Add(LevelCatalog.AdvanceAfterWin(prefs, log));

        Assert.Equal([false, false, false, false, false, false, false, true], completed);
        Assert.Equal((0, 0, 0, 8), (prefs.GetInt("CurrentEnvironment"), prefs.GetInt("EnvironmentLevel0"), prefs.GetInt("EnvironmentLevel1"), prefs.GetInt("GameLevel")));
        Assert.True(lines.Contains(LogLevel.Info, "Cuurent en: 2Total en: 2"));
        Assert.Equal("Environment0", LevelCatalog.CurrentSceneName(prefs));
    }

    [Fact]
    public void After_five_wins_the_second_environment_begins()
    {
        CopyTable(5, 3);
        for (int win = 0; win < 5; win++) LevelCatalog.AdvanceAfterWin(prefs, log);

        Assert.Equal((1, 0, 0, 5), (prefs.GetInt("CurrentEnvironment"), prefs.GetInt("EnvironmentLevel0"), LevelCatalog.LevelIndex(prefs), prefs.GetInt("GameLevel")));
        Assert.Equal("Environment1", LevelCatalog.CurrentSceneName(prefs));
        Assert.True(lines.Contains(LogLevel.Info, "Level: 5"));
        Assert.True(lines.Contains(LogLevel.Info, "Total environment levels: 5"));
    }

    [Fact]
    public void An_environment_without_a_level_count_moves_on_after_any_win()
    {
        prefs.SetInt("TotalEnvironments", 2);
        Assert.False(LevelCatalog.AdvanceAfterWin(prefs, log));
        Assert.Equal(1, prefs.GetInt("CurrentEnvironment"));
    }

    [Fact]
    public void The_environment_table_is_copied_until_a_game_scene_has_run_and_never_after()
    {
        CopyTable(10, 5);
        Assert.Equal((2, 10, 5, "Environment1", 0), (prefs.GetInt("TotalEnvironments"), prefs.GetInt("EnvironmentLevels0"),
            prefs.GetInt("EnvironmentLevels1"), prefs.GetString("EnvironmentName1"), prefs.GetInt("CurrentEnvironment")));
        Assert.True(prefs.HasKey("CurrentEnvironment"));

        prefs.SetInt("FirstTime", 1);
        LevelCatalog.CopyEnvironmentTable(prefs, new InitGameData { TotalEnvironments = 1, EnvironmentLevels = [3], EnvironmentSceneNames = ["Renamed"] });
        Assert.Equal(("Environment0", 2), (prefs.GetString("EnvironmentName0"), prefs.GetInt("TotalEnvironments")));
    }

    [Fact]
    public void An_empty_game_data_table_writes_no_current_environment()
    {
        LevelCatalog.CopyEnvironmentTable(prefs, new InitGameData());
        Assert.False(prefs.HasKey("CurrentEnvironment"));
        Assert.Equal(0, prefs.GetInt("TotalEnvironments"));
    }
}
