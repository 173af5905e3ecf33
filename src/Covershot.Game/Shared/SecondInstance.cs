namespace Covershot.Game.Shared;

/// <summary>What a component does when its static slot is already held by another live instance.</summary>
public enum SecondInstance
{
    /// <summary>It destroys its own object and leaves the slot to the first.</summary>
    DestroysItself = 0,

    /// <summary>It stays alive and works, but the slot keeps the first.</summary>
    LivesOn = 1,

    /// <summary>It takes the slot: the newest instance is the one that counts (one per scene).</summary>
    TakesOver = 2,
}
