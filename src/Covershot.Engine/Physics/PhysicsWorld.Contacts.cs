using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Covershot.Engine.Objects;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Resting contacts sit a little inside each other; predicted ones lie further apart than this.
    private const float TouchSlop = 0.005f;

    // Sized for a busy fight up front: growing them in the middle of one is the only garbage a step would make.
    private const int ExpectedPairs = 256;

    private readonly Dictionary<long, ContactPair> pairs = new(ExpectedPairs);
    private readonly List<long> endedPairs = new(ExpectedPairs);
    private readonly List<PairEvent> events = new(ExpectedPairs);
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly Collision collision = new();
    private int stamp = 1;

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Two colliders that touch (or a trigger and what is inside it), A having the smaller id.</summary>
    private struct ContactPair
    {
        public Collider A;
        public Collider B;
        public int FirstStamp;
        public int Stamp;
        public bool Trigger;
        public Vector3 RelativeVelocity;   // B's velocity minus A's
        public int Count;
        public PointBuffer Points;
        public PointBuffer Normals;         // from A toward B
        public SeparationBuffer Separations;

        // The shapes' nearest points, for a pair the solver holds no point of (it has broken them, or never made one).
        public Vector3 NearestPoint;
        public Vector3 NearestNormal;      // from A toward B
        public float NearestSeparation;
    }

    [InlineArray(Collision.MaxContacts)]
    private struct PointBuffer
    {
        private Vector3 element;
    }

    [InlineArray(Collision.MaxContacts)]
    private struct SeparationBuffer
    {
        private float element;
    }

    private readonly record struct PairEvent(Phase Phase, ContactPair Pair);

    private static long KeyOf(ColliderRecord a, ColliderRecord b) => ((long)a.Id << 32) | (uint)b.Id;

    /// <summary>Marks a pair as touching in this step; the first record of a step clears its points.</summary>
    /// <remarks>The pair keeps the components, not the records: it outlives a destroyed collider's record, for the exit.</remarks>
    private void Record(ColliderRecord x, ColliderRecord y, bool trigger, Vector3 velocityOfYMinusX)
    {
        if (x.Id > y.Id)
        {
            (x, y) = (y, x);
            velocityOfYMinusX = -velocityOfYMinusX;
        }
        ref ContactPair pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, KeyOf(x, y), out bool exists);
        if (!exists)
        {
            pair.A = x.Component;
            pair.B = y.Component;
            pair.FirstStamp = stamp;
        }
        if (pair.Stamp != stamp) pair.Count = 0;
        pair.Stamp = stamp;
        pair.Trigger = trigger;
        pair.RelativeVelocity = velocityOfYMinusX;
    }

    private void AddPoint(ColliderRecord x, ColliderRecord y, Vector3 point, Vector3 normalXToY, float separation)
    {
        if (x.Id > y.Id)
        {
            (x, y) = (y, x);
            normalXToY = -normalXToY;
        }
        ref ContactPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, KeyOf(x, y));
        if (Unsafe.IsNullRef(ref pair) || pair.Count >= Collision.MaxContacts) return;
        pair.Points[pair.Count] = point;
        pair.Normals[pair.Count] = normalXToY;
        pair.Separations[pair.Count] = separation;
        pair.Count++;
    }

    private void SetNearest(ColliderRecord x, ColliderRecord y, Vector3 point, Vector3 normalXToY, float separation)
    {
        if (x.Id > y.Id)
        {
            (x, y) = (y, x);
            normalXToY = -normalXToY;
        }
        ref ContactPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, KeyOf(x, y));
        if (Unsafe.IsNullRef(ref pair)) return;
        pair.NearestPoint = point;
        pair.NearestNormal = normalXToY;
        pair.NearestSeparation = separation;
    }

    private void FindContacts()
    {
        // Swept bodies recorded their hits before the step, under the same stamp.
        FindOverlapContacts();
        AddSolverPoints();
        FindTriggerOverlaps();

        events.Clear();
        foreach (KeyValuePair<long, ContactPair> entry in pairs)
        {
            ref ContactPair stored = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, entry.Key);
            if (stored.Stamp == stamp && !stored.Trigger && stored.Count == 0)
            {
                stored.Points[0] = stored.NearestPoint;
                stored.Normals[0] = stored.NearestNormal;
                stored.Separations[0] = stored.NearestSeparation;
                stored.Count = 1;
            }
            ContactPair pair = stored;
            if (pair.Stamp == stamp) events.Add(new PairEvent(pair.FirstStamp == stamp ? Phase.Enter : Phase.Stay, pair));
            else
            {
                events.Add(new PairEvent(Phase.Exit, pair));
                endedPairs.Add(entry.Key);
            }
        }
        for (int i = 0; i < endedPairs.Count; i++) pairs.Remove(endedPairs[i]);
        endedPairs.Clear();
    }

    /// <summary>Every pair the solver would push apart whose shapes overlap or lie within the slop of each other.</summary>
    /// <remarks>
    /// Found from the shapes themselves, not from the solver's contact cache: Jitter2 drops a cached point once it has
    /// drifted sideways further than its break threshold in one step, so a body sliding on a floor faster than about
    /// one unit per second would look as if it had left it. Each pair is tested once: from its lower-id collider when
    /// both are dynamic, else from the dynamic one; static, kinematic and swept colliders are only ever candidates.
    /// </remarks>
    private void FindOverlapContacts()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderRecord c = colliders[i];
            ColliderShape shape = c.Shape!;
            BodyRecord? body = shape.Body;
            // A pair needs a moving body: it is looked for from there, so kinematic and swept shapes make no query.
            if (body is null || body.Kind != BodyKind.Dynamic || shape.IsTrigger) continue;
            RigidBody a = shape.RigidBody!;
            JBoundingBox box = shape.WorldBoundingBox;
            var slop = new JVector(TouchSlop);
            candidates.Clear();
            world.DynamicTree.Query(candidates, new JBoundingBox(box.Min - slop, box.Max + slop));
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape other || other == shape || other.IsTrigger) continue;
                BodyRecord? otherBody = other.Body;
                if (otherBody == body) continue;
                if (otherBody is { Kind: BodyKind.Dynamic } && other.Owner.Id < c.Id) continue;
                if (!Matrix.Collides(shape.Layer, other.Layer)) continue;
                RigidBody b = other.RigidBody!;
                if (!NarrowPhase.Collision(shape, other, a.Orientation, b.Orientation, a.Position, b.Position,
                        out JVector pointA, out JVector pointB, out JVector normal, out float penetration))
                {
                    // The search gave up (deep or degenerate overlap): still touching if the shapes overlap at all.
                    if (!NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                    pointA = pointB = (a.Position + b.Position) * 0.5f;
                    JVector apart = b.Position - a.Position;
                    normal = apart.LengthSquared() > 1e-12f ? JVector.Normalize(apart) : JVector.UnitY;
                    penetration = 0f;
                }
                if (penetration < -TouchSlop) continue;
                Vector3 va = body.PreStepVelocity;
                Vector3 vb = otherBody?.PreStepVelocity ?? Vector3.Zero;
                Record(c, other.Owner, trigger: false, vb - va);
                SetNearest(c, other.Owner, (pointA + pointB) * 0.5f, normal, -penetration);
            }
        }
        candidates.Clear();
    }

    /// <summary>Adds the solver's cached points to the pairs found touching in this step.</summary>
    private void AddSolverPoints()
    {
        foreach (ref ContactData cd in world.RawData.Contacts)
        {
            if (!shapesById.TryGetValue(cd.Key.Key1, out ColliderShape? s1) || !shapesById.TryGetValue(cd.Key.Key2, out ColliderShape? s2)) continue;
            ColliderRecord x = s1.Owner;
            ColliderRecord y = s2.Owner;
            long key = x.Id < y.Id ? KeyOf(x, y) : KeyOf(y, x);
            ref ContactPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (Unsafe.IsNullRef(ref pair) || pair.Stamp != stamp || pair.Trigger) continue;
            JVector position1 = cd.Body1.Data.Position;
            JVector position2 = cd.Body2.Data.Position;
            for (int i = 0; i < 4; i++)
            {
                if ((cd.UsageMask & (1u << i)) == 0) continue;
                ref ContactData.Contact c = ref ContactAt(ref cd, i);
                JVector p1 = position1 + c.RelativePosition1;
                JVector p2 = position2 + c.RelativePosition2;
                float depth = JVector.Dot(p1 - p2, c.Normal);
                if (depth < -TouchSlop) continue;
                AddPoint(x, y, (p1 + p2) * 0.5f, c.Normal, -depth);
            }
        }
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>What overlaps each trigger, found by the narrow phase: the solver never sees trigger pairs.</summary>
    private void FindTriggerOverlaps()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderRecord trigger = colliders[i];
            ColliderShape shape = trigger.Shape!;
            if (!shape.IsTrigger) continue;
            RigidBody a = shape.RigidBody!;
            candidates.Clear();
            world.DynamicTree.Query(candidates, shape.WorldBoundingBox);
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape other || other == shape || other.IsTrigger) continue;
                if (shape.Body is null && other.Body is null) continue;
                if (shape.Body is not null && shape.Body == other.Body) continue;
                if (!Matrix.Collides(shape.Layer, other.Layer)) continue;
                RigidBody b = other.RigidBody!;
                if (!NarrowPhase.Overlap(shape, other, a.Orientation, b.Orientation, a.Position, b.Position)) continue;
                Vector3 va = shape.Body?.PreStepVelocity ?? Vector3.Zero;
                Vector3 vb = other.Body?.PreStepVelocity ?? Vector3.Zero;
                Record(trigger, other.Owner, trigger: true, vb - va);
            }
        }
        candidates.Clear();
    }

    /// <summary>After a scene's objects are destroyed: frees what they held now rather than at the next step (a menu at
    /// time scale 0 takes none), so that nothing here keeps the old scene reachable. A pair with a live side stays, for its exit.
    /// The next scene's inactive objects are prepared once its objects have started.</summary>
    internal void ReleaseDestroyed()
    {
        scenePending = true;
        Sync();
        if (unadded.Count > 0) DropUnadded();
        DropSpareConstraints();
        foreach (KeyValuePair<long, ContactPair> entry in pairs)
            if (entry.Value.A.IsDestroyed && entry.Value.B.IsDestroyed) endedPairs.Add(entry.Key);
        for (int i = 0; i < endedPairs.Count; i++) pairs.Remove(endedPairs[i]);
        endedPairs.Clear();
    }

    /// <summary>Calls the behaviours of both sides of every pair that began, lasted or ended in this step.</summary>
    private void DeliverContacts()
    {
        for (int i = 0; i < events.Count; i++)
        {
            PairEvent e = events[i];
            ContactPair pair = e.Pair;
            DeliverSide(e.Phase, in pair, sideA: true);
            DeliverSide(e.Phase, in pair, sideA: false);
        }
        if (events.Count > 0) collision.Release();
        events.Clear();
    }

    private void DeliverSide(Phase phase, in ContactPair pair, bool sideA)
    {
        Collider self = sideA ? pair.A : pair.B;
        Collider other = sideA ? pair.B : pair.A;
        if (self.IsDestroyed) return;
        if (!pair.Trigger) FillCollision(in pair, sideA, self, other);
        GameObject go = self.GameObject;
        Deliver(go, phase, pair.Trigger, other);
        Rigidbody? rb = self.attachedRigidbody;
        if (rb is not null && rb.GameObject != go) Deliver(rb.GameObject, phase, pair.Trigger, other);
    }

    private void FillCollision(in ContactPair pair, bool sideA, Collider self, Collider other)
    {
        // Each side sees the normal pointing from the other collider toward itself.
        float sign = sideA ? -1f : 1f;
        collision.Reset(other, sideA ? pair.RelativeVelocity : -pair.RelativeVelocity);
        for (int i = 0; i < pair.Count; i++)
            collision.AddContact(new ContactPoint(pair.Points[i], pair.Normals[i] * sign, pair.Separations[i], self, other));
    }

    private void Deliver(GameObject go, Phase phase, bool trigger, Collider other)
    {
        if (go.IsDestroyed || go.Scene is null || !go.ActiveInHierarchy) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.InvokeTriggerEnter(other); break;
                        case Phase.Stay: b.InvokeTriggerStay(other); break;
                        default: b.InvokeTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (phase)
                    {
                        case Phase.Enter: b.InvokeCollisionEnter(collision); break;
                        case Phase.Stay: b.InvokeCollisionStay(collision); break;
                        default: b.InvokeCollisionExit(collision); break;
                    }
                }
            }
            catch (Exception ex)
            {
                runtime.ReportException(b, CallbackName(phase, trigger), ex);
            }
        }
    }

    private static string CallbackName(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, false) => "OnCollisionEnter",
        (Phase.Stay, false) => "OnCollisionStay",
        (Phase.Exit, false) => "OnCollisionExit",
        (Phase.Enter, true) => "OnTriggerEnter",
        (Phase.Stay, true) => "OnTriggerStay",
        _ => "OnTriggerExit",
    };
}
