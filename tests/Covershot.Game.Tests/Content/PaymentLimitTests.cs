/*
 * Puts one component into a scene of one object, validates the library and compares the whole
 * report. Coins, from a level or a reward, may be 0 to 1000000. For a Gun or Bullet reward the
 * number is the index of an item, so the coin limit does not apply, but it may not be negative.
 */
using Covershot.Engine.Content;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Content;

/// <summary>The content check of coin amounts: no payment of the designer data can carry a balance round.</summary>
public sealed class PaymentLimitTests
{
    /// <summary>
    /// The table states one level while the first row has three, and its report is still empty:
    /// validation alone does not compare these counts.
    /// </summary>
    private const string GameJson = """{ "type": "InitGameData", "TotalEnvironments": 1, "EnvironmentLevels": [1], "EnvironmentSceneNames": ["Test"] }""";

    // a component of scenes/Test.json's only object, and the report expected
    public static TheoryData<string, string> Components => new()
    {
        { """{ "type": "GameManager", "Levels": [ { "levelReward": 50 }, { "levelReward": 1000000 }, { "levelReward": 0 } ] }""", "" },
        { """{ "type": "GameManager", "Levels": [ { "levelReward": 50 }, { "levelReward": 2147483647 } ] }""",
            "scenes/Test.json: A.GameManager.Levels[1]: levelReward is 2147483647; a level pays 0 to 1000000 coins\n" },
        { """{ "type": "GameManager", "Levels": [ { "levelReward": -50 } ] }""",
            "scenes/Test.json: A.GameManager.Levels[0]: levelReward is -50; a level pays 0 to 1000000 coins\n" },
        { """{ "type": "DailyRewards", "rewards": [ { "unit": "Coins", "reward": 1000001 }, { "unit": "Gun", "reward": 3 } ] }""",
            "scenes/Test.json: A.DailyRewards.rewards[0]: reward is 1000001 coins; a reward pays 0 to 1000000 coins\n" },
        { """{ "type": "DailyRewards", "defaultReward": { "unit": "Bullet", "reward": -1 } }""",
            "scenes/Test.json: A.DailyRewards.defaultReward: reward is -1; a Bullet reward unlocks the item of that index, 0 or more\n" },
        { """{ "type": "DailyMission", "EasyMissions": [ { "reward": { "unit": "Coins", "reward": 2000000000 } } ] }""",
            "scenes/Test.json: A.DailyMission.EasyMissions[0].reward: reward is 2000000000 coins; a reward pays 0 to 1000000 coins\n" },
    };

    /// <summary>
    /// The rows sit on the edges: 0 and 1000000 pass, and 1000001 is reported. The Gun reward in
    /// that same row adds no line.
    /// </summary>
    [Theory, MemberData(nameof(Components))]
    public void A_coin_amount_beyond_one_payment_is_one_line_of_the_report(string component, string expected)
    {
        ContentLibrary library = ContentLibrary.FromTexts(
            [
                new(ContentLibrary.GameFile, GameJson),
                new("scenes/Test.json", $$"""{ "objects": [ { "name": "A", "components": [ {{component}} ] } ] }"""),
            ],
            new ContentTypes(typeof(GameManager).Assembly));

        // The comparison is exact, with the line break that ends each line; an empty text means
        // nothing was reported.
        Assert.Equal(expected, library.Validate().ToString());
    }
}
