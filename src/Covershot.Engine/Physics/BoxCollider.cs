/*
 * Turns the size field and the object's scale into half extents, and those into a Jitter2 box
 * shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Covershot.Engine.Physics;

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in the object's local space.</summary>
    public Vector3 size = Vector3.One;

    internal override Vector3 SizeFields => size;

    internal override Vector3 LocalHalfExtents(Vector3 scale, bool report) =>
        new Vector3(Positive(size.X, "size", report), Positive(size.Y, "size", report), Positive(size.Z, "size", report)) * scale * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        // Half extents are doubled back because BoxShape takes full side lengths; the maximum
        // works per axis, so one thin side is raised to MinimumSize without changing the others.
        Vector3 full = Vector3.Max(LocalHalfExtents(scale, report: true) * 2f, new Vector3(PhysicsWorld.MinimumSize));
        return new BoxShape(full.X, full.Y, full.Z);
    }
}
