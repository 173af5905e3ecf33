/*
 * Checks that a Reward's texts match its current unit and amount, whether or not Prepare ran
 * before they changed.
 */
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Shared;

public sealed class RewardTextsTests
{
    [Fact]
    public void Prepared_texts_follow_a_later_change_of_the_unit_or_the_amount()
    {
        var reward = new Reward { unit = RewardType.Coins, reward = 75 };
        string unprepared = reward.EventName;
        reward.Prepare();
        string prepared = reward.EventName;

        reward.reward = 80;
        string moreCoins = reward.EventName;
        reward.unit = RewardType.Gun;

        Assert.Equal(["Reward:Coins:75", "Reward:Coins:75", "Reward:Coins:80", "Reward:Gun:80"], [unprepared, prepared, moreCoins, reward.EventName]);
        // Read while the unit is still Gun; the next assignment turns the notice into the coin
        // text.
        string unlocked = reward.Notice;
        (reward.unit, reward.reward) = (RewardType.Coins, 75);
        // Going back to 75 coins yields the very object prepared earlier, so the changes in
        // between did not discard it.
        Assert.Same(prepared, reward.EventName);
        Assert.Equal(("Gun Unlocked!", "You got 75 Coins!"), (unlocked, reward.Notice));
    }
}
