/*
 * Runs small worlds for a set number of steps and checks how bodies fall, rest, collide, sleep and
 * obey forces. Contact tests attach recorders with Listen, which write into the shared events
 * list; FirstStep then finds when an entry first appeared. The remaining tests read transforms,
 * velocities and counts directly. Fifty steps make one second, which is where the expected
 * distances come from, and comparisons are loose where the solver leaves a small error.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public sealed class PhysicsSimulationTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    private readonly List<string> events = [];

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Returns the step at which an entry was first logged: for \"Box:CollisionEnter:Floor@31\" it
    /// gives 31. The \"@\" is part of the search, so a name that merely begins with the wanted one
    /// does not match. If nothing matches, the test fails and lists what was logged.
    /// </summary>
    private int FirstStep(string entry)
    {
        string? found = events.FirstOrDefault(e => e.StartsWith(entry + "@", StringComparison.Ordinal));
        Assert.True(found is not null, $"no '{entry}' in: {string.Join(", ", events.Distinct())}");
        return int.Parse(found![(found.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_falling_box_lands_on_the_floor_writes_its_transform_and_falls_asleep()
    {
        scene.Floor();
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 3f, 0f));

        // Half a second in, the box must have left its start but not yet landed; the five seconds
        // after that let it land and fall asleep.
        scene.Steps(25);
        float midFall = box.Transform.Position.Y;
        scene.Steps(250);

        Assert.InRange(midFall, 0.5f, 2.9f);
        // The box is 1 high and the floor's top is at 0, so its centre rests at 0.5.
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        Assert.True(box.IsSleeping());
        Assert.True(box.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Both_sides_get_the_contact_in_the_same_step_with_points_and_a_normal_toward_each()
    {
        BoxCollider floor = scene.Floor();
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 2f, 0f));
        ContactRecorder onFloor = scene.Listen(floor, events);
        // Both recorders write to one list, so the two sides' step numbers can be compared.
        ContactRecorder onBox = scene.Listen(box, events);

        scene.Steps(100);

        int step = FirstStep("Box:CollisionEnter:Floor");
        Assert.Equal(step, FirstStep("Floor:CollisionEnter:Box"));
        Assert.Single(events, e => e.StartsWith("Box:CollisionEnter", StringComparison.Ordinal));
        // Stay starts on the step after Enter, not on the same one.
        Assert.Contains($"Box:CollisionStay:Floor@{step + 1}", events);
        Assert.DoesNotContain(events, e => e.Contains("Exit", StringComparison.Ordinal));
        // Each side's normal points toward itself: up for the box, down for the floor.
        Assert.True(Vector3.Dot(onBox.FirstContact.normal, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(onFloor.FirstContact.normal, -Vector3.UnitY) > 0.99f);
        Assert.Equal(0f, onBox.FirstContact.point.Y, 1);
        // The velocity is the other object's relative to the listener. The box falls, so seen from
        // it the floor rises and Y is positive.
        Assert.True(onBox.EnterVelocity.Y > 1f, "the floor moves up relative to the falling box");
        Assert.Same(floor, onBox.FirstContact.otherCollider);
    }

    [Fact]
    public void A_body_moving_through_a_trigger_enters_stays_and_exits_once()
    {
        // Covers z from 4 to 6. The mover starts at 0 and ends at 10 after 100 steps of 0.1, so it
        // passes right through.
        BoxCollider zone = scene.Box("Zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f));
        zone.isTrigger = true;
        GameObject mover = scene.Object("Mover", Vector3.Zero);
        mover.AddComponent<SphereCollider>().radius = 0.25f;
        mover.AddComponent<Rigidbody>().isKinematic = true;
        scene.Listen(zone, events);
        // Listen needs a component just to find its object, so the transform will do.
        scene.Listen(mover.Transform, events);

        for (int i = 0; i < 100; i++)
        {
            mover.Transform.Position += new Vector3(0f, 0f, 0.1f);
            scene.Steps(1);
        }

        Assert.Single(events, e => e.StartsWith("Zone:TriggerEnter:Mover", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("Mover:TriggerEnter:Zone", StringComparison.Ordinal));
        Assert.Single(events, e => e.StartsWith("Zone:TriggerExit:Mover", StringComparison.Ordinal));
        int entered = FirstStep("Zone:TriggerEnter:Mover");
        int left = FirstStep("Zone:TriggerExit:Mover");
        // Inside while its centre runs from 3.75 to 6.25: about 25 steps of 0.1.
        Assert.InRange(left - entered, 24, 27);
        // Stay fills the steps strictly between the two: entering at step 38 and leaving at 63
        // would give 24 of them.
        Assert.Equal(left - entered - 1, events.Count(e => e.StartsWith("Zone:TriggerStay", StringComparison.Ordinal)));
        Assert.DoesNotContain(events, e => e.Contains("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void A_layer_change_at_run_time_applies_at_the_next_step()
    {
        scene.Floor(Layers.Cover);
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 1f, 0f));
        scene.Listen(box, events);
        // Has no effect yet, because the box is still on the Default layer; it must land on the
        // floor first.
        scene.World.Matrix.IgnoreLayerCollision(Layers.Cover, Layers.LastBullet);
        scene.Steps(60);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);

        // Now the pair is an ignored one. The box is resting in contact, so the change has to end
        // that contact and report a single exit.
        box.GameObject.Layer = Layers.LastBullet;
        scene.Steps(30);

        Assert.True(box.Transform.Position.Y < -1f, $"fell through, at {box.Transform.Position.Y}");
        Assert.Single(events, e => e.StartsWith("Box:CollisionExit:Floor", StringComparison.Ordinal));
        // The rule was set as Cover with LastBullet and is read the other way round, so it must
        // hold in both orders.
        Assert.True(scene.World.Matrix.GetIgnoreLayerCollision(Layers.LastBullet, Layers.Cover));
    }

    [Fact]
    public void An_inactive_object_leaves_the_simulation_and_comes_back_on_activation()
    {
        scene.Floor();
        BoxCollider wall = scene.Box("Wall", new Vector3(0f, 1f, 5f), new Vector3(4f, 2f, 0.5f));
        // Stands at x = 3, away from the test ray at x = 0, so that ray can answer for the wall
        // alone.
        Rigidbody box = scene.DynamicBox("Box", new Vector3(3f, 5f, 0f));
        scene.Steps(1);

        wall.GameObject.SetActive(false);
        box.GameObject.SetActive(false);
        // Asked before any step, so switching off must show in queries at once; the same goes for
        // switching on below.
        bool hitWhileOff = scene.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f);
        scene.Steps(30);
        float heightWhileOff = box.Transform.Position.Y;

        wall.GameObject.SetActive(true);
        box.GameObject.SetActive(true);
        bool hitWhenBack = scene.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 10f);
        scene.Steps(100);

        Assert.False(hitWhileOff);
        Assert.True(hitWhenBack);
        // The box fell for one step before it was switched off, so it may sit slightly below 5.
        Assert.True(heightWhileOff > 4.9f, $"did not fall while off: {heightWhileOff}");
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // Coming back must not add the body a second time.
        Assert.Equal(1, scene.World.BodyCount);
    }

    [Fact]
    public void Colliders_on_child_objects_belong_to_the_body_and_report_to_both_objects()
    {
        scene.Floor();
        GameObject enemy = scene.Object("Enemy", new Vector3(0f, 3f, 0f));
        BoxCollider torso = scene.Box("Torso", new Vector3(0f, 0f, 0f), new Vector3(0.6f, 1f, 0.4f), parent: enemy.Transform);
        var leg = scene.Object("Leg", new Vector3(0f, -0.9f, 0f), parent: enemy.Transform).AddComponent<CapsuleCollider>();
        leg.radius = 0.15f;
        leg.height = 0.8f;
        // Added after both colliders exist, so the body has to take over colliders already on its
        // object and children.
        Rigidbody body = enemy.AddComponent<Rigidbody>();
        body.mass = 80f;
        // Keeps the figure upright on its single leg, which is why its rotation can be compared
        // exactly.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        scene.Listen(enemy.Transform, events);
        scene.Listen(leg, events);

        scene.Steps(120);

        Assert.Same(body, torso.attachedRigidbody);
        Assert.Same(body, leg.attachedRigidbody);
        // The leg's foot (0.9 + 0.4 below the body's origin) stands on the floor.
        Assert.Equal(1.3f, enemy.Transform.Position.Y, 1);
        Assert.Equal(Quaternion.Identity, enemy.Transform.Rotation);
        Assert.Equal(FirstStep("Enemy:CollisionEnter:Floor"), FirstStep("Leg:CollisionEnter:Floor"));
        // With the origin at 1.3 and a torso 1 high, the top is at 1.8, which shows that a child's
        // bounds follow the body.
        Assert.Equal(1.8f, torso.bounds.max.Y, 1);
    }

    [Fact]
    public void An_impulse_divides_by_mass_and_a_velocity_change_does_not_both_at_once()
    {
        Rigidbody ball = scene.Object("Ball", Vector3.Zero).AddComponent<Rigidbody>();
        ball.GameObject.AddComponent<SphereCollider>();
        ball.useGravity = false;
        ball.mass = 2f;
        // The impulse adds 4 / 2 = 2 along X, while the velocity change below adds its full 1
        // along Z whatever the mass.
        ball.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        ball.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);

        // Read before any step, so forces of these two modes must show in the velocity at once.
        Assert.Equal(new Vector3(2f, 0f, 1f), ball.velocity);
        // One second, so the distance covered equals the speed.
        scene.Steps(50);
        Assert.Equal(2f, ball.Transform.Position.X, 1);
        Assert.Equal(1f, ball.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_wakes_and_pushes_a_sleeping_body()
    {
        scene.Floor();
        Rigidbody crate = scene.DynamicBox("Crate", new Vector3(2f, 0.5f, 0f));
        Rigidbody pusher = scene.DynamicBox("Pusher", new Vector3(0f, 0.5f, 0f));
        pusher.isKinematic = true;
        // Three seconds for the crate to fall asleep; the push must start against a sleeping body
        // to test the waking.
        scene.Steps(150);
        Assert.True(crate.IsSleeping());

        for (int i = 0; i < 100; i++)
        {
            // The faces start 1 unit apart, so at 0.04 a step contact comes after about 25 steps,
            // and the pusher ends at 4.
            pusher.MovePosition(pusher.position + new Vector3(0.04f, 0f, 0f));
            scene.Steps(1);
        }

        Assert.Equal(4f, pusher.Transform.Position.X, 1);
        // The pusher's face ends at 4.5, which puts the centre of a crate still touching it at 5;
        // 4.8 leaves room for solver error.
        Assert.True(crate.Transform.Position.X > 4.8f, $"crate at {crate.Transform.Position.X}");
    }

    [Fact]
    public void An_instantiated_template_keeps_its_collider_and_body_settings()
    {
        var template = new GameObject("Crate");
        var box = template.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 1f, 1f);
        box.center = new Vector3(0f, 0.5f, 0f);
        // Disabled on the template, so the copy must start disabled too, which the first ray
        // confirms by missing.
        box.enabled = false;
        var body = template.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.constraints = RigidbodyConstraints.FreezeRotationY;

        GameObject copy = scene.Runtime.Instantiate(template, new Vector3(0f, 0f, 5f), Quaternion.Identity);
        var copiedBox = copy.GetComponent<BoxCollider>()!;
        bool hitWhileDisabled = scene.World.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, 10f);
        // Enabled on the copy, with no step before the next ray, so the change must reach queries
        // directly.
        copiedBox.enabled = true;

        Assert.False(hitWhileDisabled);
        Assert.Equal(new Vector3(2f, 1f, 1f), copiedBox.size);
        Assert.True(copy.GetComponent<Rigidbody>()!.isKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, copy.GetComponent<Rigidbody>()!.constraints);
        Assert.True(scene.World.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out RaycastHit hit, 10f));
        // The copy stands at z = 5 and is 1 deep, so its face is at 4.5. The copied centre offset
        // lifts the box to heights 0 to 1, where the ray at 0.5 meets it.
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Same(copy.GetComponent<Rigidbody>(), hit.rigidbody);
    }

    [Fact]
    public void The_same_pile_of_boxes_settles_the_same_way_twice()
    {
        // Builds and disposes its own scene, so the second run starts from nothing the first one
        // left behind.
        static Vector3[] Run()
        {
            using var run = new PhysicsScene();
            run.Floor();
            var boxes = new List<Rigidbody>();
            // Each box is shifted sideways and starts 0.1 above the one below, so the pile
            // collides off centre and small differences in solving would spread.
            for (int i = 0; i < 6; i++) boxes.Add(run.DynamicBox("Box" + i, new Vector3(0.2f * i, 1f + (1.1f * i), 0.1f * i)));
            run.Steps(200);
            return [.. boxes.Select(b => b.Transform.Position)];
        }

        // Compares positions exactly, with no tolerance: the simulation has to repeat itself to
        // the last bit.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(RigidbodyConstraints.None, true, true)]
    [InlineData(RigidbodyConstraints.FreezeRotation, false, true)]
    [InlineData(RigidbodyConstraints.FreezeAll, false, false)]
    public void An_off_centre_impulse_turns_and_pushes_a_body_as_its_constraints_allow(RigidbodyConstraints constraints, bool turns, bool moves)
    {
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 5f, 0f));
        box.useGravity = false;
        box.constraints = constraints;
        scene.Steps(1);

        // The point is (0.5, 0.5, 0) from the centre, so a push along Z gives a torque of (1, -1,
        // 0) as well as a speed of 2 at mass 1. Unhindered, ten steps carry the box about 0.4,
        // above the 0.2 checked below.
        box.AddForceAtPosition(new Vector3(0f, 0f, 2f), new Vector3(0.5f, 5.5f, 0f), ForceMode.Impulse);
        scene.Steps(10);

        Assert.Equal(turns, box.angularVelocity.Length() > 0.1f);
        Assert.Equal(turns, Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) < 0.999f);
        Assert.Equal(moves, box.Transform.Position.Z > 0.2f);
    }

    [Fact]
    public void A_kinematic_body_let_go_takes_an_impulse_given_in_the_same_frame_and_falls()
    {
        scene.Floor();
        Rigidbody enemy = scene.DynamicBox("Enemy", new Vector3(0f, 3f, 0f));
        enemy.isKinematic = true;
        scene.Steps(20);
        Assert.Equal(3f, enemy.Transform.Position.Y, 3);

        // No step runs between letting go and the impulse, so the impulse must not be lost
        // although the world last stepped the body as kinematic.
        enemy.isKinematic = false;
        enemy.AddForce(new Vector3(0f, 0f, 3f), ForceMode.Impulse);
        scene.Steps(100);

        Assert.Equal(0.5f, enemy.Transform.Position.Y, 1);
        Assert.True(enemy.Transform.Position.Z > 1f, $"at {enemy.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_body_wakes_and_falls_when_what_holds_it_goes_away()
    {
        BoxCollider floor = scene.Floor();
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        scene.Steps(150);
        Assert.True(box.IsSleeping());

        // Nothing touches the box itself; losing its support has to wake it.
        floor.GameObject.SetActive(false);
        scene.Steps(30);

        Assert.False(box.IsSleeping());
        Assert.True(box.Transform.Position.Y < -1f, $"at {box.Transform.Position.Y}");
    }

    [Theory, InlineData(CollisionDetectionMode.Discrete), InlineData(CollisionDetectionMode.Continuous)]
    public void Drag_is_per_second_whatever_moves_the_body(CollisionDetectionMode mode)
    {
        Rigidbody ball = scene.Object("Ball", Vector3.Zero).AddComponent<Rigidbody>();
        ball.GameObject.AddComponent<SphereCollider>().radius = 0.1f;
        ball.collisionDetectionMode = mode;
        ball.useGravity = false;
        ball.drag = 2f;
        ball.velocity = new Vector3(10f, 0f, 0f);

        scene.Steps(50);

        // After one second at drag 2, exponential decay leaves 10 * e^-2, about 1.35. Taking off
        // 4% at each of the 50 steps leaves about 1.30, which the tolerance also accepts.
        Assert.Equal(10f * MathF.Exp(-2f), ball.velocity.X, 0.15f);
    }

    [Fact]
    public void Move_rotation_and_move_position_land_a_kinematic_body_on_its_targets_in_one_step()
    {
        Rigidbody door = scene.DynamicBox("Door", new Vector3(1f, 1f, 1f));
        door.isKinematic = true;
        scene.Steps(1);
        Quaternion open = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

        door.MovePosition(new Vector3(2f, 1f, 1f));
        // Set in the same frame as the position, so one step must reach both targets.
        door.MoveRotation(open);
        scene.Steps(1);

        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 1f), door.Transform.Position) < 1e-3f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(open, door.Transform.Rotation)) > 0.9999f);
        // Further steps without a new target must not carry the door onward with the motion that
        // brought it there.
        scene.Steps(5);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 1f), door.Transform.Position) < 1e-3f, "stops once there");
    }

    [Fact]
    public void Sleep_and_wake_up_switch_a_resting_body_and_a_removed_body_leaves_its_colliders_static()
    {
        scene.Floor();
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 0.5f, 0f));
        scene.Steps(5);

        box.Sleep();
        scene.Steps(1);
        bool slept = box.IsSleeping();
        box.WakeUp();
        scene.Steps(1);
        bool woke = !box.IsSleeping();
        // Fetched before the body is destroyed, to look at the collider it leaves behind.
        BoxCollider collider = box.GetComponent<BoxCollider>()!;
        // Destroys the body component alone; the object and its collider stay.
        scene.Runtime.Destroy(box);
        scene.Steps(2);

        Assert.True(slept);
        Assert.True(woke);
        Assert.Null(collider.attachedRigidbody);
        Assert.Equal(0, scene.World.BodyCount);
        // The sphere covers heights 0.4 to 0.6, clear of the floor, so only the box's collider can
        // answer.
        Assert.True(scene.World.CheckSphere(new Vector3(0f, 0.5f, 0f), 0.1f));
    }
}
