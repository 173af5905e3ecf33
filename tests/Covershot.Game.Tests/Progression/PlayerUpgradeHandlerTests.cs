/*
 * Buys upgrades on the health, damage and reload tracks and checks the coins, stored prices,
 * labels, button views and the values that reach the player. BuildScene makes a small scene in
 * code and fills the fields that the tests read, so it has to run first, directly or through
 * StartScene. The tests then call the handler's button methods and let frames pass wherever a
 * button pulse has to end. Progress is checked in the saved preferences as well as in the live
 * objects, since a purchase has to change both.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using Covershot.Game.Tests.Player;

namespace Covershot.Game.Tests.Progression;

public sealed class PlayerUpgradeHandlerTests : IDisposable
{
    /// <summary>
    /// Child positions inside an upgrade control, set by the order in which BuildScene adds them:
    /// Icon 0, Title 1, Advertisement 2, Price 3.
    /// </summary>
    private const int PriceView = 3;
    private const int AdView = 2;

    private readonly GameTestHost game = new();
    /// <summary>
    /// These four stay null until BuildScene has run.
    /// </summary>
    private GameManager manager = null!;
    private PlayerUpgradeHandler upgrades = null!;
    private PlayerHealth health = null!;
    private FPS_Weapon weapon = null!;

    public void Dispose() => game.Dispose();

    /// <summary>A game scene with one level, a player holding one weapon, and the three upgrade controls
    /// (four children each, a shine on each, hands hidden).</summary>
    private void BuildScene()
    {
        var scene = game.Runtime.Scenes.ActiveScene;
        var level = new GameObject("Level1");
        level.SetActive(false);

        // The player gets only what the tracks act on: health for one, a weapon for the damage and
        // reload tracks.
        var fixture = new RigFixture(new RigOptions { Body = false, Weapon = "Gun", Health = true });
        health = fixture.Health!;
        weapon = fixture.Weapon!;

        var menu = new GameObject("Menu");
        // Hangs a new object with the wanted component under the menu, so that adding the menu to
        // the scene brings in every label, control and hand.
        T Child<T>(string name) where T : Component, new()
        {
            var go = new GameObject(name);
            go.Transform.SetParent(menu.Transform);
            return go.AddComponent<T>();
        }
        GameObject Control(string name)
        {
            GameObject control = Child<ParticleSystem>(name).GameObject;
            // The shine must not start by itself, or seeing it emit after a purchase would prove
            // nothing.
            control.GetComponent<ParticleSystem>()!.PlayOnAwake = false;
            // The order of these names decides the child positions that PriceView and AdView rely
            // on.
            foreach (string view in new[] { "Icon", "Title", "Advertisement", "Price" })
                new GameObject(view).Transform.SetParent(control.Transform);
            return control;
        }
        GameObject Hand(string name)
        {
            GameObject hand = Child<Image>(name).GameObject;
            // Hands start hidden, so a visible one was switched on by the handler or by the test.
            hand.SetActive(false);
            return hand;
        }

        upgrades = new GameObject("Upgrades").AddComponent<PlayerUpgradeHandler>();
        upgrades.healthUpgradePrice = Child<Text>("HealthPrice");
        upgrades.damageUpgradePrice = Child<Text>("DamagePrice");
        upgrades.reloadUpgradePrice = Child<Text>("ReloadPrice");
        upgrades.healthUpgradeLevel = Child<Text>("HealthLevel");
        upgrades.damageUpgradeLevel = Child<Text>("DamageLevel");
        upgrades.reloadUpgradeLevel = Child<Text>("ReloadLevel");
        upgrades.healthUpgradeButton = Control("Health");
        upgrades.damageUpgradeButton = Control("Damage");
        upgrades.reloadUpgradeButton = Control("Reload");
        upgrades.healthHand = Hand("HealthHand");
        upgrades.damageHand = Hand("DamageHand");
        upgrades.reloadHand = Hand("ReloadHand");

        manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.mainPlayer = fixture.Player;
        manager.UpgradeHandler = upgrades;
        manager.Levels = [new LevelDescription { level = level }];
        var tutorial = new GameObject("Tutorial");
        tutorial.Transform.SetParent(menu.Transform);
        manager.TutorialPanel = tutorial;
        // The roots enter the scene last, when every link is set, so no component starts with half
        // of its references.
        foreach (GameObject root in new[] { level, fixture.Player, menu, upgrades.GameObject, manager.GameObject }) scene.Add(root);
    }

    /// <summary>Builds the scene and waits past the first view check.</summary>
    private void StartScene(int? coins = null)
    {
        BuildScene();
        // The first frame runs before the coins are set, so the start-up of the game cannot
        // overwrite them. The wait comes after, so the view check sees the new balance. Without a
        // number the starting balance stays.
        game.Host.Advance();
        if (coins is { } c) SetCoins(c);
        game.Host.AdvanceSeconds(1.1);
    }

    /// <summary>
    /// Sets the live balance and passes the same number to SaveCoins, so that the two do not drift
    /// apart.
    /// </summary>
    private void SetCoins(int coins)
    {
        manager.currentCoins = coins;
        manager.SaveCoins(coins);
    }

    private GameObject[] Controls => [upgrades.healthUpgradeButton!, upgrades.damageUpgradeButton!, upgrades.reloadUpgradeButton!];

    /// <summary>
    /// Tells which view a control shows: (true, false) means the price is visible and the
    /// advertisement hidden.
    /// </summary>
    private static (bool Price, bool Ad) Views(GameObject control) =>
        (control.Transform.GetChild(PriceView).GameObject.ActiveSelf, control.Transform.GetChild(AdView).GameObject.ActiveSelf);

    [Fact]
    public void A_fresh_install_shows_the_first_prices_and_levels_and_with_200_coins_every_price_view()
    {
        StartScene();

        Assert.Equal(["200", "100", "150"], new[] { upgrades.healthUpgradePrice!, upgrades.damageUpgradePrice!, upgrades.reloadUpgradePrice! }.Select(t => t.text));
        Assert.All(new[] { upgrades.healthUpgradeLevel!, upgrades.damageUpgradeLevel!, upgrades.reloadUpgradeLevel! }, t => Assert.Equal("LEVEL 1", t.text));
        Assert.Equal((1f, 1f, 1f), (upgrades.currentHealth, upgrades.currentDamage, upgrades.currentReloadSpeed));
        // The starting 200 coins cover 200, 100 and 150. For health the balance equals the price,
        // so equality counts as affordable.
        Assert.All(Controls, control => Assert.Equal((true, false), Views(control)));
        // Any warning or error would mean that the built scene lacks something the handler needs.
        Assert.DoesNotContain(game.LogLines.Lines, line => line.Level != LogLevel.Info);
    }

    [Fact]
    public void Buying_health_with_200_coins_takes_them_all_raises_the_track_and_turns_every_control_to_its_advertisement()
    {
        StartScene();
        // The hand is switched on by the test so that its being hidden at the end can be put down
        // to the purchase.
        upgrades.healthHand!.SetActive(true);

        upgrades.UpgradeHealthCoin();

        float raised = 1f + upgrades.healthUpgradeValue;
        Assert.Equal(0, manager.currentCoins);
        Assert.Equal(0, game.Runtime.Prefs.GetInt("CurrentCoins"));
        Assert.Equal(raised, game.Runtime.Prefs.GetFloat("CurrentHealth"));
        // A purchase lifts the current health along with the maximum.
        Assert.Equal((raised, raised), (health.totalHealth, health.currentHealth));
        Assert.Equal(400, game.Runtime.Prefs.GetInt("HealthUpgradeCost"));
        // The index counts purchases from zero while the label counts levels from one, so index 1
        // goes with LEVEL 2.
        Assert.Equal(1, game.Runtime.Prefs.GetInt("HealthUpgradeIndex"));
        Assert.Equal(("400", "LEVEL 2"), (upgrades.healthUpgradePrice!.text, upgrades.healthUpgradeLevel!.text));
        Assert.Equal("Upgrade:Health:Level2", game.DesignEvents()[^1]);
        // With 0 coins left no track can be paid for, so the two controls that were not pressed
        // have to change their view too.
        Assert.All(Controls, control => Assert.Equal((false, true), Views(control)));
        Assert.True(upgrades.healthUpgradeButton!.GetComponent<ParticleSystem>()!.IsEmitting);
        Assert.False(upgrades.healthHand.ActiveSelf);
    }

    // track, purchases already made, the stored price after them
    public static TheoryData<string, int, int> Prices => new()
    {
        { "Health", 0, 200 }, { "Health", 1, 400 }, { "Health", 2, 600 }, { "Health", 5, 1200 },
        { "Damage", 0, 100 }, { "Damage", 1, 205 }, { "Damage", 2, 315 }, { "Damage", 3, 430 }, { "Damage", 4, 550 }, { "Damage", 5, 675 },
        { "Reload", 0, 150 }, { "Reload", 1, 300 }, { "Reload", 2, 450 }, { "Reload", 5, 900 },
    };

    /// <summary>A track's coin button, its labels, what one purchase adds and the value its consumer on the player reads.</summary>
    private (Action Buy, Text Price, Text Level, float Step, Func<float> Consumer) Track(string track) => track switch
    {
        "Health" => (upgrades.UpgradeHealthCoin, upgrades.healthUpgradePrice!, upgrades.healthUpgradeLevel!, upgrades.healthUpgradeValue, () => health.totalHealth),
        "Damage" => (upgrades.UpgradeDamageCoin, upgrades.damageUpgradePrice!, upgrades.damageUpgradeLevel!, upgrades.damageUpgradeValue, () => weapon.bulletDamage),
        "Reload" => (upgrades.UpgradeReloadCoin, upgrades.reloadUpgradePrice!, upgrades.reloadUpgradeLevel!, upgrades.reloadUpgradeValue, () => weapon.reloadMultiplier),
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "no such upgrade track"),
    };

    /// <summary>
    /// Health grows by 200 and reload by 150 with each purchase. The damage step itself grows by 5:
    /// 105, 110, 115, 120, 125, which takes the price from 100 through 205, 315, 430 and 550 to
    /// 675.
    /// </summary>
    [Theory, MemberData(nameof(Prices))]
    public void Each_purchase_raises_the_price_by_the_tracks_rule_and_only_damage_logs_it(string track, int purchases, int price)
    {
        // 5000 coins outlast the dearest row: five health purchases cost 200 + 400 + 600 + 800 +
        // 1000 = 3000.
        StartScene(coins: 5000);
        (Action buy, Text priceLabel, Text levelLabel, float step, Func<float> consumer) = Track(track);
        string costKey = track + "UpgradeCost";

        int paid = 0;
        float value = 1f;
        for (int i = 0; i < purchases; i++)
        {
            // The price is read before the purchase, because buying replaces it with the next one.
            paid += game.Runtime.Prefs.GetInt(costKey);
            buy();
            // The step is added once per purchase instead of being multiplied, since floats may
            // round differently and the comparison below is exact.
            value += step;
            // Half a second lets the button pulse end; a press during the pulse would buy nothing.
            game.Host.AdvanceSeconds(0.5);
        }

        Assert.Equal(price, game.Runtime.Prefs.GetInt(costKey));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), priceLabel.text);
        Assert.Equal("LEVEL " + (purchases + 1), levelLabel.text);
        Assert.Equal(5000 - paid, manager.currentCoins);
        // With no purchase there is no raised value, logged price or upgrade event to look for.
        if (purchases > 0)
        {
            Assert.Equal(value, consumer());
            // Comparing with the condition checks both sides: the line has to be there for damage
            // and absent for health and reload.
            Assert.Equal(track == "Damage", game.LogLines.Contains(LogLevel.Info, "Calculated value: " + price));
            Assert.Equal($"Upgrade:{track}:Level{purchases + 1}", game.DesignEvents()[^1]);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_second_press_during_the_real_time_pulse_buys_nothing_even_when_the_game_is_frozen(float timeScale)
    {
        StartScene(coins: 1000);
        // A time scale of 0 freezes game time, so the pulse can only end if it runs on real time.
        game.Runtime.Time.TimeScale = timeScale;

        upgrades.UpgradeReloadCoin();
        upgrades.UpgradeReloadCoin();
        game.Host.AdvanceSeconds(0.3);
        // This third press comes 0.3 seconds into the pulse and must be ignored like the second.
        upgrades.UpgradeReloadCoin();

        // Three presses, one purchase: 1000 - 150 = 850 coins, and the price has risen from 150 to
        // 300.
        Assert.Equal((850, 300, 1), (manager.currentCoins, game.Runtime.Prefs.GetInt("ReloadUpgradeCost"), game.Runtime.Prefs.GetInt("ReloadUpgradeIndex")));
        Assert.True(upgrades.isReloadUpgrading);
        Assert.Equal(1f + upgrades.reloadUpgradeValue, weapon.reloadMultiplier);

        // Half a second has now passed since the first press, enough for the pulse to end and the
        // button to return to its normal size.
        game.Host.AdvanceSeconds(0.2);

        Assert.False(upgrades.isReloadUpgrading);
        Assert.Equal(System.Numerics.Vector3.One, upgrades.reloadUpgradeButton!.Transform.LocalScale);
        upgrades.UpgradeReloadCoin();
        // The track sells again: 850 - 300 = 550 coins, with the next price at 450.
        Assert.Equal((550, 450), (manager.currentCoins, game.Runtime.Prefs.GetInt("ReloadUpgradeCost")));
    }

    // balance when the advertisement pays, balance after the health upgrade it pays for
    [Theory]
    [InlineData(300, 100)]
    [InlineData(200, 0)]
    [InlineData(150, 150)]
    public void An_advertisement_paid_upgrade_takes_the_price_only_when_the_balance_covers_it(int coins, int left)
    {
        StartScene(coins: coins);

        upgrades.UpgradeHealthRVideo();
        // The track is marked busy as soon as the advertisement is asked for, before anything has
        // been bought.
        Assert.True(upgrades.isHealthUpgrading);
        // The paying advertisement hands over to the upgrade.
        upgrades.upgradeHealth();
        game.Host.AdvanceSeconds(0.5);

        // The price is 200: 300 leaves 100 and 200 leaves 0, while 150 does not cover it and stays
        // whole. The level and the price rise in all three cases.
        Assert.Equal(left, manager.currentCoins);
        Assert.Equal(400, game.Runtime.Prefs.GetInt("HealthUpgradeCost"));
        Assert.Equal("LEVEL 2", upgrades.healthUpgradeLevel!.text);
        Assert.False(upgrades.isHealthUpgrading);
    }

    // coins after a loss, the hand shown (null: none)
    [Theory]
    [InlineData(120, "DamageHand")]
    [InlineData(160, "ReloadHand")]
    [InlineData(200, "HealthHand")]
    [InlineData(99, null)]
    public void After_a_loss_the_hand_points_at_the_first_affordable_track(int coins, string? hand)
    {
        // All of this is stored before the scene is built, because the hand is already chosen
        // during the first frame.
        var prefs = game.Runtime.Prefs;
        prefs.SetInt("FirstTime", 1);
        prefs.SetInt("HealthUpgradeCost", 200);
        prefs.SetInt("DamageUpgradeCost", 100);
        prefs.SetInt("ReloadUpgradeCost", 150);
        prefs.SetInt("CurrentCoins", coins);
        prefs.SetInt("Tutorial", 1);
        prefs.SetInt("ShowUpgrade", 1);

        BuildScene();
        game.Host.Advance();

        Assert.True(game.LogLines.Contains(LogLevel.Info, "Show Hand"));
        GameObject[] hands = [upgrades.healthHand!, upgrades.damageHand!, upgrades.reloadHand!];
        // The order of choice is health, reload, damage. With 160 coins both reload (150) and
        // damage (100) are affordable and reload wins; 120 leaves only damage, 200 reaches health,
        // and 99 reaches none.
        Assert.Equal(hand is null ? [] : [hand], hands.Where(h => h.ActiveSelf).Select(h => h.Name));

        // Buying on one track has to clear the hand of any other, so all three are checked
        // whichever was shown.
        upgrades.UpgradeDamageCoin();
        Assert.All(hands, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void An_unlinked_handler_says_once_what_is_missing_and_still_sells()
    {
        // The complete scene is built as well, so the bare handler has a game manager and a player
        // to sell to.
        BuildScene();
        var bare = new GameObject("BareUpgrades").AddComponent<PlayerUpgradeHandler>();
        var shortControl = new GameObject("ShortControl");
        // One child is too few for the view positions 2 and 3, which calls for a warning different
        // from that for a missing link.
        new GameObject("Only").Transform.SetParent(shortControl.Transform);
        bare.healthUpgradeButton = shortControl;
        game.Runtime.Scenes.ActiveScene.Add(shortControl);
        game.Runtime.Scenes.ActiveScene.Add(bare.GameObject);
        game.Host.Advance();
        SetCoins(10_000);

        bare.UpgradeHealthCoin();
        bare.UpgradeDamageCoin();
        bare.UpgradeReloadCoin();
        // The calls from here on touch missing links again, or the absent advertising manager, so
        // a warning given at each use would push the count below too high.
        bare.UpgradeReloadRVideo();
        bare.ShowRandomHand();
        game.Host.AdvanceSeconds(2);
        bare.UpgradeDamageCoin();

        string[] warnings = [.. game.LogLines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line)];
        // Three prices, three level labels, three buttons and three hands make twelve links. Only
        // the health button is set, which leaves eleven warnings, one for each missing link.
        Assert.Equal(11, warnings.Count(w => w.Contains("BareUpgrades: PlayerUpgradeHandler.", StringComparison.Ordinal) && w.Contains("is not set", StringComparison.Ordinal)));
        Assert.Contains(warnings, w => w.EndsWith("ShortControl: PlayerUpgradeHandler.healthUpgradeButton needs children 3 (price view) and 2 (advertisement view); it has 1.", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("no advertising manager", StringComparison.Ordinal));
        // Damage was bought twice, 100 to 205 to 315, so missing labels and buttons do not stop a
        // sale.
        Assert.Equal(315, game.Runtime.Prefs.GetInt("DamageUpgradeCost"));
        // No frame has run since the last purchase: without a button to pulse, the track must not
        // stay marked busy.
        Assert.False(bare.isDamageUpgrading);
    }
}
