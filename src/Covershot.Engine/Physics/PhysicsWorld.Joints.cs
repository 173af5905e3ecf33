using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Covershot.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> joints = [];

    // Stand-ins made and dropped at once as jointed bodies first meet in the simulation (WarmJoints).
    private readonly List<BallSocket> warmers = new(64);

    // Constraint objects to make joints' constraints on, made as a scene starts for the joints it holds.
    private readonly Stack<BallSocket> spareSockets = new();
    private readonly Stack<ConeLimit> spareCones = new();

    // The joints of the scene being prepared, active or not.
    private readonly List<Joint> sceneJoints = [];
    private int unwarmedJoints;

    /// <summary>Room for the joints of the scene being prepared, found as it is looked through: a constraint object for
    /// each constraint they can hold, room in their bodies (made by then, kept or in the simulation) for their
    /// constraints and the bodies they keep from colliding, and room in the static body for the stand-ins. Returns
    /// how many constraints the joints can hold.</summary>
    private int RoomForJoints()
    {
        int sockets = 0, cones = 0;
        for (int i = 0; i < sceneJoints.Count; i++)
        {
            Joint joint = sceneJoints[i];
            sockets++;
            if (HasCone(joint)) cones++;
            Rigidbody? self = joint.GameObject.GetComponent<Rigidbody>();
            Rigidbody? other = joint.connectedBody;
            if (self is null || other is null || other.IsDestroyed || other == self) continue;
            if (Find(self.Handle) is { } selfRecord && Find(other.Handle) is { } otherRecord) Size(joint, selfRecord, otherRecord);
        }
        sceneJoints.Clear();
        // The stand-ins, two for each constraint, are made on spare sockets as well.
        int standIns = 2 * (sockets + cones);
        while (spareSockets.Count < Math.Max(sockets, standIns)) spareSockets.Push(new BallSocket());
        while (spareCones.Count < cones) spareCones.Push(new ConeLimit());
        JitterRoom.Anchor(world.NullBody, standIns);
        warmers.EnsureCapacity(standIns);
        return sockets + cones;
    }

    /// <summary>Lets the spare constraint objects go with the scene they were made for: each still names the bodies it
    /// last joined. The next scene makes its own as it starts.</summary>
    private void DropSpareConstraints()
    {
        spareSockets.Clear();
        spareCones.Clear();
    }

    // A joint holds a socket, and a cone beside it when it limits its swing.
    private static bool HasCone(Joint joint) => joint.swingLimit > 0f;

    private static int ConstraintsOf(Joint joint) => HasCone(joint) ? 2 : 1;

    /// <summary>Room, once, in the joint's two bodies for what it holds: its constraints, the link each is, and the
    /// body it keeps from colliding.</summary>
    private static void Size(Joint joint, BodyRecord selfRecord, BodyRecord otherRecord)
    {
        if (joint.Sized) return;
        if ((selfRecord.Body ?? selfRecord.SpareBody) is not { } a || (otherRecord.Body ?? otherRecord.SpareBody) is not { } b) return;
        joint.Sized = true;
        selfRecord.Joined.EnsureCapacity(++selfRecord.JointCount);
        otherRecord.Joined.EnsureCapacity(++otherRecord.JointCount);
        int count = ConstraintsOf(joint);
        JitterRoom.Join(a, selfRecord.ConstraintCount += count);
        JitterRoom.Join(b, otherRecord.ConstraintCount += count);
    }

    /// <summary>Joints holding their bodies in the simulation now, for diagnostics.</summary>
    public int ActiveJointCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < joints.Count; i++)
                if (joints[i].IsActive) count++;
            return count;
        }
    }

    internal void Add(Joint joint)
    {
        if (joint.Registered) return;
        joint.Registered = true;
        joint.World = this;
        joint.Index = joints.Count;
        joints.Add(joint);
        if (!joint.Warmed) unwarmedJoints++;
    }

    internal void Remove(Joint joint)
    {
        if (!joint.Registered) return;
        joint.Registered = false;
        if (!joint.Warmed) unwarmedJoints--;
        Release(joint);
        int last = joints.Count - 1;
        joints[joint.Index] = joints[last];
        joints[joint.Index].Index = joint.Index;
        joints.RemoveAt(last);
        joint.Index = -1;
    }

    /// <summary>Makes the constraints of joints whose bodies are now in the simulation and free to move, and drops the
    /// ones whose bodies left or are both kinematic. Runs before the step, once bodies have their kinds.</summary>
    private void UpdateJoints()
    {
        if (unwarmedJoints > 0) WarmJoints();
        for (int i = 0; i < joints.Count; i++)
        {
            Joint joint = joints[i];
            Rigidbody? self = joint.GameObject.GetComponent<Rigidbody>();
            Rigidbody? other = joint.connectedBody;
            bool wanted = joint.enabled && Usable(joint, self, other)
                && (self!.Kind == BodyKind.Dynamic || other!.Kind == BodyKind.Dynamic);
            bool live = joint.Socket is { IsValid: true } && joint.JoinedSelf == self && joint.JoinedOther == other
                && joint.Socket.Body1 == BodyOf(self!) && joint.Socket.Body2 == BodyOf(other!);
            if (wanted == live && (live || joint.Socket is null)) continue;
            Release(joint);
            if (wanted) Create(joint, self!, other!);
        }
    }

    /// <summary>Once both bodies of a joint are in the simulation: makes room in them if the scene's start did not, and
    /// holds each awake one to the world's static body by stand-ins for the joint's constraints, dropped at once.</summary>
    /// <remarks>Each stand-in links no bodies, so it leaves islands alone and goes before the step; dropping it restarts
    /// its body's sleep timer, as the first constraint sets were sized this way and seeded runs play on it.</remarks>
    private void WarmJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            Joint joint = joints[i];
            if (joint.Warmed) continue;
            Rigidbody? self = joint.GameObject.GetComponent<Rigidbody>();
            Rigidbody? other = joint.connectedBody;
            if (self is null || other is null || other.IsDestroyed || other == self) continue;
            if (BodyOf(self) is not { } a || BodyOf(other) is not { } b) continue;
            joint.Warmed = true;
            unwarmedJoints--;
            Size(joint, Find(self.Handle)!, Find(other.Handle)!);

            // Dropping a constraint wakes its bodies: sleeping ones are left as they are.
            if (!a.IsActive || !b.IsActive) continue;
            int count = ConstraintsOf(joint);
            for (int k = 0; k < count; k++)
            {
                warmers.Add(JitterConstraints.Create(world, spareSockets, a, world.NullBody));
                warmers.Add(JitterConstraints.Create(world, spareSockets, b, world.NullBody));
            }
        }
        for (int i = 0; i < warmers.Count; i++) JitterConstraints.Remove(world, spareSockets, warmers[i]);
        warmers.Clear();
    }

    // Both bodies in the simulation; a connection that can never work is said once.
    private bool Usable(Joint joint, Rigidbody? self, Rigidbody? other)
    {
        string? fault = self is null ? "its object has no Rigidbody"
            : other is null || other.IsDestroyed ? "connectedBody is not set"
            : other == self ? "connectedBody is its own Rigidbody"
            : null;
        if (fault is not null)
        {
            if (!joint.ReportedBadSetup)
            {
                joint.ReportedBadSetup = true;
                runtime.Log.Warning($"{joint.GameObject.Path}: Joint does nothing: {fault}.");
            }
            return false;
        }
        return BodyOf(self!) is not null && BodyOf(other!) is not null;
    }

    /// <summary>The body's Jitter2 body while it is in the simulation.</summary>
    private RigidBody? BodyOf(Rigidbody rb) => Find(rb.Handle)?.Body;

    private void Create(Joint joint, Rigidbody self, Rigidbody other)
    {
        BodyRecord selfRecord = Find(self.Handle)!;
        BodyRecord otherRecord = Find(other.Handle)!;
        RigidBody a = selfRecord.Body!;
        RigidBody b = otherRecord.Body!;
        Transform t = joint.Transform;
        Vector3 anchor = t.TransformPoint(joint.anchor);
        if (!IsFinite(anchor))
        {
            if (!joint.ReportedBadSetup)
            {
                joint.ReportedBadSetup = true;
                runtime.Log.Warning($"{joint.GameObject.Path}: Joint.anchor {joint.anchor} is not a finite point; the joint does nothing.");
            }
            return;
        }
        BallSocket socket = JitterConstraints.Create(world, spareSockets, a, b);
        socket.Initialize(anchor);
        joint.Socket = socket;
        if (HasCone(joint) && float.IsFinite(joint.swingLimit))
        {
            Vector3 axis = Vector3.TransformNormal(joint.axis, Matrix4x4.CreateFromQuaternion(t.Rotation));
            if (axis.LengthSquared() > 1e-12f && IsFinite(axis))
            {
                ConeLimit cone = JitterConstraints.Create(world, spareCones, a, b);
                cone.Initialize(Vector3.Normalize(axis), AngularLimit.FromDegree(0f, MathF.Min(joint.swingLimit, 180f)));
                joint.Cone = cone;
            }
        }
        joint.JoinedSelf = self;
        joint.JoinedOther = other;
        if (!joint.enableCollision)
        {
            selfRecord.Joined.Add(other);
            otherRecord.Joined.Add(self);
        }
        a.SetActivationState(true);
        b.SetActivationState(true);
    }

    private void Release(Joint joint)
    {
        if (!disposed)
        {
            // A destroyed body takes its constraints with it.
            if (joint.Socket is { } socket) JitterConstraints.Remove(world, spareSockets, socket);
            if (joint.Cone is { } cone) JitterConstraints.Remove(world, spareCones, cone);
        }
        joint.Socket = null;
        joint.Cone = null;
        if (joint.JoinedSelf is { } self && joint.JoinedOther is { } other)
        {
            // A destroyed body's record is gone, and with it its list.
            Find(self.Handle)?.Joined.Remove(other);
            Find(other.Handle)?.Joined.Remove(self);
        }
        joint.JoinedSelf = null;
        joint.JoinedOther = null;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Jointed bodies do not collide unless the joint asks for it.
    private static bool Joined(BodyRecord? a, BodyRecord? b) => a is not null && b is not null && a.Joined.Count > 0 && a.Joined.Contains(b.Component);
}
