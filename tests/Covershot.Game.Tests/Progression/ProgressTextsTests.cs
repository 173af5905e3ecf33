/*
 * Checks that progress and description texts come out the same whether they were prepared in
 * advance or fall outside what was prepared.
 */
using Covershot.Game.Progression;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Progression;

public sealed class ProgressTextsTests
{
    private static Mission Kills(int required) => new() { missionType = MissionTypes.kills, requiredAmount = required };

    [Theory]
    [InlineData(5, 3, 3, "3/5")]
    [InlineData(5, 3, 3 + ProgressTexts.Headroom, "67/5")]
    [InlineData(5, 3, 4 + ProgressTexts.Headroom, "68/5")]
    [InlineData(5, 3, 2, "2/5")]
    [InlineData(10, 3, 4, "4/10")]
    public void A_count_reads_the_same_inside_or_outside_the_prepared_ones_and_for_another_mission(int required, int preparedFrom, int progress, string shown)
    {
        var texts = new ProgressTexts();
        // Preparation starts at progress 3 for a mission of five. The rows lie on both sides of
        // the two ends: 2 is below the start, and with a headroom of 64 the counts 67 and 68 test
        // the upper end. The last row asks for another mission.
        texts.Prepare(Kills(5), preparedFrom);

        Assert.Equal(shown, texts.Of(Kills(required), progress));
        Assert.Equal($"Complete {required} kills.", texts.DescriptionOf(Kills(required)));
    }

    [Fact]
    public void Prepared_again_for_a_new_mission_the_texts_follow_it()
    {
        var texts = new ProgressTexts();
        texts.Prepare(Kills(5), 4);
        var headshots = new Mission { missionType = MissionTypes.headshots, requiredAmount = 3 };

        // The second preparation must leave nothing of the kills mission behind.
        texts.Prepare(headshots, 0);

        Assert.Equal(("1/3", "Complete 3 headshots."), (texts.Of(headshots, 1), texts.DescriptionOf(headshots)));
    }
}
