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

    // Everything the simulation keeps for the body lives in its world's record; this finds it.
    internal PhysicsHandle<BodyRecord> Handle;

    // Only for a body given motion outside every scene: it has no world yet to keep a record in.
    private BodyRecord? detachedMotion;

    internal BodyKind Kind => isKinematic ? BodyKind.Kinematic
        : collisionDetectionMode == CollisionDetectionMode.Continuous ? BodyKind.Swept : BodyKind.Dynamic;

    /// <summary>The body's record in its world, or null before it has one and once it is destroyed.</summary>
    private BodyRecord? Record => Handle.World?.Find(Handle) ?? detachedMotion;

    /// <summary>World-space velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => Record is not { } r ? Vector3.Zero : r.Simulated ? r.Body!.Velocity : r.StoredVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"{this}: velocity {value} is not finite.", nameof(value));
            if (Prepared() is not { } r) return;
            if (r.Simulated) r.Body!.Velocity = value;
            else r.StoredVelocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => Record is not { } r ? Vector3.Zero : r.Simulated ? r.Body!.AngularVelocity : r.StoredAngularVelocity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentException($"{this}: angular velocity {value} is not finite.", nameof(value));
            if (Prepared() is not { } r) return;
            if (r.Simulated) r.Body!.AngularVelocity = value;
            else r.StoredAngularVelocity = value;
        }
    }

    /// <summary>The body's position as of the last step (its object's position while it is not simulated).</summary>
    public Vector3 position => Record?.Body is { } body ? body.Position : Transform.Position;

    public Quaternion rotation => Record?.Body is { } body ? body.Orientation : Transform.Rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) throw new ArgumentException($"{this}: force {force} is not finite.", nameof(force));
        if (isKinematic || Prepared() is not { } r) return;
        float m = SafeMass;
        if (r.Simulated)
        {
            RigidBody body = r.Body!;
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
            case ForceMode.Force: r.PendingAcceleration += force / m; break;
            case ForceMode.Acceleration: r.PendingAcceleration += force; break;
            case ForceMode.Impulse: r.StoredVelocity += force / m; break;
            default: r.StoredVelocity += force; break;
        }
    }

    /// <summary>A force or impulse at a world point: it also turns the body. An engine-moved body only takes the push.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) throw new ArgumentException($"{this}: force {force} at {position} is not finite.", nameof(force));
        if (isKinematic || Prepared() is not { } r) return;
        if (!r.Simulated)
        {
            AddForce(force, mode);
            return;
        }
        RigidBody body = r.Body!;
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
        if (isKinematic || Prepared() is not { } r) return;
        if (r.Simulated)
        {
            RigidBody body = r.Body!;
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
            case ForceMode.Force: r.PendingAngularAcceleration += torque / SafeMass; break;
            case ForceMode.Acceleration: r.PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: r.StoredAngularVelocity += torque / SafeMass; break;
            default: r.StoredAngularVelocity += torque; break;
        }
    }

    /// <summary>Kinematic bodies: moves to <paramref name="target"/> during the next step, pushing what is in the way.</summary>
    /// <remarks>Other bodies are teleported, as setting their transform does.</remarks>
    public void MovePosition(Vector3 target)
    {
        if (!IsFinite(target)) throw new ArgumentException($"{this}: position {target} is not finite.", nameof(target));
        if (!isKinematic) { Transform.Position = target; return; }
        if (Writable() is not { } r) return;
        r.HasMovePosition = true;
        r.MovePositionTarget = target;
    }

    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (!isKinematic) { Transform.Rotation = target; return; }
        if (Writable() is not { } r) return;
        r.HasMoveRotation = true;
        r.MoveRotationTarget = target;
    }

    /// <summary>Stops a dynamic body and puts it to sleep with the bodies it rests on or against; a touch or a push wakes it.</summary>
    public void Sleep()
    {
        if (Prepared() is not { } r) return;
        if (r.Body is not { } body)
        {
            r.SleepRequested = true;
            return;
        }
        // Jitter keeps a moving body awake; forcing its island to sleep stops it, and what touches it sleeps too.
        if (Kind == BodyKind.Dynamic) body.World.ForceSleepIsland(body.Island);
        else body.SetActivationState(false);
    }

    public void WakeUp()
    {
        // Cleared before the world catches up, so that a body it makes now does not start asleep.
        if (Record is { } r) r.SleepRequested = false;
        if (Handle.World?.Prepare(Handle) is { Body: { } body }) body.SetActivationState(true);
    }

    /// <summary>True while the simulation has the body at rest; a body outside the simulation is not sleeping.</summary>
    public bool IsSleeping() => Record?.Body is { IsActive: false };

    internal float SafeMass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1f;

    internal override void EngineActivate()
    {
        GameObject go = GameObject;
        if (IsDestroyed || go.Scene is null || !go.ActiveInHierarchy) return;
        go.Scene.Runtime.Physics.Add(this);
    }

    internal override void EngineDeactivate() => Handle.World?.Remove(this);

    internal override void EngineDestroy() => Handle.World?.Forget(this);

    /// <summary>The record brought up to date for a change, or null once the body is destroyed.</summary>
    private BodyRecord? Prepared() => Handle.World is { } world ? world.Prepare(Handle) : Bound();

    /// <summary>The record to keep a change in until the next step, or null once the body is destroyed.</summary>
    private BodyRecord? Writable() => Handle.World is { } world ? world.Find(Handle) : Bound();

    /// <summary>A record for a body that has never been in a world, to keep what it is given until it enters one: in the
    /// world of its scene, or, for an object outside every scene, on the body itself until a world takes it.</summary>
    private BodyRecord? Bound()
    {
        if (IsDestroyed) return null;
        if (GameObject.Scene is { } scene) return scene.Runtime.Physics.Bind(this);
        if (detachedMotion is null)
        {
            detachedMotion = new BodyRecord();
            detachedMotion.Bind(this);
        }
        return detachedMotion;
    }

    /// <summary>The motion given while the body was outside every scene, handed over once to the world it enters.</summary>
    internal BodyRecord? TakeDetachedMotion()
    {
        BodyRecord? pending = detachedMotion;
        detachedMotion = null;
        return pending;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
