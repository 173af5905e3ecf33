using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

/// <summary>Marks an engaged enemy for the arrow drawn at the screen edge while the enemy is out of view.</summary>
/// <remarks>Switched on when the enemy starts its routine and off at its death; its position anchors the death effects.</remarks>
public sealed class OffscreenIndicator : Behaviour
{
    public float arrowSize = 0.06f;

    /// <summary>The markers switched on, in the order they were switched on.</summary>
    internal static readonly List<OffscreenIndicator> Enabled = [];

    private const int MostSwitchedOn = 64;

    // Made with the scene, ahead of the fight: this marker's arrow (the interface holding the arrows may still be
    // hidden) and room in the list of markers switched on.
    protected override void Awake()
    {
        FindObjectOfType<OffscreenArrows>(includeInactive: true)?.AddArrow();
        Enabled.EnsureCapacity(MostSwitchedOn);
    }

    protected override void OnEnable() => Enabled.Add(this);

    protected override void OnDisable() => Enabled.Remove(this);

    protected override void OnDestroy() => Enabled.Remove(this);
}
