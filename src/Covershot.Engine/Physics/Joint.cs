using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Dynamics.Constraints;

namespace Covershot.Engine.Physics;

/// <summary>A ball joint: holds a point of this object's <see cref="Rigidbody"/> to <see cref="connectedBody"/>, with an
/// optional cone that limits how far the two may swing apart.</summary>
/// <remarks>
/// The joint exists in the simulation only while both bodies are in it and at least one of them is dynamic: between
/// two kinematic bodies (a posed, living character) it does nothing. It is made from the bodies' poses at that moment,
/// so the pose they have then is the one it holds. It goes when either body or the joint leaves (inactive, disabled or
/// destroyed) and is made again when all are back. Jointed bodies pass through each other unless
/// <see cref="enableCollision"/> is set.
/// </remarks>
public sealed class Joint : Component
{
    public Rigidbody? connectedBody;

    /// <summary>The held point, in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The direction, in this object's local space, whose swing the cone limits.</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>The largest angle in degrees between the two bodies' axes; zero or less leaves the swing free.</summary>
    public float swingLimit;

    public bool enableCollision;

    public bool enabled = true;

    internal PhysicsWorld? World;
    internal bool Registered;
    internal int Index = -1;
    internal BallSocket? Socket;
    internal ConeLimit? Cone;

    // The bodies the live constraint joins, to notice a body or a connection that changed.
    internal Rigidbody? JoinedSelf;
    internal Rigidbody? JoinedOther;
    internal bool ReportedBadSetup;

    // Its stand-in constraints have been made and dropped.
    internal bool Warmed;

    // Room made in its bodies for what it holds.
    internal bool Sized;

    /// <summary>Whether the joint holds its bodies in the simulation now.</summary>
    public bool IsActive => Socket is { IsValid: true };

    internal override void EngineActivate()
    {
        GameObject go = GameObject;
        if (IsDestroyed || go.Scene is null || !go.ActiveInHierarchy) return;
        go.Scene.Runtime.Physics.Add(this);
    }

    internal override void EngineDeactivate() => World?.Remove(this);

    internal override void EngineDestroy() => World?.Remove(this);
}
