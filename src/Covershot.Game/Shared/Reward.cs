using Covershot.Engine.Rendering;

namespace Covershot.Game.Shared;

/// <summary>A reward of the daily missions and the reward calendar.</summary>
[Serializable]
public sealed class Reward
{
    public RewardType unit;

    /// <summary>Coins for <see cref="RewardType.Coins"/>, otherwise the index of the bullet type or weapon to unlock.</summary>
    public int reward;

    public bool isDone;

    public Picture? sprite;
}
