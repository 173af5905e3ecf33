using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

/// <summary>Marks an engaged enemy for the arrow drawn at the screen edge while the enemy is out of view.</summary>
/// <remarks>Switched on when the enemy starts its routine and off at its death; its position anchors the death effects.</remarks>
public sealed class OffscreenIndicator : Behaviour
{
    public float arrowSize = 0.06f;

    /// <summary>The markers switched on, in the order they were switched on.</summary>
    internal static readonly List<OffscreenIndicator> Enabled = [];

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable() => Enabled.Remove(this);

    protected override void OnDestroy() => Enabled.Remove(this);
}
