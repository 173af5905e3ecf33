using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Flow;

/// <summary>Keeps the object's world rotation (and optionally its position) as it was at start while its parent moves.</summary>
public sealed class FixedRotation : Behaviour
{
    public Quaternion FixedValue = Quaternion.Identity;
    public Vector3 FixedPosition;
    public bool keepPosition;

    protected override void Start()
    {
        FixedValue = Transform.Rotation;
        if (keepPosition) FixedPosition = Transform.Position;
    }

    protected override void LateUpdate()
    {
        Transform.Rotation = FixedValue;
        if (keepPosition) Transform.Position = FixedPosition;
    }
}
