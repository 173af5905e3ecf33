using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

/// <summary>Marks an enemy's head object; nothing reacts to it yet.</summary>
public sealed class EnemyHead : Behaviour
{
    public float forceMultiplier;

    public void HeadShotEffect() { }
}
