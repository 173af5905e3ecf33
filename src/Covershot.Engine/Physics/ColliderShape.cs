using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

/// <summary>A collider's shape inside the simulation, placed in its body's frame; it carries what the filters read.</summary>
/// <remarks>A shape serves one record for the record's whole life: a destroyed collider's shape is dropped with it.</remarks>
internal sealed class ColliderShape(RigidBodyShape shape, ColliderRecord owner, JVector offset, JMatrix orientation)
    : TransformedShape(shape, offset, orientation)
{
    public readonly ColliderRecord Owner = owner;

    // Copies the filters read on the stepping thread, refreshed before each step.
    public int Layer;
    public bool IsTrigger;

    /// <summary>The record of the body the shape is part of, or null for a static collider.</summary>
    public BodyRecord? Body;

    /// <summary>Made ahead and never in the simulation: it takes its id when it first enters.</summary>
    public bool Ahead;

    public Collider Collider => Owner.Component;
}
