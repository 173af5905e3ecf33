/*
 * Checks the text a mission row shows for its reward. A coin reward shows its amount, with the
 * word Coins added when names are on; an item shows its number, or just its kind when names are
 * on.
 */
using Covershot.Engine.Ui;
using Covershot.Game.Progression;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Progression;

/// <summary>The words a mission row shows for what it pays.</summary>
public sealed class DailyMissionRewardLabelTests
{
    [Theory]
    [InlineData(RewardType.Coins, 250, false, "250")]
    [InlineData(RewardType.Coins, 250, true, "250 Coins")]
    [InlineData(RewardType.Bullet, 2, false, "2")]
    [InlineData(RewardType.Bullet, 2, true, "Bullet")]
    [InlineData(RewardType.Gun, 3, true, "Gun")]
    public void A_row_names_coins_by_their_amount_and_an_item_by_its_number_or_its_kind(RewardType unit, int amount, bool withName, string shown)
    {
        using var game = new GameTestHost();
        DailyMissionUI row = game.Add<DailyMissionUI>(r =>
        {
            r.showRewardName = withName;
            r.reward = new Reward { unit = unit, reward = amount };
        });
        // Until this text exists nothing can be written to it, so the label asserted below comes
        // from the explicit Initialize call.
        row.textReward = row.GameObject.AddComponent<Text>();

        row.Initialize();

        Assert.Equal(shown, row.textReward.text);
    }
}
