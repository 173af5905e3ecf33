/*
 * Checks that a fixed-size pool hands out no more than it holds, counts what is idle and refuses
 * an item returned twice.
 */
using Covershot.Engine.Pooling;

namespace Covershot.Engine.Tests.Pooling;

public sealed class PoolTests
{
    private sealed class Shell : IPooled
    {
        public bool InPool { get; set; }
        public int Takes;
        public void OnTake() => Takes++;
        public void OnReturn() { }
    }

    // takes, returns, idle afterwards, for a pool of 3; taking past its size fails and nothing grows
    public static TheoryData<int, int, int> Traffic => new() { { 0, 0, 3 }, { 3, 0, 0 }, { 3, 3, 3 }, { 5, 0, 0 } };

    /// <summary>
    /// In the case of 5 takes the last two fail and add nothing to the list, leaving three shells
    /// taken. Returns index into that list, so a new row must not return more than it really took.
    /// </summary>
    [Theory, MemberData(nameof(Traffic))]
    public void Idle_count_follows_takes_and_returns(int takes, int returns, int idle)
    {
        var pool = new Pool<Shell>(3, () => new Shell());
        var taken = new List<Shell>();
        for (int i = 0; i < takes; i++)
            if (pool.TryTake(out Shell? shell)) taken.Add(shell);
        for (int i = 0; i < returns; i++) pool.Return(taken[i]);

        Assert.Equal(idle, pool.IdleCount);
    }

    [Fact]
    public void A_double_return_is_caught()
    {
        var pool = new Pool<Shell>(1, () => new Shell());
        // The first return must succeed, so that only the second can throw.
        Assert.True(pool.TryTake(out Shell? shell));
        pool.Return(shell);
        Assert.Throws<InvalidOperationException>(() => pool.Return(shell));
    }
}
