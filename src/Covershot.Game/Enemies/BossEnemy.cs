using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

/// <summary>Marks the boss of a level: the interface shows its health while it stands.</summary>
public sealed class BossEnemy : Behaviour
{
    /// <summary>The name over the boss's health bar.</summary>
    public string title = "BOSS";
}
