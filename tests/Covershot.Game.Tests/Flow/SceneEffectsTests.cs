/*
 * Triggers effects in the environment scene by a hit or by taps, then advances the game and checks
 * what moves on screen. The badge and the shine are sampled after each frame, since their final
 * state alone would not show the peak or the path; the coins are judged by where they are after a
 * fixed time. The tests also check the outcome behind the effect, such as the balance, the stored
 * upgrade or the panels still open. Nothing animates unless the host is advanced, so each trigger
 * is followed by frames.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Progression;
using Covershot.Game.Shared;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Flow;

/// <summary>The effects of the repository's environment scene, as the content wires them to what the player does.</summary>
public sealed class SceneEffectsTests
{
    private const string Cards = "Canvas/MainMenu/Upgrades/";

    [Fact]
    public void A_head_hit_in_play_pops_the_headshot_badge_over_the_play_view_and_shrinks_it_away()
    {
        using var game = new GameTestHost();
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        GameManager manager = Open(game, "Environment1");
        Assert.True(game.Host.AdvanceUntil(() => manager.playerReady, maxFrames: 600));
        game.Host.Tap(Centre(manager.PlayButton!));
        Image badge = manager.headShotImage!;
        Assert.False(badge.GameObject.ActiveSelf);
        EnemyMovement enemy = manager.Levels[0].levelEnemies[0];

        // The enemy survives this hit, as the last assertion checks, so the badge cannot come from
        // a kill.
        enemy.TakeHit(true, 1f, null, enemy.GameObject);
        var scales = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            game.Host.Advance();
            // Sizes are taken only while the badge can be seen, so the list describes the pop
            // itself. A badge that did not show would leave it empty, and Max would then throw and
            // fail the test.
            if (badge.GameObject.ActiveInHierarchy) scales.Add(badge.Transform.LocalScale.X);
        }

        Assert.True(manager.Gameplay!.ActiveSelf);
        // The peak has to reach full size and may overshoot it by a fifth at most.
        Assert.InRange(scales.Max(), 1f, 1.2f);
        Assert.False(badge.GameObject.ActiveSelf);
        Assert.Equal((false, 0), (enemy.isDead, enemy.currentFace));
    }

    [Fact]
    public void The_OK_of_a_collected_coin_reward_flies_ten_coins_onto_the_wallet_which_shows_over_the_missions()
    {
        using var game = new GameTestHost();
        GameManager manager = Open(game, "Environment1");
        Tap(game, "Canvas/MainMenu/MissionsButton");
        Assert.True(manager.DailyTaskScreen!.ActiveSelf);
        // Whatever today's easy mission asks for is done.
        foreach ((MissionTypes kind, int times) in new[] { (MissionTypes.kills, 5), (MissionTypes.levels, 2), (MissionTypes.headshots, 3) })
            for (int k = 0; k < times; k++) DailyMission.instance!.TaskCompleted(kind);
        game.Host.Advance();
        // Read after the missions are completed and before the reward is collected, so that the
        // later comparison measures the reward alone.
        int balance = manager.currentCoins;

        Tap(game, "Canvas/MissionsPanel/Mission1/Collect");
        GameObject popup = Find(game, "Canvas/MissionsPanel/RewardPopup");
        Assert.True(popup.ActiveSelf);
        Tap(game, "Canvas/MissionsPanel/RewardPopup/Card/Ok");
        game.Host.AdvanceSeconds(1.2);

        GameObject canvas = Find(game, "Canvas/Coins").Transform.Parent!.GameObject;
        // The coins are looked up as children of the canvas that holds the wallet, and only active
        // ones count.
        List<Transform> coins = [.. canvas.Transform.Children.Where(c => c.Name == "FlyingCoin(Clone)" && c.GameObject.ActiveSelf)];
        Assert.Equal(RewardHandler.BurstCoins, coins.Count);
        // Having landed means two things for each coin: it is within half a unit of the wallet's
        // coin position and has shrunk to under a hundredth of its size.
        Assert.All(coins, c => Assert.True(Vector3.Distance(c.Position, manager.GetCoinPosition()) < 0.5f && c.LocalScale.X < 0.01f));
        Assert.True(manager.currentCoins > balance);
        Assert.Equal(manager.currentCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.coinsBar[0].text);
        Assert.False(popup.ActiveSelf);
        Assert.True(manager.DailyTaskScreen.ActiveSelf, "the missions stay open");
        // A later sibling is drawn over an earlier one, so the wallet needs the higher index to
        // stay visible above the open missions.
        Assert.True(Find(game, "Canvas/Coins").Transform.GetSiblingIndex() > manager.DailyTaskScreen.Transform.GetSiblingIndex(),
            "the wallet is drawn over the missions, where the coins land");
    }

    [Fact]
    public void A_purchase_sweeps_the_shine_once_across_its_own_card_only()
    {
        using var game = new GameTestHost();
        Open(game, "Environment1");
        game.Host.AdvanceSeconds(1.2);
        UiRect card = Find(game, Cards + "Health").GetComponent<RectTransform>()!.ScreenRect;
        GameObject sweep = Find(game, Cards + "Health/Shine/Sweep");
        // The starting position is measured before the purchase; it has to lie outside the card,
        // or the crossing checked below would prove little.
        float rest = Centre(sweep).X;
        Assert.True(rest < card.XMin, "at rest the shine waits left of the card");

        Tap(game, Cards + "Health/Price");
        var seen = new List<float>();
        for (int frame = 0; frame < 45; frame++)
        {
            game.Host.Advance();
            seen.Add(Centre(sweep).X);
        }

        // Confirms that the tap really bought the upgrade, so the movement recorded above belongs
        // to a purchase.
        Assert.Equal(1, game.Runtime.Prefs.GetInt("HealthUpgradeIndex"));
        Assert.Contains(seen, x => x > card.XMin && x < card.XMax);
        // Comparing the positions with their sorted copy shows that the shine did not move back. A
        // second sweep would restart on the left: 10, 50, 90, 10 sorts to 10, 10, 50, 90 and
        // fails.
        Assert.Equal(seen.Order(), seen);
        Assert.True(seen[^1] > card.XMax, "the shine leaves on the right");
        // The other two cards' shines must still wait left of their own cards, each measured
        // against its own rectangle.
        Assert.All(new[] { "Damage", "Reload" }, track =>
            Assert.True(Centre(Find(game, Cards + track + "/Shine/Sweep")).X < Find(game, Cards + track).GetComponent<RectTransform>()!.ScreenRect.XMin));
    }
}
