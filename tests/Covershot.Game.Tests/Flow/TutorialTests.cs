/*
 * Runs GameManager's tutorial hints in a small built scene and checks which panel shows, whether
 * time is frozen, and which events and preferences result. BuildScene fills the manager, rig and
 * upgrades fields and starts the manager from the stored progress, so a test that needs other
 * progress seeds the preferences first. StartRun, AwaitAim and TargetInSight then lead from the
 * menu to cover and to a locked target. A freezing hint sets the time scale to 0, and pointer
 * input, a health purchase or a direct call sets it back to 1.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Ui;
using Covershot.Game.Autoplay;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using Covershot.Game.Shared;
using Covershot.Game.Tests.Player;

namespace Covershot.Game.Tests.Flow;

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// The middle of the 540 x 960 picture.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    private readonly GameTestHost game = new();
    private GameManager manager = null!;
    private PlayerBehaviour rig = null!;
    private PlayerUpgradeHandler upgrades = null!;

    public void Dispose() => game.Dispose();

    private Engine.Storage.PreferenceStore Prefs => game.Runtime.Prefs;

    private float TimeScale => game.Runtime.Time.TimeScale;

    /// <summary>A game scene of four levels, each a route of two stops with one enemy each, a player rig, the health
    /// upgrade control and, unless told otherwise, the four hint panels (hidden).</summary>
    private void BuildScene(bool panels = true, GameObject? tutorialPanel = null)
    {
        Prefs.SetInt("FirstTime", 1);
        Prefs.SetInt("TotalEnvironments", 1);
        // Matches the number of levels built below.
        Prefs.SetInt("EnvironmentLevels0", 4);
        var scene = game.Runtime.Scenes.ActiveScene;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 10);
        // One unit thick and centred at y = -0.5, the floor has its top at y = 0, the height of
        // the stops. Along z it reaches from -20 to 40, under both stops at 10 and 20.
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 60);
        scene.Add(floor);

        var levels = new List<LevelDescription>();
        for (int l = 0; l < 4; l++)
        {
            var root = new GameObject("Level" + (l + 1));
            root.SetActive(false);
            var route = new GameObject("Waypoints");
            route.Transform.SetParent(root.Transform);
            for (int s = 0; s < 2; s++)
            {
                var stop = new GameObject("Stop" + (s + 1));
                stop.Transform.SetParent(route.Transform);
                stop.Transform.Position = new Vector3(0, 0, 10 * (s + 1));
                var enemy = new GameObject("Enemy").AddComponent<EnemyMovement>();
                enemy.Transform.SetParent(stop.Transform);
                stop.AddComponent<waypointHandler>().currentEnemies = [enemy];
            }
            var spawn = new GameObject("Spawn");
            spawn.Transform.SetParent(root.Transform);
            // The health and damage arrays have two entries, as many as the route has enemies.
            levels.Add(new LevelDescription { level = root, playerWaypoints = route, playerSpawn = spawn.Transform, enemyHealths = [10, 10], enemyDamages = [1, 1] });
            scene.Add(root);
        }

        var fixture = new RigFixture(new RigOptions { Physics = RigPhysics.Falling }).AddTo(scene);
        rig = fixture.Rig;

        var ui = new GameObject("UI");
        // Panels start inactive, so one that is seen active has been switched on by the code under
        // test.
        GameObject Panel(string name, Transform parent)
        {
            var panel = new GameObject(name);
            panel.Transform.SetParent(parent);
            panel.SetActive(false);
            return panel;
        }
        upgrades = new GameObject("Upgrades").AddComponent<PlayerUpgradeHandler>();
        var health = new GameObject("Health");
        health.Transform.SetParent(ui.Transform);
        foreach (string view in new[] { "Icon", "Title", "Advertisement", "Price" })
            new GameObject(view).Transform.SetParent(health.Transform);
        upgrades.healthUpgradeButton = health;

        manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.mainPlayer = fixture.Player;
        manager.UpgradeHandler = upgrades;
        manager.Levels = [.. levels];
        manager.coinsBar = [new GameObject("Coins").AddComponent<Text>()];
        manager.coinsBar[0].Transform.SetParent(ui.Transform);
        if (panels)
        {
            // A test may pass its own panel, such as one with a working close button; otherwise a
            // bare hidden object serves.
            manager.TutorialPanel = tutorialPanel ?? Panel("TutorialPanel", ui.Transform);
            manager.SwipeTutorial = Panel("SwipeTutorial", ui.Transform);
            manager.ReleaseTutorial = Panel("ReleaseTutorial", ui.Transform);
            manager.UpgradeTutorial = Panel("UpgradeTutorial", ui.Transform);
        }
        scene.Add(ui);
        scene.Add(upgrades.GameObject);
        // The manager is added after its fields are assigned and the rest of the scene is in
        // place. The frame that follows lets it start, so on return the hint for the stored
        // progress is already showing.
        scene.Add(manager.GameObject);
        game.Host.Advance();
    }

    private void StartRun()
    {
        manager.ShowStartButton();
        manager.StartGame();
    }

    /// <summary>
    /// Being able to aim marks the arrival in cover at a stop. The limit of 600 frames makes a rig
    /// that never arrives fail the test instead of hanging it.
    /// </summary>
    private void AwaitAim() => Assert.True(game.Host.AdvanceUntil(() => rig.canAim, maxFrames: 60 * 10));

    /// <summary>Puts something the aim ray takes for an enemy under the crosshair.</summary>
    private GameObject TargetInSight()
    {
        var target = new GameObject("Target") { Tag = Tags.Enemy };
        target.AddComponent<BoxCollider>().size = new Vector3(4, 4, 1);
        // Eight units straight ahead of the gun camera, the 4 x 4 face covers the middle of the
        // view. The position is computed once, so the target does not follow when the rig moves
        // on.
        target.Transform.Position = rig.myPlayer!.gunCamera!.Position + (rig.myPlayer.gunCamera.Forward * 8);
        game.Runtime.Scenes.ActiveScene.Add(target);
        // Frames still run while time is frozen, and these two let the aim ray find the target, so
        // callers can check the lock at once.
        game.Host.Advance(2);
        return target;
    }

    /// <summary>
    /// The prefix is compared from the start of the name, which also leaves out the
    /// "UpgradeTutorial:" events.
    /// </summary>
    private IReadOnlyList<string> TutorialEvents() => [.. game.DesignEvents().Where(e => e.StartsWith("Tutorial:", StringComparison.Ordinal))];

    /// <summary>
    /// Needs all four panels assigned, so it cannot be used after BuildScene(panels: false).
    /// </summary>
    private (bool Tutorial, bool Swipe, bool Release, bool Upgrade) Panels() =>
        (manager.TutorialPanel!.ActiveSelf, manager.SwipeTutorial!.ActiveSelf, manager.ReleaseTutorial!.ActiveSelf, manager.UpgradeTutorial!.ActiveSelf);

    [Fact]
    public void The_first_level_shows_its_hints_in_order_freezing_at_cover_and_lock_and_reports_each_step()
    {
        BuildScene();
        Assert.Equal((true, false, false, false), Panels());
        Assert.Equal(["Tutorial:Start"], TutorialEvents());
        // Nothing later in this test closes the panel, and left open it would show up in each of
        // the following comparisons.
        manager.TutorialPanel!.SetActive(false);   // closed by its own control
        StartRun();

        AwaitAim();
        Assert.Equal((false, true, false, false), Panels());
        Assert.Equal(0f, TimeScale);
        // The height is compared exactly after another second of frames: with the time scale at 0
        // the rig must not fall or settle any further.
        float heightInCover = rig.Transform.Position.Y;
        game.Host.AdvanceSeconds(1);
        Assert.Equal((0f, heightInCover), (TimeScale, rig.Transform.Position.Y));

        // The press ends the swipe hint. The pointer then stays down through the lock, because
        // letting go is what ends the release hint.
        game.Runtime.Input.PointerDown(Centre);
        game.Host.Advance();
        Assert.Equal((false, false, false, false), Panels());
        Assert.Equal(1f, TimeScale);
        Assert.True(manager.swipeTutorial);

        GameObject target = TargetInSight();
        Assert.True(rig.TargetAcquired);
        Assert.Equal((false, false, true, false), Panels());
        Assert.Equal((0f, true), (TimeScale, manager.releaseTutorialStarted));

        game.Runtime.Input.PointerUp(Centre);
        game.Host.Advance();
        Assert.Equal((false, false, false, false), Panels());
        Assert.Equal((1f, true, false), (TimeScale, manager.releaseTutorial, manager.releaseTutorialStarted));

        // The stop is cleared and the player runs on: the second stop shows no hint and a new lock freezes nothing.
        target.SetActive(false);
        // Called directly instead of shooting an enemy. The two calls in this test match the two
        // "Tutorial:EnemyKilled" entries in the final list.
        manager.CompleteCheck();
        rig.changeState(playerState.Running);
        // Waiting for the run first keeps AwaitAim from returning at once on the aim state of the
        // stop being left.
        Assert.True(game.Host.AdvanceUntil(() => rig.isRunning, maxFrames: 60));
        AwaitAim();
        // The counter reads 2 at the second stop, so the checks below do not concern the first one
        // again.
        Assert.Equal(2, rig.currentWaypoint);
        // The camera has moved with the rig, so the target has to be placed afresh before it is
        // switched back on.
        target.Transform.Position = rig.myPlayer!.gunCamera!.Position + (rig.myPlayer.gunCamera.Forward * 8);
        target.SetActive(true);
        game.Host.Advance(2);
        Assert.True(rig.TargetAcquired);
        Assert.Equal((false, false, false, false), Panels());
        Assert.Equal(1f, TimeScale);

        manager.CompleteCheck();
        manager.LevelComplete();

        // Finishing the level stores 1, the value other tests seed to stand for a finished
        // tutorial.
        Assert.Equal(1, Prefs.GetInt("Tutorial"));
        // The whole list is compared in order. The swipe and lock events occur once each, which
        // shows that the second stop reported no hint.
        Assert.Equal(
            ["Tutorial:Start", "Tutorial:SwipeShown", "Tutorial:SwipeEnded", "Tutorial:TargetLocked", "Tutorial:ReleaseToShoot",
             "Tutorial:EnemyKilled", "Tutorial:EnemyKilled", "Tutorial:Ended"],
            TutorialEvents());
    }

    // "Tutorial" stored, the level index: the first-level panel follows the store alone, the swipe and release
    // hints also need the first level.
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, true)]
    public void Outside_the_first_tutorial_level_cover_and_lock_freeze_nothing(int tutorial, int levelIndex, bool panelShown)
    {
        Prefs.SetInt("Tutorial", tutorial);
        Prefs.SetInt("EnvironmentLevel0", levelIndex);
        BuildScene();
        Assert.Equal((panelShown, false, false, false), Panels());
        StartRun();

        AwaitAim();
        Assert.Equal(1f, TimeScale);
        TargetInSight();
        Assert.True(rig.TargetAcquired);
        Assert.Equal(1f, TimeScale);
        // A tap both presses and releases, the two inputs that end the hints in the first level.
        // Here no hint is running, so the three flags must stay false.
        game.Host.Tap(Centre);

        // In the row 0, 1 the first-level panel is still open because this test never closes it,
        // and it does not freeze time.
        Assert.Equal((panelShown, false, false, false), Panels());
        Assert.Equal((false, false, false), (manager.swipeTutorial, manager.releaseTutorial, manager.releaseTutorialStarted));
        Assert.Equal(panelShown ? ["Tutorial:Start"] : [], TutorialEvents());
    }

    // balance and health price at the load of level index 2, the balance the hint leaves
    [Theory]
    [InlineData(50, 200, 250)]
    [InlineData(300, 200, 300)]
    [InlineData(0, 400, 400)]
    public void The_upgrade_hint_tops_up_a_short_balance_by_the_price_and_holds_the_menu_frozen_until_health_is_bought(int coins, int price, int balance)
    {
        Prefs.SetInt("Tutorial", 1);
        Prefs.SetInt("EnvironmentLevel0", 2);
        Prefs.SetInt("CurrentCoins", coins);
        Prefs.SetInt("HealthUpgradeCost", price);
        BuildScene();

        // The price is added only when the balance is too small: 50 is short of 200 and becomes
        // 250, 300 is enough and stays, 0 is short of 400 and becomes 400. The manager, the store
        // and the coin text must all agree.
        Assert.Equal((balance, balance, balance.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (manager.currentCoins, Prefs.GetInt("CurrentCoins"), manager.coinsBar[0].text));
        Assert.Equal((false, false, false, true), Panels());
        Assert.True(manager.UpgradeTutorialShown);
        // Level index 2 is reported as Level3. These three events are the ones skipped in the
        // comparison after the purchase.
        Assert.Equal(["Gameplay:Level3:PlayerInitialized", "UpgradeTutorial:Start", "MainMenu:Start"], game.DesignEvents());
        game.Host.AdvanceSeconds(2);
        Assert.Equal(0f, TimeScale);

        upgrades.UpgradeHealthCoin();

        Assert.Equal((false, false, false, false), Panels());
        Assert.Equal((1f, 1, false), (TimeScale, Prefs.GetInt("UpgradeTutorial"), manager.UpgradeTutorialShown));
        // The hint is reported as ended before the upgrade that ended it.
        Assert.Equal(["UpgradeTutorial:Ended", "Upgrade:Health:Level2"], game.DesignEvents().Skip(3));
        // The purchase is really paid for: 250 - 200 leaves 50, 300 - 200 leaves 100, and 400 -
        // 400 leaves 0.
        Assert.Equal((balance - price, 1), (manager.currentCoins, Prefs.GetInt("HealthUpgradeIndex")));
    }

    // level index of environment 0, current environment, its level index, "UpgradeTutorial" stored; whether the hint
    // shows, and whether a health purchase then ends it
    [Theory]
    [InlineData(1, 0, 1, 0, false, false)]
    [InlineData(2, 0, 2, 1, false, false)]
    [InlineData(2, 0, 2, 0, true, true)]
    [InlineData(3, 0, 3, 0, true, true)]
    [InlineData(5, 1, 0, 0, true, true)]
    [InlineData(0, 1, 2, 0, false, true)]
    public void The_upgrade_hint_shows_from_the_first_environments_third_level_and_a_purchase_there_or_while_it_shows_ends_it(
        int firstEnvironmentLevel, int environment, int levelIndex, int done, bool shows, bool endsOnPurchase)
    {
        Prefs.SetInt("Tutorial", 1);
        // More than the price in each row, so the purchase succeeds and no row depends on a
        // top-up.
        Prefs.SetInt("CurrentCoins", 1000);
        Prefs.SetInt("HealthUpgradeCost", 200);
        Prefs.SetInt("UpgradeTutorial", done);
        Prefs.SetInt("CurrentEnvironment", environment);
        Prefs.SetInt(LevelCatalog.EnvironmentLevelKey(environment), levelIndex);
        // For environment 0 the line above has already stored the index, and in those rows the two
        // level arguments are equal.
        if (environment != 0) Prefs.SetInt("EnvironmentLevel0", firstEnvironmentLevel);
        BuildScene();
        // Showing depends on the first environment's level, not the current one: 5, 1, 0, 0 shows
        // the hint although the current level index is 0, while 0, 1, 2, 0 does not although it is
        // 2.
        Assert.Equal((shows, shows ? 0f : 1f), (manager.UpgradeTutorial!.ActiveSelf, TimeScale));

        upgrades.UpgradeHealthCoin();

        Assert.Equal(1, Prefs.GetInt("HealthUpgradeIndex"));
        // A purchase that does not end the hint leaves the stored value alone. The row 0, 1, 2, 0
        // stores 1 although no hint was showing, because the current level index is 2.
        Assert.Equal(endsOnPurchase ? 1 : done, Prefs.GetInt("UpgradeTutorial"));
        // Time stays at 0 only for a hint that showed and was not ended. In the row 2, 0, 2, 0 it
        // showed and was ended, so the scale must be back at 1.
        bool frozen = shows && !endsOnPurchase;
        Assert.Equal((frozen, frozen ? 0f : 1f), (manager.UpgradeTutorial.ActiveSelf, TimeScale));
        Assert.Equal(endsOnPurchase, game.DesignEvents().Contains("UpgradeTutorial:Ended"));
    }

    [Fact]
    public void The_automatic_player_closes_the_first_level_panel_with_its_button_and_touches_nothing_else()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("TutorialPanel");
        // Anchors from zero to one stretch the panel over its whole parent.
        RectTransform area = panel.AddComponent<RectTransform>();
        (area.anchorMin, area.anchorMax) = (Vector2.Zero, Vector2.One);
        panel.Transform.SetParent(canvas.Transform);
        panel.SetActive(false);
        var close = new GameObject("Close");
        RectTransform rect = close.AddComponent<RectTransform>();
        (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta) = (Vector2.Zero, Vector2.Zero, new Vector2(540, 960), new Vector2(300, 200));
        close.AddComponent<Image>();
        close.AddComponent<Button>().onClick.AddListener(() => panel.SetActive(false));
        close.Transform.SetParent(panel.Transform);
        game.Runtime.Scenes.ActiveScene.Add(canvas);
        // The canvas is already in the scene, and the frame run inside BuildScene lets the manager
        // open this panel before the automatic player exists.
        BuildScene(tutorialPanel: panel);
        Assert.True(panel.ActiveSelf);
        var player = new AutoPlayer(game.Runtime);

        for (int frame = 0; frame < 60 * 3; frame++)
        {
            // The player acts before each frame so that the same frame can handle its input. The
            // loop gives it 180 frames.
            player.BeforeFrame();
            game.Host.Advance();
        }

        Assert.False(panel.ActiveSelf);
        // The exact list also rules out a second press and a press on anything else.
        Assert.Equal(["Close"], player.Pressed);
    }

    [Fact]
    public void Hints_without_their_panels_still_run_and_each_missing_panel_is_named_once()
    {
        BuildScene(panels: false);
        // Turned on twice on purpose: the event is reported both times, but the missing panel may
        // be named only once.
        manager.TurnSwipeTutorial(true);
        manager.TurnSwipeTutorial(true);
        Assert.Equal(0f, TimeScale);
        manager.TurnSwipeTutorial(false);
        manager.TurnReleaseTutorial(true);
        manager.TurnReleaseTutorial(false);
        // Changed after the scene was built at level index 0, so the upgrade hint is started by
        // the direct call below and not at load.
        Prefs.SetInt("EnvironmentLevel0", 2);
        manager.CheckUpgradeTutorial();
        Assert.Equal(0f, TimeScale);
        manager.TurnOffUpgradeTutorial();

        Assert.Equal(1f, TimeScale);
        // Warnings from other sources are filtered out. Four in total, with exactly one for each
        // field, means no field is repeated.
        string[] warnings = [.. game.LogLines.Lines.Where(l => l.Level == LogLevel.Warning && l.Line.Contains("GameManager.", StringComparison.Ordinal)).Select(l => l.Line)];
        Assert.Equal(4, warnings.Length);
        Assert.All(new[] { "TutorialPanel", "SwipeTutorial", "ReleaseTutorial", "UpgradeTutorial" },
            field => Assert.Single(warnings, w => w.Contains("GameManager: GameManager." + field + " is not set", StringComparison.Ordinal)));
        Assert.Equal(
            ["Tutorial:Start", "Tutorial:SwipeShown", "Tutorial:SwipeShown", "Tutorial:SwipeEnded", "Tutorial:TargetLocked", "Tutorial:ReleaseToShoot"],
            TutorialEvents());
        Assert.Equal(["UpgradeTutorial:Start", "UpgradeTutorial:Ended"], game.DesignEvents().Where(e => e.StartsWith("UpgradeTutorial:", StringComparison.Ordinal)));
    }
}
