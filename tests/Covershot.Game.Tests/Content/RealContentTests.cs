/*
 * Checks the shipped content data, then plays it frame by frame in a test host, from launch to a
 * won level. xUnit builds a new instance of the class for each test case, so the host in game is
 * not shared between cases, while the content library is loaded once and shared. Saved progress
 * and services are set first, then a scene is loaded, then frames are advanced. Input comes from
 * taps at a button's screen position or from AutoPlayer, which acts before each frame. Results are
 * read from GameManager.instance, the preferences and the recorded events.
 */
using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Autoplay;
using Covershot.Game.Player;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Content;

/// <summary>The repository's content/ folder, played as a new player would.</summary>
public sealed class RealContentTests : IDisposable
{
    private static ContentLibrary Library => RepositoryContent.Library;

    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Registers the scene source and loads the splash without advancing a frame, so preferences
    /// and services that the launch should see have to be set before this call.
    /// </summary>
    private void OpenOnSplash() => RepositoryContent.OpenOnSplash(game.Runtime);

    [Fact]
    public void The_repository_content_validates()
    {
        ContentReport report = Library.Validate();

        Assert.True(report.IsClean, report.ToString());
    }

    [Fact]
    public void The_game_data_names_a_scene_for_every_environment_and_the_splash_exists()
    {
        var data = Assert.IsType<InitGameData>(Library.GameData);

        // Both arrays are indexed by environment number, so a length that differs from
        // TotalEnvironments would leave an environment without a scene or a level count.
        Assert.Equal(data.TotalEnvironments, data.EnvironmentSceneNames.Length);
        Assert.Equal(data.TotalEnvironments, data.EnvironmentLevels.Length);
        Assert.All(data.EnvironmentSceneNames, name => Assert.True(Library.HasScene(name), name));
        Assert.True(Library.HasScene("Splash"));
    }

    [Fact]
    public void A_first_launch_opens_on_the_splash_and_reaches_the_first_level_ready_to_start()
    {
        OpenOnSplash();

        // The assertion also bounds the wait: a player that is not ready within 600 frames fails
        // the test here, before the manager is read.
        Assert.True(game.Host.AdvanceUntil(() => GameManager.instance is { playerReady: true }, maxFrames: 600));

        GameManager manager = GameManager.instance!;
        Assert.Equal("Environment1", game.Runtime.Scenes.ActiveScene.Name);
        Assert.All(manager.LevelNumber, label => Assert.Equal("LEVEL 1", label.text));
        Assert.All(manager.coinsBar, label => Assert.Equal("200", label.text));
        Assert.True(manager.PlayButton!.ActiveInHierarchy);
        Assert.Equal((0, 1), (game.Runtime.Prefs.GetInt("CurrentEnvironment"), game.Runtime.Prefs.GetInt("FirstTime")));
        // The reward calendar builds its tiles with day 1 due; it opens by itself only once the first level is won.
        Assert.Equal(["Splash", "Tutorial:Start", "Gameplay:Level1:PlayerInitialized", "DailyRewards:Available:Day1", "MainMenu:Start"], game.DesignEvents());
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void A_tap_on_the_start_button_runs_the_player_to_the_first_stop_where_it_takes_cover()
    {
        OpenOnSplash();
        Assert.True(game.Host.AdvanceUntil(() => GameManager.instance is { playerReady: true }, maxFrames: 600));
        GameManager manager = GameManager.instance!;
        // The button's centre is taken once the scene is ready and tapped as a screen point, so
        // the start passes through the interface's input and not through a direct call to the
        // manager.
        Vector2 play = manager.PlayButton!.GetComponent<RectTransform>()!.ScreenRect.Center;

        game.Host.Tap(play);

        Assert.True(manager.isGameStarted);
        Assert.False(manager.MainMenuPanel!.ActiveSelf);
        PlayerBehaviour rig = manager.playerController!;
        Assert.True(game.Host.AdvanceUntil(() => rig.isStopped && rig.canAim, maxFrames: 60 * 10));
        // The index is already 1 while the rig stands at WayPoints[0]: it has moved past the stop
        // just reached.
        Assert.Equal(1, rig.currentWaypoint);
        // The distance is three-dimensional, so the 0.6 allowance covers a difference in height as
        // well as a horizontal offset.
        Assert.True(Vector3.Distance(rig.WayPoints[0].Position, rig.Transform.Position) < 0.6f);
        Assert.Equal(rig.positionUp - PlayerBehaviour.CrouchDepth, rig.Transform.Position.Y, 2);
        Assert.Equal(0, game.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_automatic_player_starts_the_level_takes_cover_aims_and_fires()
    {
        OpenOnSplash();
        var player = new AutoPlayer(game.Runtime);
        // Minus one means that no weapon has been seen yet, which a real ammunition count cannot
        // be mistaken for.
        int ammoAtStart = -1;

        bool fired = false;
        for (int frame = 0; frame < 60 * 30 && !fired; frame++)
        {
            // The automatic player acts before the frame is advanced, so that the frame can
            // process its input.
            player.BeforeFrame();
            game.Host.Advance();
            if (GameManager.instance?.playerController?.currentWeapon is { } weapon)
            {
                // The first reading becomes the baseline, so fired stays false on that frame. With
                // a baseline of 12, a later reading of 11 ends the loop.
                if (ammoAtStart < 0) ammoAtStart = weapon.currentAmmo;
                fired = weapon.currentAmmo < ammoAtStart;
            }
        }

        Assert.True(fired);
        // The first level's how-to-play card is closed before the start.
        Assert.Equal(["GotIt", "Play"], player.Pressed);
        Assert.True(GameManager.instance!.isGameStarted);
        Assert.Equal(1, GameManager.instance.playerController!.currentWaypoint);
    }

    [Fact]
    public void The_automatic_player_clears_the_first_level_through_its_finisher_and_continues_to_the_next()
    {
        OpenOnSplash();
        var player = new AutoPlayer(game.Runtime);

        GameManager? first = null;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
            // Keeps the first controller that appears. The loop ends early once a different one is
            // ready, which means the next scene has loaded; if that takes more than 5400 frames,
            // the assertions below judge whatever was reached.
            first ??= GameManager.instance;
            if (GameManager.instance is { playerReady: true } next && next != first) break;
        }

        Assert.Equal((1, 1), (game.Runtime.Prefs.GetInt("GameLevel"), game.Runtime.Prefs.GetInt("EnvironmentLevel0")));
        IReadOnlyList<string> events = game.DesignEvents();
        Assert.Contains("Gameplay:Level1:Completed", events);
        Assert.Contains("Continue", player.Pressed);
        // 200 to start with, the level's 50, and day 1 of the reward calendar, which opens in the next scene's menu.
        Assert.Equal(350, game.Runtime.Prefs.GetInt("CurrentCoins"));
        // The hints of the first level froze the game at cover and at the first lock; the player's touches ended them.
        Assert.Equal(
            ["Tutorial:Start", "Tutorial:SwipeShown", "Tutorial:SwipeEnded", "Tutorial:TargetLocked", "Tutorial:ReleaseToShoot", "Tutorial:EnemyKilled", "Tutorial:Ended"],
            events.Where(e => e.StartsWith("Tutorial:", StringComparison.Ordinal)).Distinct());
    }

    [Fact]
    public void The_automatic_player_buys_the_health_the_upgrade_hint_asks_for_and_then_starts_the_level()
    {
        // Level indices are zero-based, so 2 opens the third level, the Level3 of the event
        // checked at the end. Both values are stored before the launch so that the first scene
        // loaded already sees them.
        game.Runtime.Prefs.SetInt("EnvironmentLevel0", 2);
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        OpenOnSplash();
        var player = new AutoPlayer(game.Runtime);

        for (int frame = 0; frame < 60 * 20 && GameManager.instance is not { isGameStarted: true }; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
        }

        Assert.True(GameManager.instance!.isGameStarted);
        // The reward calendar opens over the menu first: its day 1 is claimed, then the hint's health is bought.
        Assert.Equal(["Claim", "Ok", "Close", "Price", "Play"], player.Pressed);
        var prefs = game.Runtime.Prefs;
        // A first launch gives 200 coins and day 1 of the calendar 100, so the 100 left over mean
        // that the health upgrade cost 200.
        Assert.Equal((1, 1, 100), (prefs.GetInt("UpgradeTutorial"), prefs.GetInt("HealthUpgradeIndex"), prefs.GetInt("CurrentCoins")));
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        IReadOnlyList<string> events = game.DesignEvents();
        Assert.True(events.ToList().IndexOf("UpgradeTutorial:Ended") < events.ToList().IndexOf("MainMenu:TapToStart:Level3"));
    }

    [Fact]
    public void The_win_screens_2x_button_plays_a_rewarded_advertisement_that_pays_the_level_reward_again()
    {
        // One object serves as the advertisement service, its screen and an engine system. It is
        // registered before the splash loads, so the game's start-up code can already find it.
        using var ads = new Covershot.Platform.Ads.DesktopAdsSdk(game.DataFolder, new Covershot.Platform.Ads.AdsSettings().WithoutWaits(),
            Covershot.Platform.Ads.AdsTiming.EngineClock);
        game.Runtime.Services.Set<Covershot.Platform.Ads.IAdsSdk>(ads);
        game.Runtime.Services.Set<Covershot.Platform.Ads.IAdScreen>(ads);
        game.Runtime.AddSystem(Covershot.Engine.Hosting.EngineStage.Interface, ads);
        OpenOnSplash();
        var player = new AutoPlayer(game.Runtime);
        // Stops at the win screen. The automatic player is not called again after this loop, so it
        // cannot press Continue before the test taps the 2x button.
        for (int frame = 0; frame < 60 * 90 && GameManager.instance?.CompletePanel is not { ActiveInHierarchy: true }; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
        }
        GameManager manager = GameManager.instance!;
        Assert.True(manager.CompletePanel!.ActiveInHierarchy, "the win screen shows");
        // The starting 200 coins plus the level's 50 make 250.
        Assert.Equal(("+50", 250), (manager.gainedCoins!.text, manager.currentCoins));

        GameObject button = manager.CompletePanel.Transform.Find("Collect2x")!.GameObject;
        game.Host.Tap(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        // The advertisement pays the 50 again, so the balance goes from 250 to 300 and the label
        // from +50 to +100.
        Assert.True(game.Host.AdvanceUntil(() => manager.currentCoins == 300, maxFrames: 60 * 10));

        Assert.Equal(("+100", 300), (manager.gainedCoins.text, game.Runtime.Prefs.GetInt("CurrentCoins")));
        IReadOnlyList<string> events = game.DesignEvents();
        Assert.Contains("Gameplay:CollectCoins2x:Level2", events);
        Assert.Contains("AdMob:rAd:UserRewarded", events);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        // Paid once: the button hides, and a second press or a second paid advertisement pays nothing more.
        Assert.False(button.ActiveInHierarchy);
        // Calls the handler and raises the reward directly, because the hidden button can no
        // longer be tapped. This tests the guard against paying twice and not just the button's
        // visibility.
        manager.OnClickCollect2x();
        Covershot.Game.Services.AdsManager.RaiseReward(Covershot.Game.Shared.RewardsType.Coins);
        // Sixty frames give a delayed second payment time to show up before the balance is
        // compared again.
        game.Host.Advance(60);
        Assert.Equal(("+100", 300), (manager.gainedCoins.text, game.Runtime.Prefs.GetInt("CurrentCoins")));
        Assert.Single(game.DesignEvents(), "Gameplay:CollectCoins2x:Level2");
    }

    /// <summary>
    /// The rows are environment indices; an environment added to the content is covered here once
    /// it has a row of its own.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Every_level_of_an_environment_has_its_objects_and_a_tuning_entry_per_enemy(int environment)
    {
        var data = (InitGameData)Library.GameData!;
        // Scenes are loaded straight from the content, without the splash, so a level can be
        // opened without playing those before it.
        game.Runtime.Scenes.AddSource(new ContentSceneSource(Library));
        for (int level = 0; level < data.EnvironmentLevels[environment]; level++)
        {
            // The saved environment and level decide which level the scene activates, so both are
            // written before LoadScene.
            game.Runtime.Prefs.SetInt("CurrentEnvironment", environment);
            game.Runtime.Prefs.SetInt(LevelCatalog.EnvironmentLevelKey(environment), level);
            game.Runtime.Scenes.LoadScene(data.EnvironmentSceneNames[environment]);
            game.Host.Advance();

            GameManager manager = GameManager.instance!;
            Assert.Equal(data.EnvironmentLevels[environment], manager.Levels.Length);
            LevelDescription record = manager.Levels[level];
            Assert.True(record.level!.ActiveSelf);
            Assert.All(manager.Levels.Where(l => l != record), l => Assert.False(l.level!.ActiveSelf));
            Assert.NotNull(record.playerSpawn);
            Assert.True(record.playerWaypoints!.Transform.ChildCount >= 2);
            // The tuning arrays may be longer than the number of enemies but not shorter, or an
            // enemy would have no health or damage entry.
            Assert.True(record.enemyHealths.Length >= manager.totalEnemies && record.enemyDamages.Length >= manager.totalEnemies);
            // The enemies listed at the stops must add up to the level's total: an enemy missing
            // from its stop, or listed twice, breaks the equality.
            Assert.Equal(manager.totalEnemies, record.playerWaypoints.GetComponentsInChildren<waypointHandler>().Sum(w => w.currentEnemies.Count));
            Assert.Equal(environment, record.environment);
        }
        // Checked after the loop because one host runs all the levels of the environment, so an
        // error logged during an earlier load still fails the case.
        Assert.False(game.LogLines.Contains(LogLevel.Error, ""));
    }
}
