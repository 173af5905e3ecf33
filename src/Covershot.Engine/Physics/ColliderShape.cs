using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

/// <summary>A collider's shape inside the simulation, placed in its body's frame; it carries what the filters read.</summary>
internal sealed class ColliderShape(RigidBodyShape shape, Collider owner, JVector offset, JMatrix orientation)
    : TransformedShape(shape, offset, orientation)
{
    public readonly Collider Owner = owner;

    // Copies the filters read on the stepping thread, refreshed before each step.
    public int Layer;
    public bool IsTrigger;

    /// <summary>The body's component, or null for a static collider.</summary>
    public Rigidbody? Body;
}
