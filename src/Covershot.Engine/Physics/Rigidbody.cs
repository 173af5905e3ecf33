using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

/// <summary>Puts an object under physics: the colliders on it and on its children form one body.</summary>
/// <remarks>
/// A dynamic body is moved by the simulation and writes its object's transform after each step; setting the
/// transform teleports it. A kinematic body follows its object's transform each step (a teleport), or moves to the
/// targets of <see cref="MovePosition"/> and <see cref="MoveRotation"/> during the next step, pushing what is in the way.
/// Field changes take effect at the next step. While its object is inactive the body leaves the simulation (it is kept,
/// with its colliders' shapes, so that a pooled object comes back without allocating) and it returns at rest unless
/// given a velocity.
/// </remarks>
public sealed class Rigidbody : Component
{
    public float mass = 1f;

    /// <summary>Linear drag per second: velocity falls by a factor e^-drag each second.</summary>
    public float drag;

    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    public CollisionDetectionMode collisionDetectionMode;

    internal readonly List<Collider> Attached = [];

    // Bodies held to this one by joints that keep them from colliding.
    internal readonly List<Rigidbody> Joined = [];
    internal PhysicsWorld? World;
    internal RigidBody? Body;

    // The body kept out of the simulation while the object is inactive, for reuse when it comes back.
    internal RigidBody? SpareBody;
    internal bool Registered;
    internal bool Dirty;
    internal bool MassDirty;
    internal int Index = -1;

    // What the body was last set up with, to notice field changes.
    internal BodyKind AppliedKind;
    internal RigidbodyConstraints AppliedConstraints;
    internal float AppliedMass = float.NaN;
    internal float AppliedDrag = float.NaN;
    internal float AppliedAngularDrag = float.NaN;
    internal bool AppliedGravity;

    // The pose written to the transform after the last step: a different transform means a teleport.
    internal Vector3 WrittenPosition;
    internal Quaternion WrittenRotation;

    internal bool HasMovePosition;
    internal bool HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget;

    // Velocities of a body the engine moves itself (continuous), or of one not yet in the simulation.
    internal Vector3 StoredVelocity;
    internal Vector3 StoredAngularVelocity;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PreStepVelocity;
    internal bool SleepRequested;

    internal BodyKind Kind => isKinematic ? BodyKind.Kinematic
        : collisionDetectionMode == CollisionDetectionMode.Continuous ? BodyKind.Swept : BodyKind.Dynamic;

    private bool Simulated => Body is not null && Kind == BodyKind.Dynamic;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Simulated ? Body!.Velocity : StoredVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"{this}: velocity {value} is not finite.", nameof(value));
            World?.Prepare(this);
            if (Simulated) Body!.Velocity = value;
            else StoredVelocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Simulated ? Body!.AngularVelocity : StoredAngularVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"{this}: angular velocity {value} is not finite.", nameof(value));
            World?.Prepare(this);
            if (Simulated) Body!.AngularVelocity = value;
            else StoredAngularVelocity = value;
        }
    }

    /// <summary>The body's position as of the last step (its object's position while it is not simulated).</summary>
    public Vector3 position => Body is not null ? Body.Position : Transform.Position;

    public Quaternion rotation => Body is not null ? Body.Orientation : Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException($"{this}: force {force} is not finite.", nameof(force));
        if (isKinematic) return;
        World?.Prepare(this);
        float m = SafeMass;
        if (Simulated)
        {
            RigidBody body = Body!;
            JVector f = force;
            switch (mode)
            {
                case ForceMode.Force: body.AddForce(f); break;
                case ForceMode.Acceleration: body.AddForce(f * m); break;
                case ForceMode.Impulse: body.ApplyImpulse(f); break;
                default: body.Velocity += f; break;
            }
            return;
        }
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / m; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: StoredVelocity += force / m; break;
            default: StoredVelocity += force; break;
        }
    }

    /// <summary>A force or impulse at a world point: it also turns the body. An engine-moved body only takes the push.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) throw new ArgumentException($"{this}: force {force} at {position} is not finite.", nameof(force));
        if (isKinematic) return;
        World?.Prepare(this);
        if (!Simulated)
        {
            AddForce(force, mode);
            return;
        }
        RigidBody body = Body!;
        JVector at = position;
        switch (mode)
        {
            case ForceMode.Force: body.AddForce(force, at); break;
            case ForceMode.Acceleration: body.AddForce(force * SafeMass, at); break;
            case ForceMode.Impulse: body.ApplyImpulse(force, at); break;
            default: body.ApplyImpulse(force * SafeMass, at); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) throw new ArgumentException($"{this}: torque {torque} is not finite.", nameof(torque));
        if (isKinematic) return;
        World?.Prepare(this);
        if (Simulated)
        {
            RigidBody body = Body!;
            JVector t = torque;
            switch (mode)
            {
                case ForceMode.Force: body.Torque += t; break;
                case ForceMode.Acceleration: body.Torque += t * SafeMass; break;
                case ForceMode.Impulse: body.AngularVelocity += JVector.Transform(t, body.Data.InverseInertiaWorld); break;
                default: body.AngularVelocity += t; break;
            }
            body.SetActivationState(true);
            return;
        }
        // The engine-moved body has no inertia: a torque is taken as per unit of mass.
        switch (mode)
        {
            case ForceMode.Force: PendingAngularAcceleration += torque / SafeMass; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: StoredAngularVelocity += torque / SafeMass; break;
            default: StoredAngularVelocity += torque; break;
        }
    }

    /// <summary>Kinematic bodies: moves to <paramref name="target"/> during the next step, pushing what is in the way.</summary>
    /// <remarks>Other bodies are teleported, as setting their transform does.</remarks>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) throw new ArgumentException($"{this}: position {target} is not finite.", nameof(target));
        if (!isKinematic) { Transform.Position = target; return; }
        HasMovePosition = true;
        MovePositionTarget = target;
    }

    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (!isKinematic) { Transform.Rotation = target; return; }
        HasMoveRotation = true;
        MoveRotationTarget = target;
    }

    /// <summary>Stops a dynamic body and puts it to sleep with the bodies it rests on or against; a touch or a push wakes it.</summary>
    public void Sleep()
    {
        World?.Prepare(this);
        if (Body is null)
        {
            SleepRequested = true;
            return;
        }
        // Jitter keeps a moving body awake; forcing its island to sleep stops it, and what touches it sleeps too.
        if (Kind == BodyKind.Dynamic) Body.World.ForceSleepIsland(Body.Island);
        else Body.SetActivationState(false);
    }

    public void WakeUp()
    {
        SleepRequested = false;
        World?.Prepare(this);
        Body?.SetActivationState(true);
    }

    /// <summary>True while the simulation has the body at rest; a body outside the simulation is not sleeping.</summary>
    public bool IsSleeping() => Body is not null && !Body.IsActive;

    internal float SafeMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1f;

    internal override void EngineActivate()
    {
        GameObject go = GameObject;
        if (IsDestroyed || go.Scene is null || !go.ActiveInHierarchy) return;
        PhysicsWorld.Of(go.Scene.Runtime).Add(this);
    }

    internal override void EngineDeactivate() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
