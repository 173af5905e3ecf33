using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

/// <summary>The physics of one engine: bodies and colliders over a Jitter2 world, stepped in the physics stage.</summary>
/// <remarks>
/// Each fixed step, after FixedUpdate: structural changes (added, removed, switched on or off) are applied, kinematic
/// bodies and static colliders take their objects' poses, engine-moved (continuous) bodies are swept, the world is
/// stepped on this thread, dynamic bodies write their transforms, and then contacts and triggers are worked out from
/// real overlap and delivered to the behaviours. Everything runs on the thread that runs the frame. What the simulation
/// keeps for each body and collider is a record here, which its component reaches through a generation-checked handle.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The solver's substeps in each step.</summary>
    internal const int Substeps = 2;

    internal const float MinimumSize = 1e-4f;

    // Teleports closer than this are float noise from writing a pose through a parent's matrix.
    private const float PoseTolerance = 1e-4f;

    // An engine-moved body stops this far short of what it hits, so that resting on it reads as touching.
    private const float Skin = 1e-3f;

    private readonly EngineRuntime runtime;
    private readonly World world;
    private readonly RecordTable<BodyRecord> bodyRecords = new();
    private readonly RecordTable<ColliderRecord> colliderRecords = new();

    // In the simulation, in the order they entered it: the order the step visits them in.
    private readonly List<BodyRecord> bodies = [];
    private readonly List<ColliderRecord> colliders = [];
    private readonly List<BodyRecord> dirtyBodies = [];
    private readonly List<ColliderRecord> dirtyColliders = [];
    private readonly List<Collider> subtreeColliders = [];
    private readonly List<Rigidbody> unadded = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private int nextColliderId = 1;
    private int triggerCount;
    private float stepSeconds = Timing.GameTime.DefaultFixedDeltaTime;
    private bool disposed;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // One seed must replay a run: the solver works in a fixed order.
        world = new World { SubstepCount = Substeps, SolveMode = SolveMode.Deterministic };
        world.BroadPhaseFilter = new LayerFilter(Matrix);
        rayPre = RayFilter;
        rayPostAll = RayCollect;
        rayPostOutside = RayOutside;
        sweepPre = SweepFilter;
        sweepPostAll = SweepCollect;
        sweepPostOutside = SweepOutside;
        bulletPre = BulletFilter;
        bulletTriggerPre = BulletTriggerFilter;
        bulletTriggerPost = CollectCrossedTrigger;
    }

    public LayerCollisionMatrix Matrix { get; } = new();

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Bodies in the simulation, for diagnostics.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the simulation, for diagnostics.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Bodies the underlying world holds, kept ones of inactive objects included, for diagnostics.</summary>
    internal int HeldBodyCount => world.RigidBodies.Count;

    /// <summary>Records of bodies and colliders not yet destroyed, inactive ones included, for diagnostics.</summary>
    internal int RecordCount => bodyRecords.Count + colliderRecords.Count;

    /// <summary>One physics step of <paramref name="dt"/> seconds, with its callbacks.</summary>
    internal void Step(float dt)
    {
        PrepareScene();

        // Scenes without physics (the splash, a menu) cost nothing here.
        if (bodies.Count == 0 && colliders.Count == 0 && dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && pairs.Count == 0) return;
        stepSeconds = dt;
        stamp++;
        if (unadded.Count > 0) DropUnadded();
        Sync();
        RefreshColliders();
        Sync();
        PrepareBodies(dt);
        UpdateJoints();
        world.Step(dt, multiThread: false);
        WriteBodies();
        FindContacts();
        DeliverContacts();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    // ---- membership ----

    /// <summary>The record <paramref name="handle"/> was made for, or null once its body is destroyed.</summary>
    internal BodyRecord? Find(in PhysicsHandle<BodyRecord> handle) => handle.World == this ? bodyRecords.Find(handle) : null;

    internal ColliderRecord? Find(in PhysicsHandle<ColliderRecord> handle) => handle.World == this ? colliderRecords.Find(handle) : null;

    /// <summary>The record of a body that has never been added here, made to keep what it is given before its first step.</summary>
    internal BodyRecord Bind(Rigidbody rb)
    {
        if (Find(rb.Handle) is { } found) return found;
        BodyRecord r = NewRecord(rb);
        unadded.Add(rb);
        return r;
    }

    private BodyRecord NewRecord(Rigidbody rb)
    {
        ThrowIfStale(rb, rb.Handle.World);
        BodyRecord r = bodyRecords.Take(this, out rb.Handle);
        r.Bind(rb);
        if (rb.TakeDetachedMotion() is { } pending) r.TakeMotionFrom(pending);
        return r;
    }

    private ColliderRecord NewRecord(Collider c)
    {
        ThrowIfStale(c, c.Handle.World);
        ColliderRecord r = colliderRecords.Take(this, out c.Handle);
        r.Bind(c);
        return r;
    }

    // A handle that finds nothing here is a destroyed component's, or one of another engine's world.
    private void ThrowIfStale(Component component, PhysicsWorld? handleWorld)
    {
        if (handleWorld is null) return;
        throw new InvalidOperationException(handleWorld == this ? $"{component} was destroyed." : $"{component} belongs to the physics of another engine.");
    }

    /// <summary>Frees the records of bodies destroyed before they were ever added: an object outside every scene is
    /// destroyed without a word to the world.</summary>
    private void DropUnadded()
    {
        int kept = 0;
        for (int i = 0; i < unadded.Count; i++)
        {
            Rigidbody rb = unadded[i];
            if (Find(rb.Handle) is not { Added: false } r) continue;
            if (!rb.IsDestroyed) unadded[kept++] = rb;
            else if (!r.Dirty)
            {
                // A body forgotten with its kept one is freed by the sync it asked for.
                if (r.SpareBody is not null) world.Remove(r.SpareBody);
                bodyRecords.Free(r);
            }
        }
        unadded.RemoveRange(kept, unadded.Count - kept);
    }

    internal void Add(Rigidbody rb)
    {
        BodyRecord r = Find(rb.Handle) ?? NewRecord(rb);
        r.Added = true;
        if (r.Registered) return;
        r.Registered = true;
        MarkDirty(r);
    }

    internal void Remove(Rigidbody rb)
    {
        // One never in the simulation, or out of it already, has nothing to take out: the order of the syncs stays
        // that of the objects coming in.
        if (Find(rb.Handle) is not { Registered: true } r) return;
        r.Registered = false;
        MarkDirty(r);
    }

    /// <summary>The body is being destroyed: what it holds goes at the next sync, with its record, or now if it holds nothing.</summary>
    internal void Forget(Rigidbody rb)
    {
        if (Find(rb.Handle) is not { } r) return;
        if (!r.Registered && !r.Dirty && r.SpareBody is null)
        {
            bodyRecords.Free(r);
            return;
        }

        // An inactive object that is destroyed still has its kept body to free.
        r.Registered = false;
        MarkDirty(r);
    }

    internal void Add(Collider c)
    {
        ColliderRecord r = Find(c.Handle) ?? NewRecord(c);
        if (r.Id == 0) r.Id = nextColliderId++;
        if (r.Registered) return;
        r.Registered = true;
        MarkDirty(r);
    }

    internal void Remove(Collider c)
    {
        if (Find(c.Handle) is not { Registered: true } r) return;
        r.Registered = false;
        MarkDirty(r);
    }

    /// <summary>The collider is being destroyed: what it holds goes at the next sync, with its record, or now if it holds nothing.</summary>
    internal void Forget(Collider c)
    {
        if (Find(c.Handle) is not { } r) return;
        if (!r.Registered && !r.Dirty && r.SpareShape is null && r.SpareStaticBody is null)
        {
            colliderRecords.Free(r);
            return;
        }
        r.Registered = false;
        MarkDirty(r);
    }

    private void MarkDirty(BodyRecord rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        dirtyBodies.Add(rb);
    }

    private void MarkDirty(ColliderRecord c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    /// <summary>Applies pending additions and removals now, so that queries and velocity changes see them.</summary>
    internal void Sync()
    {
        if (disposed || (dirtyBodies.Count == 0 && dirtyColliders.Count == 0)) return;
        for (int i = 0; i < dirtyBodies.Count; i++) SyncBody(dirtyBodies[i]);
        dirtyBodies.Clear();
        for (int i = 0; i < dirtyColliders.Count; i++) SyncCollider(dirtyColliders[i]);
        dirtyColliders.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyRecord rb = bodies[i];
            if (!rb.MassDirty) continue;
            rb.MassDirty = false;
            Rigidbody component = rb.Component;
            if (rb.Attached.Count > 0) rb.Body!.SetMassInertia(component.SafeMass);
            rb.AppliedMass = component.mass;
        }
    }

    /// <summary>Brings one body up to date with its fields, so that a change made just before (isKinematic off, then
    /// an impulse) applies to the body as it is now meant to be.</summary>
    /// <returns>The body's record, or null once it is destroyed.</returns>
    internal BodyRecord? Prepare(in PhysicsHandle<BodyRecord> handle)
    {
        BodyRecord? r = Find(handle);
        if (r is { Added: false }) return r;
        Sync();

        // Catching up may have freed the record of a body destroyed since.
        r = Find(handle);
        if (!disposed && r?.Body is not null) ApplySettings(r, force: false);
        return r;
    }

    private void SyncBody(BodyRecord r)
    {
        r.Dirty = false;
        Rigidbody rb = r.Component;
        bool wanted = r.Registered && !rb.IsDestroyed;
        if (wanted && r.Body is null) CreateBody(r);
        else if (!wanted && r.Body is not null) RemoveBody(r);
        if (!rb.IsDestroyed) return;
        if (r.SpareBody is not null) world.Remove(r.SpareBody);
        bodyRecords.Free(r);
    }

    private void CreateBody(BodyRecord r)
    {
        Rigidbody rb = r.Component;
        Transform t = rb.Transform;

        // A pooled object comes back in the body it left with: building a new one allocates on every shot.
        RigidBody body = r.SpareBody ?? world.CreateRigidBody();
        bool reused = r.SpareBody is not null;
        r.SpareBody = null;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Tag = rb;
        r.Body = body;
        r.Index = bodies.Count;
        bodies.Add(r);
        r.WrittenPosition = t.Position;
        r.WrittenRotation = t.Rotation;
        ApplySettings(r, force: true);
        if (rb.Kind == BodyKind.Dynamic)
        {
            body.Velocity = r.StoredVelocity;
            body.AngularVelocity = r.StoredAngularVelocity;
            if (r.PendingAcceleration != Vector3.Zero) body.AddForce(r.PendingAcceleration * rb.SafeMass);
            r.PendingAcceleration = Vector3.Zero;
            if (r.SleepRequested) body.SetActivationState(false);
        }
        else if (reused) body.SetActivationState(true);
        r.SleepRequested = false;

        // Colliders below now belong to this body, unless a nearer body holds them.
        subtreeColliders.Clear();
        CollectColliders(rb.GameObject, subtreeColliders);
        for (int i = 0; i < subtreeColliders.Count; i++)
            if (Find(subtreeColliders[i].Handle) is { Registered: true } c) MarkDirty(c);
        subtreeColliders.Clear();
    }

    /// <summary>Takes a body out of the simulation: a destroyed one is freed, an inactive one kept, shapeless and static
    /// (no integration, contacts or queries), with its colliders' shapes kept beside it.</summary>
    private void RemoveBody(BodyRecord r)
    {
        RigidBody body = r.Body!;
        for (int i = 0; i < r.Attached.Count; i++)
        {
            ColliderRecord c = r.Attached[i];
            ColliderShape shape = c.Shape!;
            RemoveFromList(c);
            shapesById.Remove(shape.ShapeId);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            shape.Body = null;
            c.SpareShape = c.Component.IsDestroyed ? null : shape;
            c.Shape = null;
            c.Owner = null;
            if (c.Registered) MarkDirty(c);
        }
        r.Attached.Clear();
        if (r.Component.IsDestroyed) world.Remove(body);
        else
        {
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
            body.MotionType = MotionType.Static;
            r.SpareBody = body;
        }
        r.Body = null;
        int last = bodies.Count - 1;
        bodies[r.Index] = bodies[last];
        bodies[r.Index].Index = r.Index;
        bodies.RemoveAt(last);
        r.Index = -1;

        // A body that comes back (a pooled object) starts at rest.
        r.StoredVelocity = r.StoredAngularVelocity = r.PendingAcceleration = r.PendingAngularAcceleration = Vector3.Zero;
        r.HasMovePosition = r.HasMoveRotation = false;
    }

    private static void CollectColliders(GameObject go, List<Collider> into)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) into.Add(c);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i].GameObject, into);
    }

    private void SyncCollider(ColliderRecord r)
    {
        r.Dirty = false;
        Collider c = r.Component;
        bool wanted = r.Registered && !c.IsDestroyed && c.enabled;
        BodyRecord? owner = wanted ? FindOwner(c) : null;
        if (wanted && r.Shape is not null && r.Owner == owner && !ShapeChanged(r)) return;
        Detach(r);
        if (wanted) Attach(r, owner);
        else if (c.IsDestroyed)
        {
            if (r.SpareStaticBody is not null) world.Remove(r.SpareStaticBody);
            colliderRecords.Free(r);
        }
    }

    private BodyRecord? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && Find(rb.Handle) is { Registered: true, Body: not null } r) return r;
        }
        return null;
    }

    // Equals, not ==: a NaN from bad data equals itself there, so it is rebuilt once, not every step.
    private static bool ShapeChanged(ColliderRecord r)
    {
        Collider c = r.Component;
        return !c.center.Equals(r.BuiltCenter) || !c.SizeFields.Equals(r.BuiltSize);
    }

    private void Attach(ColliderRecord r, BodyRecord? owner)
    {
        Collider c = r.Component;
        Transform t = c.Transform;
        Vector3 scale = Collider.Abs(t.LossyScale);

        // The kept shape is used again unless its size or the object's scale changed while it was off.
        ColliderShape? spare = r.SpareShape;
        r.SpareShape = null;
        if (spare is not null && (!c.SizeFields.Equals(r.BuiltSize) || !scale.Equals(r.BuiltScale))) spare = null;
        if (spare is { Ahead: true })
        {
            spare.Ahead = false;
            JitterIds.Renew(spare);
        }
        RigidBodyShape? inner = spare is null ? c.CreateShape(scale) : null;
        r.BuiltCenter = c.center;
        r.BuiltSize = c.SizeFields;
        r.BuiltScale = scale;
        ColliderShape shape;
        if (owner is null)
        {
            RigidBody body = r.SpareStaticBody ?? world.CreateRigidBody();
            r.SpareStaticBody = null;
            body.MotionType = MotionType.Static;
            body.Position = t.TransformPoint(c.Center);
            body.Orientation = t.Rotation * c.AxisRotation;
            shape = spare ?? new ColliderShape(inner!, r, JVector.Zero, JMatrix.Identity);
            shape.Translation = JVector.Zero;
            shape.Transformation = JMatrix.Identity;
            body.AddShape(shape);
            r.StaticBody = body;
            r.StaticPosition = t.Position;
            r.StaticRotation = t.Rotation;
        }
        else
        {
            if (r.SpareStaticBody is not null)
            {
                // Now part of a body: the static body it had is not needed again.
                world.Remove(r.SpareStaticBody);
                r.SpareStaticBody = null;
            }
            RelativePose(c, owner.Component, out Vector3 offset, out Quaternion turn);
            shape = spare ?? new ColliderShape(inner!, r, offset, JMatrix.CreateFromQuaternion(turn));
            shape.Translation = offset;
            shape.Transformation = JMatrix.CreateFromQuaternion(turn);
            r.RelativeOffset = offset;
            r.RelativeTurn = turn;
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Attached.Add(r);
            owner.MassDirty = true;
        }
        shape.Layer = c.GameObject.Layer;
        shape.IsTrigger = c.isTrigger;
        shape.Body = owner;
        r.Shape = shape;
        r.Owner = owner;
        shapesById[shape.ShapeId] = shape;
        r.Index = colliders.Count;
        colliders.Add(r);
    }

    private void Detach(ColliderRecord r)
    {
        ColliderShape? shape = r.Shape;
        if (shape is null) return;
        shapesById.Remove(shape.ShapeId);
        if (r.StaticBody is { } staticBody)
        {
            // Kept shapeless, so that nothing meets it, for the collider's return.
            staticBody.RemoveShape(shape);
            r.SpareStaticBody = staticBody;
            r.StaticBody = null;
        }
        else if (r.Owner is { Body: { } body } owner)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Attached.Remove(r);
            owner.MassDirty = true;
        }
        shape.Body = null;
        r.SpareShape = r.Component.IsDestroyed ? null : shape;
        r.Shape = null;
        r.Owner = null;
        RemoveFromList(r);
    }

    private void RemoveFromList(ColliderRecord r)
    {
        int last = colliders.Count - 1;
        colliders[r.Index] = colliders[last];
        colliders[r.Index].Index = r.Index;
        colliders.RemoveAt(last);
        r.Index = -1;
    }

    /// <summary>The collider's centre and turn in its body's frame.</summary>
    private static void RelativePose(Collider c, Rigidbody owner, out Vector3 offset, out Quaternion turn)
    {
        Transform bt = owner.Transform;
        Transform ct = c.Transform;
        Quaternion inverse = Quaternion.Conjugate(bt.Rotation);
        offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
        turn = Quaternion.Normalize(inverse * ct.Rotation * c.AxisRotation);
    }

    // ---- before the step ----

    /// <summary>Follows layer, trigger, size and placement changes of the colliders in the simulation.</summary>
    private void RefreshColliders()
    {
        bool matrixChanged = Matrix.Changed;
        Matrix.Changed = false;
        triggerCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            ColliderRecord r = colliders[i];
            Collider c = r.Component;
            ColliderShape shape = r.Shape!;
            int layer = c.GameObject.Layer;
            if (layer != shape.Layer || c.isTrigger != shape.IsTrigger)
            {
                // A resting contact survives a filter change; dropping the cache makes the new rule apply at once.
                shape.Layer = layer;
                shape.IsTrigger = c.isTrigger;
                shape.RigidBody?.ClearContactCache();
            }
            if (c.isTrigger) triggerCount++;
            if (ShapeChanged(r))
            {
                MarkDirty(r);
                continue;
            }
            Transform t = c.Transform;
            if (r.StaticBody is { } staticBody)
            {
                Vector3 p = t.Position;
                Quaternion q = t.Rotation;
                if (p == r.StaticPosition && q == r.StaticRotation) continue;
                r.StaticPosition = p;
                r.StaticRotation = q;
                Vector3 centre = t.TransformPoint(c.Center);
                Quaternion turned = q * c.AxisRotation;
                if ((Vector3)staticBody.Position != centre) staticBody.Position = centre;
                if ((Quaternion)staticBody.Orientation != turned) staticBody.Orientation = turned;
            }
            else if (r.Owner is { } owner && owner.Component.GameObject != c.GameObject)
            {
                // A collider on a child moves with its own node (an animated limb's hit zone).
                RelativePose(c, owner.Component, out Vector3 offset, out Quaternion turn);
                if (Near(offset, r.RelativeOffset) && Near(turn, r.RelativeTurn)) continue;
                r.RelativeOffset = offset;
                r.RelativeTurn = turn;
                shape.Translation = offset;
                shape.Transformation = JMatrix.CreateFromQuaternion(turn);
                shape.UpdateWorldBoundingBox(0f);
                owner.Body!.SetActivationState(true);
            }
        }
        if (!matrixChanged) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Body!.ClearContactCache();
    }

    private int movedShapes;

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyRecord r = bodies[i];
            ApplySettings(r, force: false);
            RigidBody body = r.Body!;
            Transform t = r.Component.Transform;
            switch (r.Kind)
            {
                case BodyKind.Dynamic:
                {
                    Vector3 p = t.Position;
                    Quaternion q = t.Rotation;
                    if (!Near(p, r.WrittenPosition) || !Near(q, r.WrittenRotation))
                    {
                        // Each write re-inserts the body into the broadphase: an unchanged half is not written again.
                        if ((Vector3)body.Position != p) body.Position = p;
                        if ((Quaternion)body.Orientation != q) body.Orientation = q;
                        r.WrittenPosition = p;
                        r.WrittenRotation = q;
                    }
                    r.PreStepVelocity = body.Velocity;
                    break;
                }
                case BodyKind.Kinematic:
                    PrepareKinematic(r, body, t, dt);
                    break;
            }
        }

        // Swept after every other body has its pose for this step.
        RefreshMoved();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Kind == BodyKind.Swept) SweepBody(bodies[i], dt);
    }

    private void PrepareKinematic(BodyRecord r, RigidBody body, Transform t, float dt)
    {
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (!Near(p, body.Position) || !Near(q, body.Orientation)) Place(body, p, q, swept: false);
        JVector v = JVector.Zero;
        JVector w = JVector.Zero;
        if (r.HasMovePosition) v = (r.MovePositionTarget - p) * (1f / dt);
        if (r.HasMoveRotation) w = AngularVelocityTo(q, r.MoveRotationTarget, dt);
        if (body.Velocity != v) body.Velocity = v;
        if (body.AngularVelocity != w) body.AngularVelocity = w;
        r.PreStepVelocity = v;
    }

    /// <summary>Puts a kinematic body at a pose, moving its shapes in the broadphase only when they leave their padded boxes.</summary>
    /// <remarks>
    /// The pose setters re-insert every shape into the broadphase at once, at its exact box, whether it moved a
    /// millimetre or a metre, so an animated bone was re-inserted every step. An awake body's pose is written as it
    /// stands instead. A shape of an animated body that left its padded box waits for one broadphase pass before any
    /// query of the step (<see cref="RefreshMoved"/>), which pads it again; a swept shape, which leaves its box every
    /// step and is placed after that pass, is re-inserted at once. A placed body is kept awake, as the setters keep
    /// it: at rest in the solver's eyes (no velocity of its own), it would otherwise fall asleep after a second and
    /// drop out of the broadphase's moving set while the engine goes on moving it. A sleeping body goes through the
    /// setters, which wake it.
    /// </remarks>
    private void Place(RigidBody body, Vector3 p, Quaternion q, bool swept)
    {
        if (!body.IsActive || body.MotionType != MotionType.Kinematic)
        {
            if ((Vector3)body.Position != p) body.Position = p;
            if ((Quaternion)body.Orientation != q) body.Orientation = q;
            return;
        }
        ref RigidBodyData data = ref body.Data;
        data.Position = p;
        data.Orientation = q;
        body.SetActivationState(true);
        DynamicTree tree = world.DynamicTree;
        ReadOnlyList<RigidBodyShape> shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape shape = shapes[i];
            shape.UpdateWorldBoundingBox(0f);
            JBoundingBox box = shape.WorldBoundingBox;
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(in box)) continue;
            if (swept) tree.Update(shape);
            else movedShapes++;
        }
    }

    /// <summary>Re-inserts the shapes placed outside their padded boxes, padded again, so that queries see them.</summary>
    private void RefreshMoved()
    {
        if (movedShapes == 0) return;
        movedShapes = 0;
        world.DynamicTree.Update(multiThread: false, stepSeconds);
    }

    // The turn that lands exactly on the target at the end of the step.
    private static JVector AngularVelocityTo(JQuaternion from, JQuaternion to, float dt)
    {
        JQuaternion d = JQuaternion.MultiplyConjugate(to, from);
        if (d.W < 0) d = new JQuaternion(-d.X, -d.Y, -d.Z, -d.W);
        var q = (Quaternion)d;
        float sinHalf = MathF.Sqrt((q.X * q.X) + (q.Y * q.Y) + (q.Z * q.Z));
        if (sinHalf < 1e-7f) return JVector.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, q.W);
        var axis = new Vector3(q.X, q.Y, q.Z) / sinHalf;
        return axis * (angle / dt);
    }

    private void ApplySettings(BodyRecord r, bool force)
    {
        Rigidbody rb = r.Component;
        RigidBody body = r.Body!;
        BodyKind kind = rb.Kind;
        if (force || kind != r.AppliedKind)
        {
            BodyKind was = r.AppliedKind;
            if (!force && was == BodyKind.Dynamic)
            {
                r.StoredVelocity = body.Velocity;
                r.StoredAngularVelocity = body.AngularVelocity;
            }
            body.MotionType = kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
            if (kind == BodyKind.Dynamic)
            {
                // A body let go by its animation (a dead enemy) falls from rest; one leaving the sweeps keeps its speed.
                body.Velocity = !force && was == BodyKind.Kinematic ? JVector.Zero : (JVector)r.StoredVelocity;
                body.AngularVelocity = !force && was == BodyKind.Kinematic ? JVector.Zero : (JVector)r.StoredAngularVelocity;
                body.SetActivationState(true);
            }
            else
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            r.AppliedKind = kind;
            r.MassDirty = true;
        }
        if (force || rb.constraints != r.AppliedConstraints)
        {
            r.AppliedConstraints = rb.constraints;
            body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(((int)rb.constraints >> 1) & (int)MotionAxes.All));
        }
        if (force || rb.useGravity != r.AppliedGravity)
        {
            r.AppliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
        }
        if (force || rb.drag != r.AppliedDrag || rb.angularDrag != r.AppliedAngularDrag)
        {
            r.AppliedDrag = rb.drag;
            r.AppliedAngularDrag = rb.angularDrag;
            body.Damping = (DampingPerStep(rb.drag), DampingPerStep(rb.angularDrag));
        }
        if (rb.mass != r.AppliedMass) r.MassDirty = true;
        if (r.MassDirty)
        {
            r.MassDirty = false;
            r.AppliedMass = rb.mass;
            if (r.Attached.Count > 0) body.SetMassInertia(rb.SafeMass);
        }
    }

    // Jitter damps by a share per step; drag is per second.
    private float DampingPerStep(float perSecond) =>
        float.IsFinite(perSecond) && perSecond > 0f ? Math.Clamp(1f - MathF.Exp(-perSecond * stepSeconds), 0f, 1f) : 0f;

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) <= PoseTolerance * PoseTolerance;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) >= 1f - 1e-7f;

    // ---- after the step ----

    private void WriteBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            BodyRecord r = bodies[i];
            RigidBody body = r.Body!;
            switch (r.Kind)
            {
                case BodyKind.Dynamic:
                    if (!body.IsActive) break;
                    Vector3 p = body.Position;
                    Quaternion q = body.Orientation;
                    r.Component.Transform.SetPositionAndRotation(p, q);
                    r.WrittenPosition = p;
                    r.WrittenRotation = q;
                    break;
                case BodyKind.Kinematic:
                    if (!r.HasMovePosition && !r.HasMoveRotation) break;
                    r.Component.Transform.SetPositionAndRotation(body.Position, body.Orientation);
                    r.HasMovePosition = r.HasMoveRotation = false;
                    break;
            }
        }
    }

    private sealed class LayerFilter(LayerCollisionMatrix matrix) : IBroadPhaseFilter
    {
        // Runs inside the step for every pair whose boxes overlap: read only.
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not ColliderShape a || proxyB is not ColliderShape b ||
            (!a.IsTrigger && !b.IsTrigger && matrix.Collides(a.Layer, b.Layer) && !Joined(a.Body, b.Body));
    }
}
