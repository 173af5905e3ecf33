using System.Numerics;

namespace Covershot.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
{
    public Vector3 point { get; } = point;

    /// <summary>Points from the other collider toward this one.</summary>
    public Vector3 normal { get; } = normal;

    /// <summary>Negative while the colliders overlap.</summary>
    public float separation { get; } = separation;

    public Collider thisCollider { get; } = thisCollider;
    public Collider otherCollider { get; } = otherCollider;
}
