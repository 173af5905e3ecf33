/*
 * Runs the game controller in a small scene and checks level setup, start and pause, win
 * detection, coins, rewards and reported events. BuildScene assembles the scene, and the first
 * advanced frame lets the controller start, so values in the preference store that steer the start
 * are written before that frame. Tests then call the controller as buttons, kills or
 * advertisements would. They read the outcome from its fields, the store and the event log, which
 * one game host shares for the length of a test.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Game.Services;
using Covershot.Game.Shared;
using Covershot.Game.Tests.Player;

namespace Covershot.Game.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>A game scene: a controller, a player, labels, a play button and levels with the given enemy counts.</summary>
    private GameManager BuildScene(params int[] enemiesPerLevel)
    {
        var scene = game.Runtime.Scenes.ActiveScene;
        var levels = new List<LevelDescription>();
        var roots = new List<GameObject>();
        for (int l = 0; l < enemiesPerLevel.Length; l++)
        {
            var root = new GameObject("Level" + (l + 1));
            // Levels begin switched off, so an active root afterwards shows that the controller
            // chose that level.
            root.SetActive(false);
            var waypoints = new GameObject("Waypoints");
            waypoints.Transform.SetParent(root.Transform);
            new GameObject("Stop").Transform.SetParent(waypoints.Transform);
            var spawn = new GameObject("Spawn");
            spawn.Transform.SetParent(root.Transform);
            // The X position equals the level's index, which lets a test tell from the player's
            // position which spawn was used.
            spawn.Transform.Position = new Vector3(l, 0, 5);
            for (int e = 0; e < enemiesPerLevel[l]; e++)
            {
                var enemy = new GameObject("Enemy" + e);
                enemy.AddComponent<EnemyMovement>();
                enemy.Transform.SetParent(root.Transform);
            }
            // The numbers differ by enemy and level so that a mix-up shows. Three enemies get
            // health 10, 20, 30 and damage 1, 2, 3, and the reward is 50 for the first level and
            // 60 for the second.
            levels.Add(new LevelDescription
            {
                environment = 0,
                level = root,
                playerSpawn = spawn.Transform,
                playerWaypoints = waypoints,
                enemyHealths = [.. Enumerable.Range(1, enemiesPerLevel[l]).Select(k => 10f * k)],
                enemyDamages = [.. Enumerable.Range(1, enemiesPerLevel[l])],
                enemyMoveTime = new Vector2(1.5f, 3f),
                fireRate = 2f,
                levelReward = 50 + (10 * l),
            });
            roots.Add(root);
        }
        var fixture = new RigFixture(new RigOptions { Body = false });
        var ui = new GameObject("UI");
        // Panels hang under the one interface object, so adding that object to the scene brings
        // them all in.
        GameObject Panel(string name, bool active)
        {
            var panel = new GameObject(name);
            panel.Transform.SetParent(ui.Transform);
            panel.SetActive(active);
            return panel;
        }
        var upgrades = new GameObject("Upgrades").AddComponent<PlayerUpgradeHandler>();
        var controller = new GameObject("GameManager").AddComponent<GameManager>();
        controller.mainPlayer = fixture.Player;
        controller.UpgradeHandler = upgrades;
        controller.Levels = [.. levels];
        controller.MainMenuPanel = Panel("MainMenu", true);
        controller.Gameplay = Panel("Gameplay", false);
        controller.PausePanel = Panel("Pause", false);
        // The play button starts hidden, as a start tap must be refused until ShowStartButton has
        // run.
        controller.PlayButton = Panel("Play", false);
        controller.LevelNumber = [Panel("Title", true).AddComponent<Text>(), Panel("Title2", true).AddComponent<Text>()];
        controller.coinsBar = [Panel("Coins", true).AddComponent<Text>()];
        controller.gainedCoins = Panel("Gained", true).AddComponent<Text>();
        controller.NoAdsButton = Panel("NoAds", true);
        // The controller goes in last, when the levels, player, interface and upgrades it refers
        // to are already part of the scene.
        foreach (GameObject root in roots) scene.Add(root);
        fixture.AddTo(scene);
        scene.Add(ui);
        scene.Add(upgrades.GameObject);
        scene.Add(controller.GameObject);
        return controller;
    }

    [Fact]
    public void A_first_launch_writes_the_defaults_before_the_balance_is_read_and_titles_the_level()
    {
        GameManager manager = BuildScene(2);
        game.Host.Advance();

        Assert.Equal(1, game.Runtime.Prefs.GetInt("FirstTime"));
        // The store starts without a balance, so 200 can appear here only if the defaults were
        // written before the balance was read.
        Assert.Equal(200, manager.currentCoins);
        Assert.Equal("200", manager.coinsBar[0].text);
        Assert.All(manager.LevelNumber, label => Assert.Equal("LEVEL 1", label.text));
        Assert.Equal(["Tutorial:Start", "Gameplay:Level1:PlayerInitialized", "MainMenu:Start"], game.DesignEvents());
    }

    [Fact]
    public void Enemies_of_the_current_level_are_tuned_from_the_catalogue_in_scene_order()
    {
        // The stored level counts from zero, so 1 selects the second level, the one with three
        // enemies.
        game.Runtime.Prefs.SetInt("EnvironmentLevel0", 1);
        GameManager manager = BuildScene(1, 3);
        game.Host.Advance();

        Assert.Equal(3, manager.totalEnemies);
        EnemyMovement[] enemies = manager.Levels[1].levelEnemies;
        Assert.Equal(["Enemy0", "Enemy1", "Enemy2"], enemies.Select(e => e.Name));
        // Health and damage are matched to enemies by position in the hierarchy, which is why the
        // order of names is checked first.
        Assert.Equal([10f, 20f, 30f], enemies.Select(e => e.health));
        Assert.Equal([1f, 2f, 3f], enemies.Select(e => e.bulletDamage));
        Assert.All(enemies, e => Assert.Equal((1.5f, 3f, 2f), (e.minTime, e.maxTime, e.FireRateDelay)));
        Assert.Equal(new Vector3(1, 0, 5), manager.mainPlayer!.Transform.Position);
        Assert.False(manager.Levels[0].level!.ActiveSelf);
    }

    [Fact]
    public void A_stored_level_outside_the_catalogue_is_reported_and_the_first_level_is_played()
    {
        // With two levels only 0 and 1 are valid. The controller must log an error naming the key,
        // fall back to the first level and write 0 back, so the bad value does not return at the
        // next load.
        game.Runtime.Prefs.SetInt("EnvironmentLevel0", 7);
        GameManager manager = BuildScene(1, 1);
        game.Host.Advance();

        Assert.True(game.LogLines.Contains(Engine.Diagnostics.LogLevel.Error, "\"EnvironmentLevel0\""));
        Assert.True(manager.Levels[0].level!.ActiveSelf);
        Assert.Equal(0, game.Runtime.Prefs.GetInt("EnvironmentLevel0"));
    }

    [Fact]
    public void The_start_tap_needs_the_ready_weapon_counts_once_and_sends_its_events_in_order()
    {
        GameManager manager = BuildScene(1);
        game.Host.Advance();
        // This tap comes before the weapon is ready and must change nothing.
        manager.StartGame();
        Assert.False(manager.isGameStarted);

        manager.ShowStartButton();
        manager.StartGame();
        // The repeated tap is deliberate: if it counted, its events would make the list below
        // longer than four.
        manager.StartGame();

        Assert.True(manager.PlayButton!.ActiveSelf && manager.isGameStarted && manager.Gameplay!.ActiveSelf);
        Assert.False(manager.MainMenuPanel!.ActiveSelf);
        // Launch events are dropped up to the first tap event. Everything after it is kept, so
        // extra or reordered events fail the comparison.
        var after = game.Events().SkipWhile(e => e.GetProperty("name").ToString() != "MainMenu:TapToStart:Level1").ToList();
        // Progression events carry a status, point and phase where design events carry a name, so
        // both kinds are flattened to text and compared in one ordered list.
        Assert.Equal(
            ["design MainMenu:TapToStart:Level1", "design MainMenu:Settings:Resume", "progression Start Episode0 Level1", "design Gameplay:Level1:Start"],
            after.Select(e => e.GetProperty("type").GetString() == "design"
                ? "design " + e.GetProperty("name").GetString()
                : $"progression {e.GetProperty("status").GetString()} {e.GetProperty("point").GetString()} {e.GetProperty("phase").GetString()}"));
    }

    [Fact]
    public void Only_the_kill_that_reaches_the_total_completes_the_level()
    {
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        GameManager manager = BuildScene(3);
        game.Host.Advance();

        // The fourth call must be false again. The check is true only at the moment the count
        // equals the total, which keeps a late extra kill from completing the level twice.
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(_ => manager.CompleteCheck()));
    }

    [Fact]
    public void Asking_for_the_enemy_cameras_again_keeps_the_level_winnable()
    {
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        GameManager manager = BuildScene(3);
        game.Host.Advance();
        // Repeated calls must not add the same enemies to the total again. If it rose to 6, the
        // third kill would no longer reach it and the level could not be won.
        manager.SetEnemyCameras();
        manager.SetEnemyCameras();

        Assert.Equal(3, manager.totalEnemies);
        Assert.Equal(3, manager.Levels[0].levelEnemies.Length);
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(_ => manager.CompleteCheck()));
    }

    [Fact]
    public void Pause_is_refused_after_the_outcome()
    {
        GameManager manager = BuildScene(1);
        game.Host.Advance();
        manager.Pause();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(manager.PausePanel!.ActiveSelf);
        // Time runs again before the outcome is set, so a time scale of 1 at the end proves that
        // the second Pause did nothing. The single start event confirms it.
        manager.ResumeGame();

        manager.GameOverCheck = true;
        manager.Pause();

        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Single(game.DesignEvents(), "MainMenu:Settings:Start");
    }

    [Fact]
    public void The_window_pause_key_pauses_the_loaded_game_scene()
    {
        GameManager manager = BuildScene(1);
        game.Host.Advance();

        // The request takes effect at once; no frame is advanced before the checks.
        game.Runtime.RequestPause();

        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(manager.PausePanel!.ActiveSelf);
    }

    [Fact]
    public void The_pause_key_a_second_time_closes_the_pause_screen_and_resumes()
    {
        GameManager manager = BuildScene(1);
        game.Host.Advance();

        game.Runtime.RequestPause();
        // A frame passes while the time scale is 0, so the second press arrives at a game that has
        // been paused for a while.
        game.Host.Advance();
        game.Runtime.RequestPause();

        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.False(manager.PausePanel!.ActiveSelf);
        Assert.Equal(["MainMenu:Settings:Start", "MainMenu:Settings:Resume"], game.DesignEvents().Where(e => e.StartsWith("MainMenu:Settings:", StringComparison.Ordinal)));

        // A third press pauses again, which shows that the key keeps toggling and that closing the
        // screen leaves no state behind.
        game.Runtime.RequestPause();
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.True(manager.PausePanel.ActiveSelf);
    }

    /// <summary>
    /// The scene's link wins over the setting when both are given, and the setting is used when the
    /// scene has none. Addresses with a scheme other than the web's open nothing, whichever of the
    /// two places they come from.
    /// </summary>
    [Theory]
    [InlineData("", "https://example.com/privacy", "https://example.com/privacy")]
    [InlineData("https://scene.example/p", "https://example.com/privacy", "https://scene.example/p")]
    [InlineData("file:///etc/passwd", "", null)]
    [InlineData("", "javascript:alert(1)", null)]
    public void The_privacy_policy_opens_only_web_addresses_from_the_scene_or_the_settings(string sceneLink, string setting, string? opened)
    {
        var seen = new List<string>();
        // Collecting addresses in a list replaces opening a browser, and an empty list means that
        // nothing was opened.
        game.Runtime.UrlOpener = seen.Add;
        game.Runtime.Services.Set(new Engine.Content.ContentSettings(new Dictionary<string, string> { [GameManager.PrivacyPolicySetting] = setting }));
        GameManager manager = BuildScene(1);
        manager.PrivacyLink = sceneLink;

        manager.PrivacyPolicy();

        Assert.Equal(opened is null ? [] : [opened], seen);
    }

    [Fact]
    public void The_designer_commands_write_the_store_for_the_next_load()
    {
        // The level key is built from the current environment, so with environment 1 the value
        // lands in "EnvironmentLevel1". The 3 is stored as given although this catalogue has one
        // level, since the catalogue is checked on load.
        game.Runtime.Prefs.SetInt("CurrentEnvironment", 1);
        GameManager manager = BuildScene(1);
        manager.DesiredLevel = 3;
        manager.DesiredGun = 2;
        manager.SetDesiredLevel();
        manager.SetDesiredGun();

        Assert.Equal((3, 2), (game.Runtime.Prefs.GetInt("EnvironmentLevel1"), game.Runtime.Prefs.GetInt("CurrentWeapon")));
    }

    [Fact]
    public void A_win_pays_the_level_reward_and_a_watched_advertisement_pays_the_shown_amount_again_once()
    {
        GameManager manager = BuildScene(1);
        manager.Collect2xButton = new GameObject("Collect2x");
        game.Host.Advance();

        // The starting balance is 200 and the first level pays 50, giving 250. The reward then
        // adds the shown 50 again, for 300 and a label of "+100".
        manager.GiveLevelCoins();
        Assert.Equal(("+50", 250), (manager.gainedCoins!.text, manager.currentCoins));
        manager.RewardedCoins();
        Assert.Equal(("+100", 300), (manager.gainedCoins.text, manager.currentCoins));
        Assert.False(manager.Collect2xButton.ActiveSelf);
        // Neither a second reward nor a click on the button may pay or report once the doubling is
        // used up.
        manager.RewardedCoins();
        manager.OnClickCollect2x();

        Assert.Equal(("+100", 300, "300"), (manager.gainedCoins.text, manager.currentCoins, manager.coinsBar[0].text));
        Assert.Equal(300, game.Runtime.Prefs.GetInt("CurrentCoins"));
        Assert.DoesNotContain("Gameplay:CollectCoins2x:Level1", game.DesignEvents());
    }

    // kind, the store key it unlocks ("" for none), the coins it adds to the shown "+50"
    [Theory]
    [InlineData(RewardsType.Coins, "", 50)]
    [InlineData(RewardsType.Weapon, "Weapon3", 0)]
    [InlineData(RewardsType.Bullet, "Bullet2", 0)]
    [InlineData(RewardsType.SelectiveWeapon, "Weapon4", 0)]
    [InlineData(RewardsType.SelectiveBullet, "Bullet1", 0)]
    [InlineData(RewardsType.Keys, "", 0)]
    [InlineData(RewardsType.Revive, "", 0)]
    public void A_watched_advertisement_pays_the_controller_by_its_kind_and_a_gone_controller_nothing(RewardsType kind, string unlocked, int coins)
    {
        GameManager manager = BuildScene(1);
        game.Host.Advance();
        // The four numbers give four different store keys, so a kind that unlocks from the wrong
        // source is noticed. The plain kinds use the stored indexes 3 and 2, the selective kinds
        // the controller's fields 4 and 1.
        game.Runtime.Prefs.SetInt("WeaponIndex", 3);
        game.Runtime.Prefs.SetInt("BulletIndex", 2);
        (manager.weaponToUnlock, manager.bulletToUnlock) = (4, 1);
        // The level's coins come first because the coin reward repeats the amount shown. The
        // balance is read after that, so only the advertisement's share is compared.
        manager.GiveLevelCoins();
        int before = manager.currentCoins;

        AdsManager.RaiseReward(kind);

        Assert.Equal(before + coins, manager.currentCoins);
        Assert.True(game.LogLines.Contains(Covershot.Engine.Diagnostics.LogLevel.Error, "Rewarded"));
        foreach (string key in new[] { "Weapon3", "Bullet2", "Weapon4", "Bullet1" })
            Assert.Equal(key == unlocked ? "Unlocked" : "", game.Runtime.Prefs.GetString(key));

        // The reward is raised on the class and not on an instance, so a destroyed controller must
        // have stopped listening. Its object can still be read here, and the balance must not
        // move.
        game.Runtime.Destroy(manager.GameObject);
        game.Host.Advance();
        AdsManager.RaiseReward(RewardsType.Coins);
        Assert.Equal(before + coins, manager.currentCoins);
    }

    // The win screen's buttons report with the number of the level now stored: after winning the first, the second.
    [Theory]
    [InlineData(nameof(GameManager.OnClickCollect2x), "Gameplay:CollectCoins2x:Level2")]
    [InlineData(nameof(GameManager.OnClickCollectWeapon), "Gameplay:CollectWeapon:Level2")]
    [InlineData(nameof(GameManager.OnClickSkipWeapon), "Gameplay:SkipWeapon:Level2")]
    [InlineData(nameof(GameManager.OnClickCollectBullet), "Gameplay:CollectBullet:Level2")]
    [InlineData(nameof(GameManager.OnClickSkipBullet), "Gameplay:SkipBullet:Level2")]
    public void The_reward_buttons_report_the_next_level_and_pay_nothing_until_an_advertisement_does(string button, string designEvent)
    {
        // These two entries describe one environment with two levels, so completing the first has
        // a second level to move on to.
        game.Runtime.Prefs.SetInt("TotalEnvironments", 1);
        game.Runtime.Prefs.SetInt("EnvironmentLevels0", 2);
        GameManager manager = BuildScene(1, 1);
        game.Host.Advance();
        manager.LevelComplete();
        // Read after the level is completed, so that coins paid by the win itself are not taken
        // for the button's.
        int coins = manager.currentCoins;

        // Attribute data can hold only constants, so the button is passed by method name and
        // called through reflection. The method has to stay public and without parameters.
        typeof(GameManager).GetMethod(button)!.Invoke(manager, null);

        Assert.Equal(designEvent, game.DesignEvents()[^1]);
        Assert.Equal(coins, manager.currentCoins);
        // Only the first weapon and bullet are unlocked. The next ones staying locked shows that a
        // click alone grants nothing.
        Assert.Equal(["Weapon0", "Bullet0"], new[] { "Weapon0", "Bullet0", "Weapon1", "Bullet1" }.Where(k => game.Runtime.Prefs.GetString(k) == "Unlocked"));
    }

    [Theory]
    [InlineData(150, true, 50)]
    [InlineData(200, true, 0)]
    [InlineData(250, false, 200)]
    public void A_price_is_taken_only_when_the_balance_covers_it(int price, bool affordable, int left)
    {
        GameManager manager = BuildScene(1);
        game.Host.Advance();

        Assert.Equal(affordable, manager.CheckCoins(price));
        // Called even when the check said no, because ConsumeCoins must itself refuse a price
        // above the balance: at 250 all 200 coins remain. A price equal to the balance is accepted
        // and leaves 0.
        manager.ConsumeCoins(price);

        Assert.Equal((left, left.ToString(System.Globalization.CultureInfo.InvariantCulture)), (manager.currentCoins, manager.coinsBar[0].text));
    }

    /// <summary>
    /// The comparison is case-sensitive. "True", which is how .NET writes a boolean as text, does
    /// not count, so code that stores this entry must write it in lower case.
    /// </summary>
    [Theory]
    [InlineData("true", false)]
    [InlineData("True", true)]
    [InlineData("false", true)]
    public void Only_the_exact_no_ads_text_hides_the_button(string stored, bool shown)
    {
        game.Runtime.Prefs.SetString("NoAds", stored);
        GameManager manager = BuildScene(1);
        game.Host.Advance();

        Assert.Equal(shown, manager.NoAdsButton!.ActiveSelf);
    }

    [Fact]
    public void Rewards_unlock_or_pay_and_report_and_only_a_coin_reward_makes_the_burst_play()
    {
        GameManager manager = BuildScene(1);
        (RewardHandler rewards, Func<List<Transform>> shown) = AddRewards(manager, Vector3.One);
        int Coins() => shown().Count;

        // A gun reward comes first, so the burst asked for after it must stay empty. Playing is
        // tied to the last reward being coins.
        rewards.GetReward(new Reward { unit = RewardType.Gun, reward = 2 });
        rewards.PlayCoinParticle();
        game.Host.Advance();
        Assert.Equal(0, Coins());

        rewards.GetReward(new Reward { unit = RewardType.Coins, reward = 75 });
        rewards.PlayCoinParticle();
        game.Host.AdvanceSeconds(1.5);

        // Coins that have landed stay active. They are recognised by having shrunk to almost
        // nothing at the balance's position, and 200 plus 75 gives the 275 below.
        Assert.Equal(RewardHandler.BurstCoins, Coins());
        Assert.All(shown(), c =>
            Assert.True(c.LocalScale.X < 0.01f && Vector3.Distance(c.Position, manager.GetCoinPosition()) < 0.01f));
        Assert.Equal(("Unlocked", 275), (game.Runtime.Prefs.GetString("Weapon2"), manager.currentCoins));
        Assert.Equal(["Reward:Gun:2", "Reward:Coins:75"], game.DesignEvents().Where(e => e.StartsWith("Reward:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_burst_flies_its_coins_again_from_full_size_and_bursts_overlapping_a_flight_take_other_coins()
    {
        GameManager manager = BuildScene(1);
        (RewardHandler rewards, Func<List<Transform>> shown) = AddRewards(manager, new Vector3(2f));
        var from = new Vector3(100, 100, 0);
        rewards.PlayCoinBurst(from);
        // Long enough for the burst to land, so its coins are free to be taken again.
        game.Host.AdvanceSeconds(1.5);
        List<Transform> first = shown();

        rewards.PlayCoinBurst(from);
        game.Host.Advance();

        // The same transforms in the same order show that the second burst made no new coins. They
        // ended shrunken at the balance, so size and position both have to be reset for the new
        // flight.
        Assert.Equal(first, shown());
        Assert.Equal(2f, first[0].LocalScale.X, 0.1f);
        Assert.True(Vector3.Distance(first[0].Position, from) < Vector3.Distance(first[0].Position, manager.GetCoinPosition()), "a reused coin sets off from the burst's start");

        // More bursts while that one is in the air than the scene made coins for: none takes a coin from under another.
        for (int k = 0; k < RewardHandler.PreparedBursts; k++) rewards.PlayCoinBurst(from);
        // Half a second keeps the earliest burst in the air too, so a coin that had been taken or
        // had landed would show up in the size check.
        game.Host.AdvanceSeconds(0.5);
        List<Transform> all = shown();
        Assert.Equal((RewardHandler.PreparedBursts + 1) * RewardHandler.BurstCoins, all.Count);
        Assert.All(all, c => Assert.True(c.LocalScale.X > 0.01f, "every coin of every burst is still flying"));
        game.Host.AdvanceSeconds(1.5);
        Assert.All(shown(), c => Assert.True(c.LocalScale.X < 0.01f && Vector3.Distance(c.Position, manager.GetCoinPosition()) < 0.01f));
    }

    /// <summary>A reward handler whose coin template sits among the interface at (100, 100), and the coins it shows.</summary>
    private (RewardHandler Rewards, Func<List<Transform>> Shown) AddRewards(GameManager manager, Vector3 coinScale)
    {
        var template = new GameObject("Coin");
        template.SetActive(false);
        // Sharing a parent with the coin label puts the clones next to the template, where the
        // returned function looks for them.
        template.Transform.SetParent(manager.coinsBar[0].Transform.Parent);
        template.Transform.Position = new Vector3(100, 100, 0);
        template.Transform.LocalScale = coinScale;
        RewardHandler rewards = game.Add<RewardHandler>(r => r.coinParticle = template);
        // Neither caller has advanced the game yet, so this frame starts the controller as well as
        // the reward handler.
        game.Host.Advance();
        // The list is built anew on every call and shows the coins active at that moment. Matching
        // the clone's name leaves out the template.
        return (rewards, () => [.. template.Transform.Parent!.Children.Where(c => c.Name == "Coin(Clone)" && c.GameObject.ActiveSelf)]);
    }
}
