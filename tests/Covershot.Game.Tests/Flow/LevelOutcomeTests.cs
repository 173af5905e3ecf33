using System.Text.Json;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Platform.Ads;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Flow;

/// <summary>The end of a level in the repository's environment scenes: its report, its screen after a real-time wait,
/// the screen's continue button and the reload of the environment's scene at the stored position.</summary>
public sealed class LevelOutcomeTests
{
    private static readonly int LastOfFirst = GameData.EnvironmentLevels[0] - 1;
    private static readonly int LastOfSecond = GameData.EnvironmentLevels[1] - 1;
    private static readonly int LastOfThird = GameData.EnvironmentLevels[2] - 1;

    // Won or lost at a stored (environment, level index, levels won): what is reported, up to the first report of the
    // scene loaded next; the win screen's title (a loss leaves it as it was); where the next load plays. The loss screen
    // numbers the level by its index + 1, the win screen by the index as advanced, without the 1. The win of an
    // environment's last level goes on in the next environment's scene, and that of the last one starts the game over.
    public static TheoryData<bool, (int, int, int), string[], string?, (int, int, int)> Outcomes => new()
    {
        {
            false, (0, 0, 0),
            ["Fail Episode0 Level1", "Gameplay:Level1:Failed", "LevelFailPopup:Level1:Start",
                "LevelFailPopup:Level1:Continue", "AdMob:iAd:Shown", "Gameplay:Level1:PlayerInitialized"],
            null, (0, 0, 0)
        },
        {
            false, (1, 1, 11),
            ["Fail Episode1 Level2", "Gameplay:Level2:Failed", "LevelFailPopup:Level2:Start",
                "LevelFailPopup:Level2:Continue", "AdMob:iAd:Shown", "Gameplay:Level2:PlayerInitialized"],
            null, (1, 1, 11)
        },
        {
            true, (0, 0, 0),
            ["Complete Episode0 Level1", "Gameplay:Level1:Completed", "LevelCompletePopup:Level1:Start",
                "LevelCompletePopup:Level1:Continue", "AdMob:iAd:Shown", "Gameplay:Level2:PlayerInitialized"],
            "LEVEL 1", (0, 1, 1)
        },
        {
            true, (0, LastOfFirst, LastOfFirst),
            [$"Complete Episode0 Level{LastOfFirst + 1}", $"Gameplay:Level{LastOfFirst + 1}:Completed", "LevelCompletePopup:Level0:Start",
                "LevelCompletePopup:Level0:Continue", "AdMob:iAd:Shown", "Gameplay:Level1:PlayerInitialized"],
            LevelCatalog.Title(LastOfFirst, LastOfFirst), (1, 0, LastOfFirst + 1)
        },
        // (One won level fewer than the route to it holds: the twentieth win unlocks a bullet, whose panel stands in for
        // the win screen.)
        {
            true, (1, LastOfSecond, LastOfFirst + LastOfSecond),
            [$"Complete Episode1 Level{LastOfSecond + 1}", $"Gameplay:Level{LastOfFirst + LastOfSecond + 1}:Completed", "LevelCompletePopup:Level0:Start",
                "LevelCompletePopup:Level0:Continue", "AdMob:iAd:Shown", "Gameplay:Level1:PlayerInitialized"],
            LevelCatalog.Title(LastOfSecond, LastOfFirst + LastOfSecond), (2, 0, LastOfFirst + LastOfSecond + 1)
        },
        {
            true, (2, LastOfThird, LastOfFirst + LastOfSecond + 2 + LastOfThird),
            [$"Complete Episode2 Level{LastOfThird + 1}", $"Gameplay:Level{LastOfFirst + LastOfSecond + LastOfThird + 3}:Completed", "LevelCompletePopup:Level0:Start",
                "LevelCompletePopup:Level0:Continue", "AdMob:iAd:Shown", "Gameplay:Level1:PlayerInitialized"],
            LevelCatalog.GameCompleteTitle, (0, 0, LastOfFirst + LastOfSecond + LastOfThird + 3)
        },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_outcome_shows_its_screen_after_a_real_time_wait_and_its_continue_reloads_the_stored_level_after_an_interstitial(
        bool won, (int Environment, int Level, int Won) at, string[] reported, string? title, (int Environment, int Level, int Won) next)
    {
        using var game = new GameTestHost();
        using DesktopAdsSdk ads = Advertising(game);
        GameManager manager = Played(game, at.Environment, at.Level, at.Won);
        string[] before = Stored(game);
        string untitled = manager.CompleteText!.text;
        int reward = manager.Levels[at.Level].levelReward;
        int events = game.Events().Count;
        GameObject screen = won ? manager.CompletePanel! : manager.FailPanel!;
        string screenPath = won ? "Canvas/CompletePanel" : "Canvas/FailPanel";
        float wait = won ? 0.5f : 2f;
        // The slow motion of the kill or the death goes on meanwhile: the wait is in real time.
        game.Runtime.Time.TimeScale = EnemyMovement.FinisherScale;

        if (won) manager.LevelComplete();
        else manager.LevelFail();
        // A second outcome of the same run, the other one or the same again, is ignored.
        manager.LevelComplete();
        manager.LevelFail();
        game.Host.AdvanceSeconds(wait - 0.05);
        Assert.False(screen.ActiveSelf);
        game.Host.AdvanceSeconds(0.1);
        Assert.True(screen.ActiveSelf);
        Assert.False((won ? manager.FailPanel! : manager.CompletePanel!).ActiveSelf);
        Assert.False(manager.Gameplay!.ActiveSelf);
        Assert.Equal(title ?? untitled, manager.CompleteText.text);

        Tap(game, screenPath + "/Continue");
        Assert.True(manager.FadePanel!.ActiveSelf);
        Assert.True(manager.FadePanel.GetComponent<TweenPlayer>()!.IsPlaying("FadeIn"));
        game.Host.AdvanceSeconds(0.45);
        Assert.Same(manager, GameManager.instance);
        Assert.True(manager.FadePanel.GetComponent<Image>()!.Alpha > 0.8f, "the screen has faded almost to black");
        game.Host.AdvanceSeconds(0.1);

        GameManager reloaded = GameManager.instance!;
        Assert.NotSame(manager, reloaded);
        Assert.Equal(GameData.EnvironmentSceneNames[next.Environment], game.Runtime.Scenes.ActiveScene.Name);
        Assert.True(reloaded.Levels[next.Level].level!.ActiveSelf);
        Assert.Equal(reported, game.Events().Skip(events).Select(Describe).Where(OfTheOutcome));
        var prefs = game.Runtime.Prefs;
        Assert.Equal((next.Environment, next.Level, next.Won), (prefs.GetInt("CurrentEnvironment"), LevelCatalog.LevelIndex(game.Runtime), prefs.GetInt("GameLevel")));
        if (won) Assert.Equal(200 + reward, prefs.GetInt("CurrentCoins"));
        else Assert.Equal(before, Stored(game));
        // After a loss the reloaded menu points a hand at an upgrade the coins can buy.
        Assert.Equal(won ? 0 : 1, game.LogLines.Lines.Count(l => l.Line.EndsWith(" info: Show Hand", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_win_screen_counts_its_reward_up_in_real_time_flies_it_to_the_wallet_and_counts_on_when_doubled()
    {
        using var game = new GameTestHost();
        using DesktopAdsSdk ads = Advertising(game);
        GameManager manager = Played(game, 0, 0, 0);
        Text shown = Find(game, "Canvas/CompletePanel/Reward/Amount").GetComponent<Text>()!;
        int reward = manager.Levels[0].levelReward;
        game.Runtime.Time.TimeScale = EnemyMovement.FinisherScale;

        manager.LevelComplete();
        Assert.True(game.Host.AdvanceUntil(() => manager.CompletePanel!.ActiveSelf, maxFrames: 120));
        game.Host.AdvanceSeconds(0.3);
        int midway = CoinCountUp.Amount(shown.text);
        int flying = FlyingCoins(game);
        game.Host.AdvanceSeconds(0.6);

        Assert.InRange(midway, 1, reward - 1);
        Assert.Equal(0, flying);
        Assert.Equal("+" + reward, shown.text);
        Assert.True(FlyingCoins(game) > 0, "the counted coins fly to the wallet");
        Assert.Equal(0f, manager.gainedCoins!.color.A);

        manager.gainedCoins.text = "+" + (2 * reward);
        game.Host.AdvanceSeconds(0.3);
        Assert.InRange(CoinCountUp.Amount(shown.text), reward + 1, 2 * reward - 1);
        game.Host.AdvanceSeconds(0.6);
        Assert.Equal("+" + (2 * reward), shown.text);
    }

    [Fact]
    public void The_loss_screen_says_at_which_stop_the_player_was_shot_down()
    {
        using var game = new GameTestHost();
        using DesktopAdsSdk ads = Advertising(game);
        GameManager manager = Played(game, 0, 0, 0);
        Assert.True(game.Host.AdvanceUntil(() => manager.playerController!.currentWaypoint == 1, maxFrames: 1200));

        manager.LevelFail();
        Assert.True(game.Host.AdvanceUntil(() => manager.FailPanel!.ActiveSelf, maxFrames: 300));

        Assert.Equal($"Shot down at stop 1 of {manager.playerController!.TotalWaypoints}", Find(game, "Canvas/FailPanel/Reason").GetComponent<Text>()!.text);
    }

    // The burst's coins are active copies of the hidden template beside it.
    private static int FlyingCoins(GameTestHost game)
    {
        Transform canvas = Find(game, "Canvas/FlyingCoin").Transform.Parent!;
        return Enumerable.Range(0, canvas.ChildCount).Select(canvas.GetChild)
            .Count(c => c.GameObject.Name.StartsWith("FlyingCoin", StringComparison.Ordinal) && c.GameObject.ActiveSelf);
    }

    private static DesktopAdsSdk Advertising(GameTestHost game)
    {
        var sdk = new DesktopAdsSdk(game.DataFolder, new AdsSettings().WithoutWaits(), AdsTiming.EngineClock);
        game.Runtime.Services.Set<IAdsSdk>(sdk);
        game.Runtime.Services.Set<IAdScreen>(sdk);
        game.Runtime.AddSystem(EngineStage.Interface, sdk);
        return sdk;
    }

    /// <summary>The environment's scene at the given stored position, in play, beside an advertising manager whose
    /// interstitial is loaded.</summary>
    private static GameManager Played(GameTestHost game, int environment, int levelIndex, int gameLevel)
    {
        var prefs = game.Runtime.Prefs;
        LevelCatalog.CopyEnvironmentTable(game.Runtime, GameData);
        prefs.SetInt("CurrentEnvironment", environment);
        prefs.SetInt(LevelCatalog.EnvironmentLevelKey(environment), levelIndex);
        prefs.SetInt("GameLevel", gameLevel);
        // The first level's hints and the upgrade hint are over: neither freezes the game.
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt("UpgradeTutorial", 1);
        AdsManager ads = game.Add<AdsManager>();
        GameManager manager = Open(game, GameData.EnvironmentSceneNames[environment]);
        Assert.True(game.Host.AdvanceUntil(() => manager.playerReady && ads.isAdLoaded(AdType.iAd, canFallback: false), maxFrames: 600));
        Tap(game, "Canvas/MainMenu/Play");
        Assert.True(manager.isGameStarted);
        return manager;
    }

    /// <summary>The stored position and what a loss must leave alone.</summary>
    private static string[] Stored(GameTestHost game)
    {
        var prefs = game.Runtime.Prefs;
        return
        [
            .. new[] { "CurrentEnvironment", "EnvironmentLevel0", "EnvironmentLevel1", "GameLevel", "CurrentCoins" }.Select(k => k + "=" + prefs.GetInt(k)),
            .. new[] { "Weapon1", "Bullet1" }.Select(k => k + "=" + prefs.GetString(k)),
        ];
    }

    private static string Describe(JsonElement e) => e.GetProperty("type").GetString() switch
    {
        "design" => e.GetProperty("name").GetString()!,
        "progression" => $"{e.GetProperty("status").GetString()} {e.GetProperty("point").GetString()} {e.GetProperty("phase").GetString()}",
        var other => other!,
    };

    // What the outcome and its continue button report, and the first report of the scene that comes next.
    private static bool OfTheOutcome(string e) =>
        e.StartsWith("Fail ", StringComparison.Ordinal) || e.StartsWith("Complete ", StringComparison.Ordinal)
        || (e.StartsWith("Gameplay:", StringComparison.Ordinal) && !e.EndsWith(":Start", StringComparison.Ordinal))
        || e.StartsWith("LevelFailPopup:", StringComparison.Ordinal) || e.StartsWith("LevelCompletePopup:", StringComparison.Ordinal)
        || e == "AdMob:iAd:Shown";
}
