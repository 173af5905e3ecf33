/*
 * Watches record lifetime from outside, through handle slots and the world's counts. Two tests use
 * Successor to put a new component in a slot just freed, act through the destroyed component and
 * check that the new one is untouched. The others take objects through different lives, inside and
 * outside a scene, and compare counts or motion before and after. The steps between actions
 * matter, because they separate entering the world, leaving it and reusing a slot.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>The records the world keeps for bodies and colliders: made on first use, kept while an object is off,
/// freed when it is destroyed, and never reached again through the destroyed component.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class PhysicsRecordTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    /// <summary>
    /// The ways the crate can live before it is destroyed. The test below reads these values to
    /// decide how to create it, whether to give it motion and how often to switch it.
    /// </summary>
    public enum Life
    {
        Active,
        SwitchedOffAndOn,
        SwitchedOff,
        NeverActive,
        GivenMotionWhileNeverActive,
        GivenMotionOutsideEveryScene,
    }

    public void Dispose() => scene.Dispose();

    /// <summary>Destroys <paramref name="gone"/>'s object, then makes the component that takes its freed record.</summary>
    private T Successor<T>(Component gone, Func<T> make) where T : Component
    {
        // Gives the component's object a step in the world before it is destroyed, so there is a
        // record to free.
        scene.Steps(1);
        scene.Runtime.Destroy(gone.GameObject);
        // Runs between the destruction and make, so that the old slot can be free when the new
        // component asks for one.
        scene.Steps(1);
        T next = make();
        scene.Steps(1);
        return next;
    }

    [Fact]
    public void A_destroyed_body_moves_nothing_once_its_slot_serves_another_body()
    {
        Rigidbody gone = scene.DynamicBox("Gone", new Vector3(0f, 5f, 0f));
        // Neither body has gravity, so any motion of the new body must come from calls on the
        // destroyed one.
        gone.useGravity = false;
        Rigidbody next = Successor(gone, () =>
        {
            Rigidbody body = scene.DynamicBox("Next", new Vector3(3f, 5f, 0f));
            body.useGravity = false;
            return body;
        });

        gone.velocity = new Vector3(0f, 0f, 10f);
        gone.AddForce(new Vector3(0f, 0f, 10f), ForceMode.Impulse);
        gone.AddTorque(new Vector3(0f, 10f, 0f), ForceMode.Impulse);
        gone.Sleep();
        // Read before stepping, so a sleep or velocity that reached the wrong body shows up
        // unaltered.
        bool nextSlept = next.IsSleeping();
        Vector3 nextVelocity = next.velocity;
        scene.Steps(5);

        // The test rests on this: if the slots differed, the other checks would pass without
        // proving anything.
        Assert.Equal(gone.Handle.Slot, next.Handle.Slot);
        Assert.False(nextSlept);
        Assert.Equal(Vector3.Zero, nextVelocity);
        Assert.Equal(Vector3.Zero, next.angularVelocity);
        Assert.True(Vector3.Distance(new Vector3(3f, 5f, 0f), next.Transform.Position) < 1e-4f, $"moved to {next.Transform.Position}");
        // The velocity set above is not kept either; a destroyed body reads as motionless and
        // awake.
        Assert.Equal(Vector3.Zero, gone.velocity);
        Assert.False(gone.IsSleeping());
    }

    [Fact]
    public void A_destroyed_collider_switched_off_leaves_the_collider_in_its_slot_in_the_world()
    {
        BoxCollider gone = scene.Box("Gone", new Vector3(0f, 0f, 5f), Vector3.One);
        Rigidbody door = Successor(gone, () =>
        {
            Rigidbody body = scene.DynamicBox("Door", new Vector3(0f, 0f, 5f));
            // Keeps the door from falling, so the ray along Z still finds it at z = 5.
            body.isKinematic = true;
            return body;
        });
        BoxCollider next = door.GetComponent<BoxCollider>()!;

        // Switching off could take the new collider out of the world and switching on could put
        // the old one back, so both are done before the ray looks.
        gone.enabled = false;
        gone.enabled = true;
        scene.Steps(1);

        Assert.Equal(gone.Handle.Slot, next.Handle.Slot);
        // The slot now belongs to a collider that has a body, but the destroyed collider must not
        // report that body as its own.
        Assert.Null(gone.attachedRigidbody);
        Assert.Same(door, next.attachedRigidbody);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Same(next, hit.collider);
    }

    // Records the crate holds just before it is destroyed: its collider's and its body's. A body outside every scene keeps
    // its motion itself, since it has no world yet.
    [Theory]
    [InlineData(Life.Active, 2)]
    [InlineData(Life.SwitchedOffAndOn, 2)]
    [InlineData(Life.SwitchedOff, 2)]
    [InlineData(Life.NeverActive, 0)]
    [InlineData(Life.GivenMotionWhileNeverActive, 1)]
    [InlineData(Life.GivenMotionOutsideEveryScene, 0)]
    public void A_destroyed_object_frees_its_records_however_it_lived(Life life, int held)
    {
        scene.Floor();
        scene.Steps(1);
        // Taken after the floor has settled in, so the differences below count the crate alone.
        int before = scene.World.RecordCount;
        int bodiesBefore = scene.World.HeldBodyCount;
        GameObject crate = life == Life.GivenMotionOutsideEveryScene ? new GameObject("Crate") : scene.Object("Crate", new Vector3(0f, 1f, 0f));
        // Switched off before the components are added, so they are never active.
        if (life is Life.NeverActive or Life.GivenMotionWhileNeverActive) crate.SetActive(false);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        // Inside a scene this makes the body's record early, hence one held; outside every scene
        // it makes none.
        if (life is Life.GivenMotionWhileNeverActive or Life.GivenMotionOutsideEveryScene) body.velocity = new Vector3(1f, 0f, 0f);
        scene.Steps(2);
        int cycles = life switch
        {
            Life.SwitchedOffAndOn => 10,
            Life.SwitchedOff => 1,
            _ => 0,
        };
        for (int i = 0; i < cycles; i++)
        {
            crate.SetActive(false);
            scene.Steps(1);
            // Leaves the loop with the object still off, so it is destroyed in that state while
            // holding both records.
            if (life == Life.SwitchedOff) break;
            crate.SetActive(true);
            scene.Steps(1);
        }
        int heldBeforeDestroy = scene.World.RecordCount - before;
        int jitterBodies = scene.World.HeldBodyCount - bodiesBefore;

        scene.Runtime.Destroy(crate);
        scene.Steps(2);

        Assert.Equal(held, heldBeforeDestroy);
        // A body is held only together with both records. Motion given to a never active body
        // makes a record but no held body, so that case expects 0.
        Assert.Equal(held == 2 ? 1 : 0, jitterBodies);
        Assert.Equal(before, scene.World.RecordCount);
        Assert.Equal(bodiesBefore, scene.World.HeldBodyCount);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.Continuous, false)]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    public void A_velocity_given_before_the_body_first_enters_the_world_moves_it_once_there(CollisionDetectionMode mode, bool detached)
    {
        GameObject ball = detached ? new GameObject("Ball") : scene.Object("Ball", Vector3.Zero);
        if (!detached) ball.SetActive(false);
        ball.AddComponent<SphereCollider>().radius = 0.1f;
        var body = ball.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.collisionDetectionMode = mode;
        // Given while the ball is out of the world, so the value has to be kept until the body
        // enters.
        body.velocity = new Vector3(5f, 0f, 0f);
        scene.Steps(10);
        float xWhileOut = ball.Transform.Position.X;

        if (detached) scene.Runtime.Scenes.ActiveScene.Add(ball);
        else ball.SetActive(true);
        scene.Steps(10);

        // Ten steps at this speed would cover a full unit, so an exact 0 shows that the ball did
        // not move while out.
        Assert.Equal(0f, xWhileOut);
        // Speed 5 for ten steps of 0.02 seconds is 1 unit; the range allows one step's travel,
        // 0.1, either way.
        Assert.InRange(ball.Transform.Position.X, 0.9f, 1.1f);
        Assert.Equal(5f, body.velocity.X, 3);
    }
}
