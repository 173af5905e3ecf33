using Covershot.Engine.Content;
using Covershot.Engine.Rendering;

namespace Covershot.Game.Shared;

/// <summary>A reward of the daily missions and the reward calendar.</summary>
[Serializable]
public sealed class Reward : IContentCheck
{
    public RewardType unit;

    /// <summary>Coins for <see cref="RewardType.Coins"/>, otherwise the index of the bullet type or weapon to unlock.</summary>
    public int reward;

    public bool isDone;

    public Picture? sprite;

    /// <summary>Coins within one payment's limit; an index to unlock is never negative.</summary>
    public string? Validate() => unit switch
    {
        RewardType.Coins when reward is < 0 or > Counters.MaxPayment => $"reward is {reward} coins; a reward pays 0 to {Counters.MaxPayment} coins",
        not RewardType.Coins when reward < 0 => $"reward is {reward}; a {unit} reward unlocks the item of that index, 0 or more",
        _ => null,
    };
}
