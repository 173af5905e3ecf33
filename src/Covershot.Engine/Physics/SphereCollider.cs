/*
 * Turns a radius and a scale into a Jitter sphere: LocalHalfExtents puts the scaled radius on all
 * three axes, and CreateShape reads it back from X, raised to at least PhysicsWorld.MinimumSize.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Covershot.Engine.Physics;

/// <summary>A sphere collider; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector3 SizeFields => new(radius, 0f, 0f);

    internal override Vector3 LocalHalfExtents(Vector3 scale, bool report) =>
        new(Positive(radius, "radius", report) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(LocalHalfExtents(scale, report: true).X, PhysicsWorld.MinimumSize));
}
