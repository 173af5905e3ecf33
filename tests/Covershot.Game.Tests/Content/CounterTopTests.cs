/*
 * Loads the first environment with int counters stored at or just below int.MaxValue, does one
 * thing that pays, advances or upgrades, and reads the counter back from the preferences. The
 * values must be stored before the scene loads, which Open takes care of. A counter has to stop at
 * the top, while the level title, which shows one more than the counter, has to go past it.
 */
using Covershot.Engine.Content;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Content;

/// <summary>The first environment of the repository's content on a store whose counters are near the top of int.</summary>
public sealed class CounterTopTests : IDisposable
{
    private const int Top = int.MaxValue;

    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The caller's values are stored after the two flags, so a test could override those as well.
    /// Then the scene is loaded and one frame runs before the static instance is read.
    /// </summary>
    private GameManager Open(params (string Key, int Value)[] stored)
    {
        game.Runtime.Prefs.SetInt("FirstTime", 1);
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        foreach ((string key, int value) in stored) game.Runtime.Prefs.SetInt(key, value);
        game.Runtime.Scenes.AddSource(new ContentSceneSource(RepositoryContent.Library));
        game.Runtime.Scenes.LoadScene("Environment1");
        game.Host.Advance();
        return GameManager.instance!;
    }

    // what is stored, what happens, the counter then and its value: each sum stops at the top instead of wrapping negative
    public static TheoryData<(string, int)[], string, string, int> Sums => new()
    {
        { [("CurrentCoins", Top - 10)], "win", "CurrentCoins", Top },
        { [("CurrentCoins", Top - 60)], "win and 2x", "CurrentCoins", Top },
        { [("CurrentCoins", Top - 1)], "mission coins", "CurrentCoins", Top },
        { [("GameLevel", Top)], "advance", "GameLevel", Top },
        { [("CurrentCoins", Top), ("HealthUpgradeCost", Top - 100)], "health upgrade", "HealthUpgradeCost", Top },
        { [("CurrentCoins", Top), ("ReloadUpgradeCost", Top - 1)], "reload upgrade", "ReloadUpgradeCost", Top },
        { [("CurrentCoins", Top), ("DamageUpgradeCost", Top - 500), ("DamageUpgradeIndex", Top)], "damage upgrade", "DamageUpgradeCost", Top },
        { [("CurrentCoins", Top), ("DamageUpgradeIndex", Top)], "damage upgrade", "DamageUpgradeIndex", Top },
    };

    /// <summary>
    /// Worked example: Top - 1 plus 300 mission coins would wrap to -2147483350 in plain int
    /// arithmetic; the expected value is 2147483647.
    /// </summary>
    [Theory, MemberData(nameof(Sums))]
    public void A_counter_at_the_top_of_int_stays_there(IEnumerable<(string, int)> stored, string action, string key, int expected)
    {
        GameManager manager = Open([.. stored]);

        // A new action text in the table needs its own case here, as an unlisted one does nothing.
        switch (action)
        {
            case "win":
                manager.GiveLevelCoins();
                break;
            // Two payments in a row, which together must fill the 60 coins left below the top.
            case "win and 2x":
                manager.GiveLevelCoins();
                manager.RewardedCoins();
                break;
            case "mission coins":
                RewardHandler.instance!.GetReward(new Reward { unit = RewardType.Coins, reward = 300 });
                break;
            case "advance":
                LevelCatalog.AdvanceAfterWin(game.Runtime, game.Runtime.Log);
                break;
            // The upgrade rows store a balance of Top, so even a cost close to the top can be paid
            // and the upgrade goes through.
            case "health upgrade":
                manager.UpgradeHandler!.upgradeHealth();
                break;
            case "reload upgrade":
                manager.UpgradeHandler!.upgradeReload();
                break;
            // Two rows share this action: one watches the cost and the other the index, since both
            // grow with an upgrade.
            case "damage upgrade":
                manager.UpgradeHandler!.upgradeDamage();
                break;
        }

        // The value is read from the preferences, so it is the stored counter that is checked.
        Assert.Equal(expected, game.Runtime.Prefs.GetInt(key));
        // Rows that watch another counter still must not leave the balance negative.
        Assert.True(manager.currentCoins >= 0);
    }

    [Fact]
    public void The_title_after_the_most_won_levels_int_holds_counts_on()
    {
        // The title counts from 1, so the stored 2147483647 must read 2147483648, which an int sum
        // would turn into -2147483648. The label in the scene and the catalogue's own method are
        // both checked.
        Open(("GameLevel", Top));

        Assert.Equal("LEVEL 2147483648", GameManager.instance!.LevelNumber[0].text);
        Assert.Equal("LEVEL 2147483648", LevelCatalog.Title(0, Top));
    }
}
