using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

/// <summary>The physics of one engine: bodies and colliders over a Jitter2 world, stepped in the physics stage.</summary>
/// <remarks>
/// Each fixed step, after FixedUpdate: structural changes (added, removed, switched on or off) are applied, kinematic
/// bodies and static colliders take their objects' poses, engine-moved (continuous) bodies are swept, the world is
/// stepped on this thread, dynamic bodies write their transforms, and then contacts and triggers are worked out from
/// real overlap and delivered to the behaviours. Everything runs on the thread that runs the frame.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    internal const float MinimumSize = 1e-4f;

    // Teleports closer than this are float noise from writing a pose through a parent's matrix.
    private const float PoseTolerance = 1e-4f;

    // An engine-moved body stops this far short of what it hits, so that resting on it reads as touching.
    private const float Skin = 1e-3f;

    private readonly EngineRuntime runtime;
    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> dirtyBodies = [];
    private readonly List<Collider> dirtyColliders = [];
    private readonly List<Collider> subtreeColliders = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private int nextColliderId = 1;
    private int triggerCount;
    private float stepSeconds = Timing.GameTime.DefaultFixedDeltaTime;
    private bool disposed;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        this.runtime = runtime;
        // One seed must replay a run: the solver works in a fixed order.
        world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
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

    /// <summary>The physics of <paramref name="runtime"/>.</summary>
    public static PhysicsWorld Of(EngineRuntime runtime) => runtime.Physics;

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

    /// <summary>Touching pairs and trigger overlaps found after the last step.</summary>
    public int PairCount => pairs.Count;

    /// <summary>One physics step of <paramref name="dt"/> seconds, with its callbacks.</summary>
    internal void Step(float dt)
    {
        // Scenes without physics (the splash, a menu) cost nothing here.
        if (bodies.Count == 0 && colliders.Count == 0 && dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && pairs.Count == 0) return;
        stepSeconds = dt;
        stamp++;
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

    internal void Add(Rigidbody rb)
    {
        if (rb.Registered) return;
        rb.Registered = true;
        rb.World = this;
        MarkDirty(rb);
    }

    internal void Remove(Rigidbody rb)
    {
        // An inactive object that is destroyed still has its kept body to free.
        if (!rb.Registered && rb.SpareBody is null) return;
        rb.Registered = false;
        MarkDirty(rb);
    }

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.World = this;
        if (c.Id == 0) c.Id = nextColliderId++;
        MarkDirty(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered && c.SpareShape is null && c.SpareStaticBody is null) return;
        c.Registered = false;
        MarkDirty(c);
    }

    private void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        dirtyBodies.Add(rb);
    }

    private void MarkDirty(Collider c)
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
            Rigidbody rb = bodies[i];
            if (!rb.MassDirty) continue;
            rb.MassDirty = false;
            if (rb.Attached.Count > 0) rb.Body!.SetMassInertia(rb.SafeMass);
            rb.AppliedMass = rb.mass;
        }
    }

    /// <summary>Brings one body up to date with its fields, so that a change made just before (isKinematic off, then
    /// an impulse) applies to the body as it is now meant to be.</summary>
    internal void Prepare(Rigidbody rb)
    {
        Sync();
        if (!disposed && rb.Body is not null) ApplySettings(rb, force: false);
    }

    private void SyncBody(Rigidbody rb)
    {
        rb.Dirty = false;
        bool wanted = rb.Registered && !rb.IsDestroyed;
        if (wanted && rb.Body is null) CreateBody(rb);
        else if (!wanted && rb.Body is not null) RemoveBody(rb);
        if (rb.IsDestroyed && rb.SpareBody is not null)
        {
            world.Remove(rb.SpareBody);
            rb.SpareBody = null;
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        Transform t = rb.Transform;

        // A pooled object comes back in the body it left with: building a new one allocates on every shot.
        RigidBody body = rb.SpareBody ?? world.CreateRigidBody();
        bool reused = rb.SpareBody is not null;
        rb.SpareBody = null;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Tag = rb;
        rb.Body = body;
        rb.Index = bodies.Count;
        bodies.Add(rb);
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = t.Rotation;
        ApplySettings(rb, force: true);
        if (rb.Kind == BodyKind.Dynamic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
            if (rb.PendingAcceleration != Vector3.Zero) body.AddForce(rb.PendingAcceleration * rb.SafeMass);
            rb.PendingAcceleration = Vector3.Zero;
            if (rb.SleepRequested) body.SetActivationState(false);
        }
        else if (reused) body.SetActivationState(true);
        rb.SleepRequested = false;

        // Colliders below now belong to this body, unless a nearer body holds them.
        subtreeColliders.Clear();
        CollectColliders(rb.GameObject, subtreeColliders);
        for (int i = 0; i < subtreeColliders.Count; i++)
            if (subtreeColliders[i].Registered) MarkDirty(subtreeColliders[i]);
        subtreeColliders.Clear();
    }

    /// <summary>Takes a body out of the simulation: a destroyed one is freed, an inactive one kept, shapeless and static
    /// (no integration, contacts or queries), with its colliders' shapes kept beside it.</summary>
    private void RemoveBody(Rigidbody rb)
    {
        RigidBody body = rb.Body!;
        for (int i = 0; i < rb.Attached.Count; i++)
        {
            Collider c = rb.Attached[i];
            ColliderShape shape = c.Shape!;
            RemoveFromList(c);
            shapesById.Remove(shape.ShapeId);
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.SpareShape = c.IsDestroyed ? null : shape;
            c.Shape = null;
            c.Owner = null;
            if (c.Registered) MarkDirty(c);
        }
        rb.Attached.Clear();
        if (rb.IsDestroyed) world.Remove(body);
        else
        {
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
            body.MotionType = MotionType.Static;
            rb.SpareBody = body;
        }
        rb.Body = null;
        int last = bodies.Count - 1;
        bodies[rb.Index] = bodies[last];
        bodies[rb.Index].Index = rb.Index;
        bodies.RemoveAt(last);
        rb.Index = -1;

        // A body that comes back (a pooled object) starts at rest.
        rb.StoredVelocity = rb.StoredAngularVelocity = rb.PendingAcceleration = rb.PendingAngularAcceleration = Vector3.Zero;
        rb.HasMovePosition = rb.HasMoveRotation = false;
    }

    private static void CollectColliders(GameObject go, List<Collider> into)
    {
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) into.Add(c);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectColliders(children[i].GameObject, into);
    }

    private void SyncCollider(Collider c)
    {
        c.Dirty = false;
        bool wanted = c.Registered && !c.IsDestroyed && c.enabled;
        Rigidbody? owner = wanted ? FindOwner(c) : null;
        if (wanted && c.Shape is not null && c.Owner == owner && !ShapeChanged(c)) return;
        Detach(c);
        if (wanted) Attach(c, owner);
        else if (c.IsDestroyed) FreeSpare(c);
    }

    private void FreeSpare(Collider c)
    {
        c.SpareShape = null;
        if (c.SpareStaticBody is null) return;
        world.Remove(c.SpareStaticBody);
        c.SpareStaticBody = null;
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Registered && rb.Body is not null) return rb;
        }
        return null;
    }

    // Equals, not ==: a NaN from bad data equals itself there, so it is rebuilt once, not every step.
    private static bool ShapeChanged(Collider c) => !c.center.Equals(c.BuiltCenter) || !c.SizeFields.Equals(c.BuiltSize);

    private void Attach(Collider c, Rigidbody? owner)
    {
        Transform t = c.Transform;
        Vector3 scale = Collider.Abs(t.LossyScale);

        // The kept shape is used again unless its size or the object's scale changed while it was off.
        ColliderShape? spare = c.SpareShape;
        c.SpareShape = null;
        if (spare is not null && (!c.SizeFields.Equals(c.BuiltSize) || !scale.Equals(c.BuiltScale))) spare = null;
        RigidBodyShape? inner = spare is null ? c.CreateShape(scale) : null;
        c.BuiltCenter = c.center;
        c.BuiltSize = c.SizeFields;
        c.BuiltScale = scale;
        ColliderShape shape;
        if (owner is null)
        {
            RigidBody body = c.SpareStaticBody ?? world.CreateRigidBody();
            c.SpareStaticBody = null;
            body.MotionType = MotionType.Static;
            body.Position = t.TransformPoint(c.Center);
            body.Orientation = t.Rotation * c.AxisRotation;
            shape = spare ?? new ColliderShape(inner!, c, JVector.Zero, JMatrix.Identity);
            shape.Translation = JVector.Zero;
            shape.Transformation = JMatrix.Identity;
            body.AddShape(shape);
            c.StaticBody = body;
            c.StaticPosition = t.Position;
            c.StaticRotation = t.Rotation;
        }
        else
        {
            if (c.SpareStaticBody is not null)
            {
                // Now part of a body: the static body it had is not needed again.
                world.Remove(c.SpareStaticBody);
                c.SpareStaticBody = null;
            }
            RelativePose(c, owner, out Vector3 offset, out Quaternion turn);
            shape = spare ?? new ColliderShape(inner!, c, offset, JMatrix.CreateFromQuaternion(turn));
            shape.Translation = offset;
            shape.Transformation = JMatrix.CreateFromQuaternion(turn);
            c.RelativeOffset = offset;
            c.RelativeTurn = turn;
            owner.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Attached.Add(c);
            owner.MassDirty = true;
        }
        shape.Layer = c.GameObject.Layer;
        shape.IsTrigger = c.isTrigger;
        shape.Body = owner;
        c.Shape = shape;
        c.Owner = owner;
        shapesById[shape.ShapeId] = shape;
        c.Index = colliders.Count;
        colliders.Add(c);
    }

    private void Detach(Collider c)
    {
        ColliderShape? shape = c.Shape;
        if (shape is null) return;
        shapesById.Remove(shape.ShapeId);
        if (c.StaticBody is { } staticBody)
        {
            // Kept shapeless, so that nothing meets it, for the collider's return.
            staticBody.RemoveShape(shape);
            c.SpareStaticBody = staticBody;
            c.StaticBody = null;
        }
        else if (c.Owner?.Body is { } body)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Owner.Attached.Remove(c);
            c.Owner.MassDirty = true;
        }
        c.SpareShape = c.IsDestroyed ? null : shape;
        c.Shape = null;
        c.Owner = null;
        RemoveFromList(c);
    }

    private void RemoveFromList(Collider c)
    {
        int last = colliders.Count - 1;
        colliders[c.Index] = colliders[last];
        colliders[c.Index].Index = c.Index;
        colliders.RemoveAt(last);
        c.Index = -1;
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
            Collider c = colliders[i];
            ColliderShape shape = c.Shape!;
            int layer = c.GameObject.Layer;
            if (layer != shape.Layer || c.isTrigger != shape.IsTrigger)
            {
                // A resting contact survives a filter change; dropping the cache makes the new rule apply at once.
                shape.Layer = layer;
                shape.IsTrigger = c.isTrigger;
                shape.RigidBody?.ClearContactCache();
            }
            if (c.isTrigger) triggerCount++;
            if (ShapeChanged(c))
            {
                MarkDirty(c);
                continue;
            }
            Transform t = c.Transform;
            if (c.StaticBody is { } staticBody)
            {
                Vector3 p = t.Position;
                Quaternion q = t.Rotation;
                if (p == c.StaticPosition && q == c.StaticRotation) continue;
                c.StaticPosition = p;
                c.StaticRotation = q;
                staticBody.Position = t.TransformPoint(c.Center);
                staticBody.Orientation = q * c.AxisRotation;
            }
            else if (c.Owner is { } owner && owner.GameObject != c.GameObject)
            {
                // A collider on a child moves with its own node (an animated limb's hit zone).
                RelativePose(c, owner, out Vector3 offset, out Quaternion turn);
                if (Near(offset, c.RelativeOffset) && Near(turn, c.RelativeTurn)) continue;
                c.RelativeOffset = offset;
                c.RelativeTurn = turn;
                shape.Translation = offset;
                shape.Transformation = JMatrix.CreateFromQuaternion(turn);
                shape.UpdateWorldBoundingBox(0f);
                owner.Body!.SetActivationState(true);
            }
        }
        if (!matrixChanged) return;
        for (int i = 0; i < bodies.Count; i++) bodies[i].Body!.ClearContactCache();
    }

    private void PrepareBodies(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            ApplySettings(rb, force: false);
            RigidBody body = rb.Body!;
            Transform t = rb.Transform;
            switch (rb.Kind)
            {
                case BodyKind.Dynamic:
                {
                    Vector3 p = t.Position;
                    Quaternion q = t.Rotation;
                    if (!Near(p, rb.WrittenPosition) || !Near(q, rb.WrittenRotation))
                    {
                        body.Position = p;
                        body.Orientation = q;
                        rb.WrittenPosition = p;
                        rb.WrittenRotation = q;
                    }
                    rb.PreStepVelocity = body.Velocity;
                    break;
                }
                case BodyKind.Kinematic:
                    PrepareKinematic(rb, body, t, dt);
                    break;
            }
        }

        // Swept after every other body has its pose for this step.
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Kind == BodyKind.Swept) SweepBody(bodies[i], dt);
    }

    private static void PrepareKinematic(Rigidbody rb, RigidBody body, Transform t, float dt)
    {
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        if (!Near(p, body.Position) || !Near(q, body.Orientation))
        {
            body.Position = p;
            body.Orientation = q;
        }
        JVector v = JVector.Zero;
        JVector w = JVector.Zero;
        if (rb.HasMovePosition) v = (rb.MovePositionTarget - p) * (1f / dt);
        if (rb.HasMoveRotation) w = AngularVelocityTo(q, rb.MoveRotationTarget, dt);
        if (body.Velocity != v) body.Velocity = v;
        if (body.AngularVelocity != w) body.AngularVelocity = w;
        rb.PreStepVelocity = v;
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

    private void ApplySettings(Rigidbody rb, bool force)
    {
        RigidBody body = rb.Body!;
        BodyKind kind = rb.Kind;
        if (force || kind != rb.AppliedKind)
        {
            BodyKind was = rb.AppliedKind;
            if (!force && was == BodyKind.Dynamic)
            {
                rb.StoredVelocity = body.Velocity;
                rb.StoredAngularVelocity = body.AngularVelocity;
            }
            body.MotionType = kind == BodyKind.Dynamic ? MotionType.Dynamic : MotionType.Kinematic;
            if (kind == BodyKind.Dynamic)
            {
                // A body let go by its animation (a dead enemy) falls from rest; one leaving the sweeps keeps its speed.
                body.Velocity = !force && was == BodyKind.Kinematic ? JVector.Zero : (JVector)rb.StoredVelocity;
                body.AngularVelocity = !force && was == BodyKind.Kinematic ? JVector.Zero : (JVector)rb.StoredAngularVelocity;
                body.SetActivationState(true);
            }
            else
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            rb.AppliedKind = kind;
            rb.MassDirty = true;
        }
        if (force || rb.constraints != rb.AppliedConstraints)
        {
            rb.AppliedConstraints = rb.constraints;
            body.AllowedMotion = (MotionAxes)((int)MotionAxes.All & ~(((int)rb.constraints >> 1) & (int)MotionAxes.All));
        }
        if (force || rb.useGravity != rb.AppliedGravity)
        {
            rb.AppliedGravity = rb.useGravity;
            body.AffectedByGravity = rb.useGravity;
        }
        if (force || rb.drag != rb.AppliedDrag || rb.angularDrag != rb.AppliedAngularDrag)
        {
            rb.AppliedDrag = rb.drag;
            rb.AppliedAngularDrag = rb.angularDrag;
            body.Damping = (DampingPerStep(rb.drag), DampingPerStep(rb.angularDrag));
        }
        if (rb.mass != rb.AppliedMass) rb.MassDirty = true;
        if (rb.MassDirty)
        {
            rb.MassDirty = false;
            rb.AppliedMass = rb.mass;
            if (rb.Attached.Count > 0) body.SetMassInertia(rb.SafeMass);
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
            Rigidbody rb = bodies[i];
            RigidBody body = rb.Body!;
            switch (rb.Kind)
            {
                case BodyKind.Dynamic:
                    if (!body.IsActive) break;
                    Vector3 p = body.Position;
                    Quaternion q = body.Orientation;
                    rb.Transform.SetPositionAndRotation(p, q);
                    rb.WrittenPosition = p;
                    rb.WrittenRotation = q;
                    break;
                case BodyKind.Kinematic:
                    if (!rb.HasMovePosition && !rb.HasMoveRotation) break;
                    rb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
                    rb.HasMovePosition = rb.HasMoveRotation = false;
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
