using System.Numerics;
using Jitter2.Dynamics;

namespace Covershot.Engine.Physics;

/// <summary>What a physics world keeps for one <see cref="Rigidbody"/>: its Jitter2 body and the state the simulation
/// carries between steps.</summary>
internal sealed class BodyRecord : PhysicsRecord
{
    private Rigidbody? component;

    public BodyRecord() => Clear();

    public Rigidbody Component => component ?? throw new InvalidOperationException($"Body record {Slot} is free.");

    public BodyKind Kind => Component.Kind;

    public readonly List<ColliderRecord> Attached = [];

    // Bodies held to this one by joints that keep them from colliding.
    public readonly List<Rigidbody> Joined = [];

    // Joints sized for this body: the room its Joined list keeps.
    public int JointCount;

    // Constraints the body's joints hold, both ends counted.
    public int ConstraintCount;
    public RigidBody? Body;

    // The body kept out of the simulation while the object is inactive, for reuse when it comes back.
    public RigidBody? SpareBody;

    /// <summary>Added to the world at least once: before that, a change to the component waits for its first step.</summary>
    public bool Added;
    public bool Registered;
    public bool Dirty;
    public bool MassDirty;

    /// <summary>The place in the world's list of simulated bodies, or -1.</summary>
    public int Index;

    // What the body was last set up with, to notice field changes.
    public BodyKind AppliedKind;
    public RigidbodyConstraints AppliedConstraints;
    public float AppliedMass;
    public float AppliedDrag;
    public float AppliedAngularDrag;
    public bool AppliedGravity;

    // The pose written to the transform after the last step: a different transform means a teleport.
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation;

    public bool HasMovePosition;
    public bool HasMoveRotation;
    public Vector3 MovePositionTarget;
    public Quaternion MoveRotationTarget;

    // Velocities of a body the engine moves itself (continuous), or of one not yet in the simulation.
    public Vector3 StoredVelocity;
    public Vector3 StoredAngularVelocity;
    public Vector3 PendingAcceleration;
    public Vector3 PendingAngularAcceleration;
    public Vector3 PreStepVelocity;
    public bool SleepRequested;

    /// <summary>In the simulation and moved by the solver: its velocities live in the Jitter2 body.</summary>
    public bool Simulated => Body is not null && Kind == BodyKind.Dynamic;

    public void Bind(Rigidbody rb) => component = rb;

    /// <summary>Takes the motion a body was given before it belonged to any world.</summary>
    public void TakeMotionFrom(BodyRecord pending)
    {
        HasMovePosition = pending.HasMovePosition;
        HasMoveRotation = pending.HasMoveRotation;
        MovePositionTarget = pending.MovePositionTarget;
        MoveRotationTarget = pending.MoveRotationTarget;
        StoredVelocity = pending.StoredVelocity;
        StoredAngularVelocity = pending.StoredAngularVelocity;
        PendingAcceleration = pending.PendingAcceleration;
        PendingAngularAcceleration = pending.PendingAngularAcceleration;
        SleepRequested = pending.SleepRequested;
    }

    public override void Clear()
    {
        component = null;
        Attached.Clear();
        Joined.Clear();
        JointCount = 0;
        ConstraintCount = 0;
        Body = SpareBody = null;
        Added = Registered = Dirty = MassDirty = false;
        Index = -1;
        AppliedKind = default;
        AppliedConstraints = default;
        AppliedMass = AppliedDrag = AppliedAngularDrag = float.NaN;
        AppliedGravity = false;
        WrittenPosition = default;
        WrittenRotation = default;
        HasMovePosition = HasMoveRotation = false;
        MovePositionTarget = default;
        MoveRotationTarget = default;
        StoredVelocity = StoredAngularVelocity = PendingAcceleration = PendingAngularAcceleration = PreStepVelocity = Vector3.Zero;
        SleepRequested = false;
    }
}
