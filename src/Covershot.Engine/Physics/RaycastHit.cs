using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Physics;

/// <summary>What a ray cast or sweep hit.</summary>
public struct RaycastHit
{
    public Collider collider;

    /// <summary>The hit point on the collider's surface, in world space.</summary>
    public Vector3 point;

    /// <summary>The surface normal at <see cref="point"/>, pointing away from the collider.</summary>
    public Vector3 normal;

    /// <summary>How far the ray (or the swept shape) travelled; 0 when it started inside the collider.</summary>
    public float distance;

    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit body, or of the collider when it has none.</summary>
    public readonly Transform? transform => collider is null ? null : (rigidbody?.Transform ?? collider.Transform);
}
