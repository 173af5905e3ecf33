using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Set when a scene is made; its objects are looked through once they have started, before its first step.
    private bool scenePending = true;

    /// <summary>Once a new scene's objects have started (pools fill themselves in Start): makes the records and kept
    /// bodies of its inactive objects, so that a pooled bullet or a part switched on later joins the simulation without
    /// allocating, and the constraint objects of its joints. Does nothing again until the next scene.</summary>
    internal void PrepareScene()
    {
        if (!scenePending || disposed) return;
        scenePending = false;

        SceneManager scenes = runtime.Scenes;
        PrepareInactive(scenes.ActiveScene.RootList);
        PrepareInactive(scenes.PersistentScene.RootList);
        PrepareWaiting();

        // Room for every part the scene has to be in the simulation at once, so that none of these grows in play.
        int bodyCount = bodyRecords.Count;
        int colliderCount = colliderRecords.Count;
        bodies.EnsureCapacity(bodyCount);
        dirtyBodies.EnsureCapacity(bodyCount);
        colliders.EnsureCapacity(colliderCount);
        dirtyColliders.EnsureCapacity(colliderCount);
        shapesById.EnsureCapacity(colliderCount);
        JitterRoom.Fill(world, ExpectedPairs, bodyCount + colliderCount);
        int constraints = RoomForJoints();
        JitterRoom.PresizeStep(world, ExpectedPairs, constraints, bodyCount + colliderCount);
        // Not for a scene without physics (the splash): the game's first frame does not wait for it.
        if (bodyCount + colliderCount > 0) JitterRoom.WarmStep();
    }

    private void PrepareInactive(List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) PrepareInactive(roots[i]);
    }

    /// <remarks>
    /// A body is kept static and shapeless, as an inactive object's is, and so is the body of a collider with no
    /// Rigidbody above it (one found nearer at its start takes the collider instead). A collider's shape is made
    /// too; it takes its id when it first enters (<see cref="JitterIds"/>).
    /// </remarks>
    private void PrepareInactive(GameObject go)
    {
        if (go.IsDestroyed) return;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Rigidbody rb when !rb.IsDestroyed && rb.Handle.World is null:
                    SpareBody(NewRecord(rb));
                    unadded.Add(rb);
                    break;
                case Collider c when !c.IsDestroyed && c.Handle.World is null:
                    ColliderRecord r = NewRecord(c);
                    if (c.GetComponentInParent<Rigidbody>(includeInactive: true) is null) r.SpareStaticBody = SpareStaticBody();
                    ShapeAhead(r);
                    break;
                case Joint j when !j.IsDestroyed:
                    sceneJoints.Add(j);
                    break;
            }
        }
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) PrepareInactive(children[i].GameObject);
    }

    /// <summary>Makes the bodies and shapes of the active objects waiting for their first sync, in the order that sync
    /// would make them: the first step of a level opened behind a menu at time scale 0 comes when play starts.</summary>
    private void PrepareWaiting()
    {
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            BodyRecord r = dirtyBodies[i];
            if (r is { Registered: true, Body: null, SpareBody: null } && !r.Component.IsDestroyed) SpareBody(r);
        }
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            ColliderRecord r = dirtyColliders[i];
            Collider c = r.Component;
            if (r is not { Registered: true, Shape: null, SpareShape: null } || c.IsDestroyed) continue;
            if (r.SpareStaticBody is null && c.GetComponentInParent<Rigidbody>(includeInactive: true) is null) r.SpareStaticBody = SpareStaticBody();
            ShapeAhead(r);
        }
    }

    /// <summary>Makes the collider's shape at its present size and scale, kept for when it enters. Bad sizes are left to
    /// that moment, which reports them.</summary>
    private static void ShapeAhead(ColliderRecord r)
    {
        Collider c = r.Component;
        Vector3 size = c.SizeFields;
        if (!Usable(size.X) || !Usable(size.Y) || !Usable(size.Z)) return;
        Vector3 scale = Collider.Abs(c.Transform.LossyScale);
        r.SpareShape = new ColliderShape(c.CreateShape(scale), r, JVector.Zero, JMatrix.Identity) { Ahead = true };
        r.BuiltSize = size;
        r.BuiltScale = scale;

        static bool Usable(float v) => v >= 0f && float.IsFinite(v);
    }

    /// <summary>Gives the record its body, kept out of the simulation, and room for the colliders it will hold.</summary>
    private void SpareBody(BodyRecord r)
    {
        r.SpareBody = SpareBody();
        subtreeColliders.Clear();
        CollectColliders(r.Component.GameObject, subtreeColliders);
        r.Attached.EnsureCapacity(subtreeColliders.Count);
        subtreeColliders.Clear();
    }

    /// <summary>The body of a collider with no Rigidbody above it, kept out of the simulation until it enters.</summary>
    private RigidBody SpareStaticBody()
    {
        RigidBody body = SpareBody();
        JitterRoom.PresizeStatic(body);
        return body;
    }

    /// <summary>A body out of the simulation: static and shapeless, as an inactive object's kept one is.</summary>
    private RigidBody SpareBody()
    {
        RigidBody body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        JitterRoom.Presize(body);
        return body;
    }
}
