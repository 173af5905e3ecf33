using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Covershot.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> joints = [];

    // Constraints made and dropped at once, to size the bodies' constraint sets before a ragdoll needs them.
    private readonly List<Constraint> warmers = new(64);
    private int unwarmedJoints;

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

    /// <summary>Grows the constraint sets and the lists of jointed bodies, once both are in the simulation, to what
    /// their joints will hold, so that the constraints a death makes allocate only themselves.</summary>
    /// <remarks>Each stand-in holds one body to the world's static body: it links no bodies, so it leaves islands and
    /// sleep alone, and it goes before the step.</remarks>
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

            // Room for the bodies it will keep from colliding.
            BodyRecord selfRecord = Find(self.Handle)!;
            BodyRecord otherRecord = Find(other.Handle)!;
            selfRecord.Joined.EnsureCapacity(++selfRecord.JointCount);
            otherRecord.Joined.EnsureCapacity(++otherRecord.JointCount);

            // Dropping a constraint wakes its bodies: sleeping ones are left as they are, and unsized.
            if (!a.IsActive || !b.IsActive) continue;
            int count = joint.swingLimit > 0f ? 2 : 1;
            for (int k = 0; k < count; k++)
            {
                warmers.Add(world.CreateConstraint<BallSocket>(a, world.NullBody));
                warmers.Add(world.CreateConstraint<BallSocket>(b, world.NullBody));
            }
        }
        for (int i = 0; i < warmers.Count; i++) world.Remove(warmers[i]);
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
        BallSocket socket = world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        joint.Socket = socket;
        if (joint.swingLimit > 0f && float.IsFinite(joint.swingLimit))
        {
            Vector3 axis = Vector3.TransformNormal(joint.axis, Matrix4x4.CreateFromQuaternion(t.Rotation));
            if (axis.LengthSquared() > 1e-12f && IsFinite(axis))
            {
                ConeLimit cone = world.CreateConstraint<ConeLimit>(a, b);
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
            if (joint.Socket is { IsValid: true } socket) world.Remove(socket);
            if (joint.Cone is { IsValid: true } cone) world.Remove(cone);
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
