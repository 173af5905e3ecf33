namespace Covershot.Game.Shared;

/// <summary>The kind of a mission or calendar reward; the names also appear in texts and event names.</summary>
public enum RewardType
{
    Coins = 0,
    Bullet = 1,
    Gun = 2,
}
