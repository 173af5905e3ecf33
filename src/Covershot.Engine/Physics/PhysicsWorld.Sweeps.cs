/*
 * Moves the bodies of kind Swept, which the solver does not integrate. PrepareBodies calls
 * SweepBody once the other bodies have their poses: it works out the velocity, casts the lead
 * collider along the step's travel, shortens the move at a hit and records the contact.
 * CrossTriggers then repeats the cast over the shortened path to find triggers, and the pose goes
 * to both transform and body. Only the lead collider is cast, so a body's other colliders do not
 * stop it. The filters read the moving body and its layer from fields that must be set before each
 * cast.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre bulletPre;
    private readonly DynamicTree.SweepCastFilterPre bulletTriggerPre;
    private readonly DynamicTree.SweepCastFilterPost bulletTriggerPost;
    /// <summary>
    /// Reused by each trigger sweep; once its 16 slots are full, further triggers in that sweep go
    /// unrecorded.
    /// </summary>
    private readonly ColliderShape?[] crossedTriggers = new ColliderShape?[16];
    private int crossedCount;
    private float bulletTravel;
    private BodyRecord? bulletSelf;
    private int bulletLayer;

    /// <summary>
    /// The cast starts inside the body's own colliders, so those must be skipped. A static collider
    /// has no body record and cannot be one of them.
    /// </summary>
    private bool BulletFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && !s.IsTrigger && (s.Body is null || s.Body != bulletSelf) && Matrix.Collides(bulletLayer, s.Layer);

    private bool BulletTriggerFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.IsTrigger && (s.Body is null || s.Body != bulletSelf) && Matrix.Collides(bulletLayer, s.Layer);

    // Keeps every trigger met before the body stopped, and turns each down so that the sweep goes on.
    private bool CollectCrossedTrigger(DynamicTree.SweepCastResult result)
    {
        // The sweep reaches Skin beyond the travel, and this leaves out what lies in that extra
        // stretch. A trigger the body started in, at distance 0, is kept, unlike in queries.
        if (result.Lambda <= bulletTravel && crossedCount < crossedTriggers.Length) crossedTriggers[crossedCount++] = (ColliderShape)result.Entity!;
        return false;
    }

    /// <summary>Moves an engine-moved body along its velocity, stopping at the first collider its lead shape meets.</summary>
    /// <remarks>
    /// The solver would let a small, fast body pass through a thin wall between two steps; a sweep cannot. The body
    /// stays in the simulation as a kinematic body at its new pose, so triggers, queries and other bodies see it.
    /// </remarks>
    private void SweepBody(BodyRecord r, float dt)
    {
        Rigidbody rb = r.Component;
        RigidBody body = r.Body!;
        Transform t = rb.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;

        Vector3 v = r.StoredVelocity + (r.PendingAcceleration * dt);
        if (rb.useGravity) v += (Vector3)world.Gravity * dt;
        v *= 1f - DampingPerStep(rb.drag);
        Vector3 w = (r.StoredAngularVelocity + (r.PendingAngularAcceleration * dt)) * (1f - DampingPerStep(rb.angularDrag));
        // Used up by this step; left in place they would push again in the next one.
        r.PendingAcceleration = r.PendingAngularAcceleration = Vector3.Zero;
        // Comes after forces, gravity and drag, so that none of them moves a frozen axis.
        Freeze(rb.constraints, ref v, ref w);
        // Holds the speed before any impact, which the contact and trigger records below need
        // after v has changed.
        r.PreStepVelocity = v;

        Vector3 delta = v * dt;
        float length = delta.Length();
        ColliderRecord? lead = LeadCollider(r);
        if (lead is not null && length > 1e-7f)
        {
            Vector3 direction = delta / length;
            ColliderShape shape = lead.Shape!;
            Collider leadCollider = lead.Component;
            JVector from = leadCollider.Transform.TransformPoint(leadCollider.Center);
            JQuaternion turn = leadCollider.Transform.Rotation * leadCollider.AxisRotation;
            JVector dir = direction;
            bulletSelf = r;
            bulletLayer = shape.Layer;
            // No post filter is given, so a hit at distance 0 also stops the body.
            bool hit = world.DynamicTree.SweepCast(shape.OriginalShape, turn, from, dir, length, bulletPre, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector sweepNormal, out float lambda);
            bulletSelf = null;
            if (hit && proxy is ColliderShape other)
            {
                // A hit at 0.5 lets the body go 0.499; one nearer than Skin gives 0, never a step
                // back.
                delta = direction * MathF.Max(0f, lambda - Skin);

                // A sweep's normal points at the obstacle; the surface normal points back at the body.
                Vector3 n = -(Vector3)sweepNormal;
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
                float into = Vector3.Dot(v, n);
                if (into < 0f)
                {
                    // Removes only the speed into the surface, so the body slides and does not
                    // bounce: v (3, -4, 0) on n (0, 1, 0) has into -4 and becomes (3, 0, 0).
                    v -= into * n;
                    // The lost momentum goes to a dynamic target. Since into is negative, the
                    // impulse points away from n, into the target.
                    if (other.Body is { } hitBody && hitBody.Kind == BodyKind.Dynamic && hitBody.Body is { } target)
                        target.ApplyImpulse(n * (into * rb.SafeMass), pointB, wakeup: true);
                }
                Vector3 otherVelocity = other.Body?.PreStepVelocity ?? Vector3.Zero;
                Record(lead, other.Owner, trigger: false, otherVelocity - r.PreStepVelocity);
                AddPoint(lead, other.Owner, pointB, -n, 0f);
            }
            // Uses the shortened move, so triggers behind the obstacle do not count.
            if (triggerCount > 0) CrossTriggers(r, lead, from, turn, dir, delta.Length());
        }

        p += delta;
        bool turns = w != Vector3.Zero;
        // Adds half the spin times dt to the rotation; the sum is longer than a unit quaternion
        // and must be normalised.
        if (turns) q = Quaternion.Normalize(q + (new Quaternion(w * (0.5f * dt), 0f) * q));
        r.StoredVelocity = v;
        r.StoredAngularVelocity = w;
        t.SetPositionAndRotation(p, q);
        // The broadphase pass for moved shapes has already run, so the swept flag has this one
        // re-inserted at once.
        Place(body, p, q, swept: true);
    }

    /// <summary>Triggers the body passed through within the step: it may be out of them again before the overlap pass.</summary>
    private void CrossTriggers(BodyRecord r, ColliderRecord lead, JVector from, JQuaternion turn, JVector dir, float travel)
    {
        ColliderShape shape = lead.Shape!;
        bulletSelf = r;
        bulletLayer = shape.Layer;
        bulletTravel = travel;
        crossedCount = 0;
        // The added Skin also keeps the length above zero when the body could not move at all.
        world.DynamicTree.SweepCast(shape.OriginalShape, turn, from, dir, travel + Skin, bulletTriggerPre, bulletTriggerPost, out _, out _, out _, out _, out _);
        bulletSelf = null;
        for (int i = 0; i < crossedCount; i++)
        {
            ColliderShape trigger = crossedTriggers[i]!;
            crossedTriggers[i] = null;
            Record(lead, trigger.Owner, trigger: true, (trigger.Body?.PreStepVelocity ?? Vector3.Zero) - r.PreStepVelocity);
        }
        crossedCount = 0;
    }

    /// <summary>
    /// Takes the first solid collider in the order of attachment; a body with none moves without
    /// being stopped.
    /// </summary>
    private static ColliderRecord? LeadCollider(BodyRecord r)
    {
        List<ColliderRecord> attached = r.Attached;
        for (int i = 0; i < attached.Count; i++)
            if (!attached[i].Component.isTrigger) return attached[i];
        return null;
    }

    /// <summary>
    /// Works on world axes: FreezePositionY turns v (3, -4, 0) into (3, 0, 0).
    /// </summary>
    private static void Freeze(RigidbodyConstraints c, ref Vector3 v, ref Vector3 w)
    {
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
    }
}
