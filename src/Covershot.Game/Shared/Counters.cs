namespace Covershot.Game.Shared;

/// <summary>Arithmetic of the game's counters (coins, prices, won levels, purchases): none of them is ever negative, and
/// a sum that would pass the top of <see cref="int"/> stops there instead of wrapping to a negative number.</summary>
public static class Counters
{
    /// <summary>The most coins one payment of the content may make (a level's reward, a mission's or a day's coins): far
    /// below the top of the balance, so that twice it (the win screen's doubled label) is still a plain number.</summary>
    public const int MaxPayment = 1_000_000;

    /// <returns><paramref name="count"/> plus <paramref name="amount"/>, held within 0 and <see cref="int.MaxValue"/>.</returns>
    public static int Add(int count, int amount) => (int)Math.Clamp((long)count + amount, 0L, int.MaxValue);
}
