using System.Numerics;
using Jitter2.Dynamics;

namespace Covershot.Engine.Physics;

/// <summary>What a physics world keeps for one <see cref="Collider"/>: its shape, the body it is part of, and what it
/// was built from.</summary>
internal sealed class ColliderRecord : PhysicsRecord
{
    private Collider? component;

    public ColliderRecord() => Clear();

    public Collider Component => component ?? throw new InvalidOperationException($"Collider record {Slot} is free.");

    public ColliderShape? Shape;

    /// <summary>The body holding the shape of a collider without a <see cref="Rigidbody"/>.</summary>
    public RigidBody? StaticBody;
    public BodyRecord? Owner;

    // The shape (and static body) kept out of the simulation while the collider is off, for reuse when it comes back.
    public ColliderShape? SpareShape;
    public RigidBody? SpareStaticBody;
    public bool Registered;
    public bool Dirty;

    /// <summary>The place in the world's list of colliders in the simulation, or -1.</summary>
    public int Index;

    /// <summary>Given in the order colliders first enter the simulation, never again: it orders the two sides of a
    /// pair. Zero until then.</summary>
    public int Id;
    public Vector3 BuiltCenter;
    public Vector3 BuiltSize;
    public Vector3 BuiltScale;
    public Vector3 StaticPosition;
    public Quaternion StaticRotation;
    public Vector3 RelativeOffset;
    public Quaternion RelativeTurn;

    public void Bind(Collider collider) => component = collider;

    public override void Clear()
    {
        component = null;
        Shape = SpareShape = null;
        StaticBody = SpareStaticBody = null;
        Owner = null;
        Registered = Dirty = false;
        Index = -1;
        Id = 0;
        BuiltCenter = BuiltSize = BuiltScale = StaticPosition = RelativeOffset = default;
        StaticRotation = RelativeTurn = default;
    }
}
