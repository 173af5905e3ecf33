/*
 * Checks that Counters.Add clamps its sum instead of wrapping: 30 + -50 gives 0, and int.MaxValue
 * - 10 + 50 gives int.MaxValue.
 */
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Shared;

public sealed class CountersTests
{
    [Theory]
    [InlineData(200, 50, 250)]
    [InlineData(int.MaxValue - 10, 50, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(30, -50, 0)]
    [InlineData(0, int.MinValue, 0)]
    public void A_sum_stays_within_0_and_the_top_of_int(int count, int amount, int sum) =>
        Assert.Equal(sum, Counters.Add(count, amount));
}
