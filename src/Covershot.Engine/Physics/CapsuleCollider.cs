using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Covershot.Engine.Physics;

/// <summary>A capsule collider: a cylinder with round caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;

    /// <summary>The whole length, caps included; a height below twice the radius makes a sphere.</summary>
    public float height = 2f;

    /// <summary>The axis the capsule lies along: 0 X, 1 Y, 2 Z.</summary>
    public int direction = 1;

    private static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    internal override Vector3 SizeFields => new(radius, height, direction);

    internal override Quaternion AxisRotation => direction switch
    {
        0 => YToX,
        2 => YToZ,
        _ => Quaternion.Identity,
    };

    internal override Vector3 LocalHalfExtents(Vector3 scale, bool report)
    {
        (float along, float across) = direction switch
        {
            0 => (scale.X, MathF.Max(scale.Y, scale.Z)),
            2 => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float r = Positive(radius, "radius", report) * across;
        float h = MathF.Max(Positive(height, "height", report) * along, 2f * r);
        return new Vector3(r, h * 0.5f, r);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        Vector3 half = LocalHalfExtents(scale, report: true);
        float r = MathF.Max(half.X, PhysicsWorld.MinimumSize);
        return new CapsuleShape(r, MathF.Max(0f, (2f * half.Y) - (2f * r)));
    }
}
