/*
 * Checks bodies that move far within one physics step, where testing only the end positions would
 * miss a thin wall. The tests build a PhysicsScene, give a small sphere continuous detection and
 * no gravity, run whole steps, and then read the recorded events, positions and velocities. A step
 * lasts 0.02 seconds, and the expected distances and step counts follow from that.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so these scenes do not run
/// alongside those of the collection's other classes.
/// </summary>
[Collection(PhysicsCollection.Name)]
public sealed class ContinuousCollisionTests
{
    private const float WallZ = 5f;

    // Each try: a sideways offset and a start phase within one step of travel, from a fixed seed.
    [Theory, InlineData(100f), InlineData(400f)]
    public void A_small_fast_bullet_never_passes_a_thin_box_without_a_contact(float speed)
    {
        var random = new Random(7);
        for (int attempt = 0; attempt < 40; attempt++)
        {
            var offset = new Vector3((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5), 0f);
            // Moves the start back by up to one step of travel, 2 units at speed 100 and 8 at
            // speed 400, so that the step ends fall at varying distances from the wall.
            float phase = (float)random.NextDouble() * speed * 0.02f;
            using var scene = new PhysicsScene();
            var events = new List<string>();
            BoxCollider wall = scene.Box("Wall", new Vector3(0f, 0f, WallZ), new Vector3(10f, 10f, 0.1f));
            scene.Listen(wall, events);
            GameObject bullet = scene.Object("Bullet", offset + new Vector3(0f, 0f, -phase));
            bullet.AddComponent<SphereCollider>().radius = 0.05f;
            var body = bullet.AddComponent<Rigidbody>();
            body.collisionDetectionMode = CollisionDetectionMode.Continuous;
            body.useGravity = false;
            body.velocity = new Vector3(0f, 0f, speed);
            ContactRecorder onBullet = scene.Listen(bullet.Transform, events);

            // Enough steps to travel twice the distance to the wall, plus two for the phase and
            // the contact. At speed 100 that is 10 / 2 + 2 = 7 steps, and at 400 it is 1 + 2 = 3.
            scene.Steps((int)(2f * WallZ / (speed * 0.02f)) + 2);

            Assert.Contains(events, e => e.StartsWith("Bullet:CollisionEnter:Wall", StringComparison.Ordinal));
            Assert.Contains(events, e => e.StartsWith("Wall:CollisionEnter:Bullet", StringComparison.Ordinal));
            // The wall is 0.1 thick, so its near face is at 4.95. The bullet's centre has to stay
            // in front of that face.
            Assert.True(bullet.Transform.Position.Z < WallZ - 0.05f, $"try {attempt}: the bullet is at {bullet.Transform.Position.Z}");
            Assert.Equal(WallZ - 0.05f, onBullet.FirstContact.point.Z, 2);
            // Seen from the bullet, the normal points out of the wall, back towards -Z. The
            // relative velocity below has the same sign and still shows the full speed from before
            // the hit.
            Assert.Equal(-1f, onBullet.FirstContact.normal.Z, 3);
            Assert.Equal(-speed, onBullet.EnterVelocity.Z, 1);
        }
    }

    // Longer than a body takes to fall asleep at rest: the engine moves these bodies, so they never sleep.
    [Fact]
    public void A_slow_bullet_and_an_animated_zone_stay_awake_and_keep_their_contacts_however_long_they_move()
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        BoxCollider wall = scene.Box("Wall", new Vector3(0f, 0f, 3f), new Vector3(10f, 10f, 0.1f));
        scene.Listen(wall, events);
        GameObject bullet = scene.Object("Bullet", Vector3.Zero);
        bullet.AddComponent<SphereCollider>().radius = 0.05f;
        var body = bullet.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, 1f);
        BoxCollider zone = scene.Box("Zone", new Vector3(3f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        Rigidbody zoneBody = zone.GameObject.AddComponent<Rigidbody>();
        zoneBody.isKinematic = true;

        for (int step = 1; step <= 200; step++)
        {
            // The zone creeps by 0.001 a step, or 0.05 units a second, slow enough to pass for
            // resting. Its position is set before each step, so the step sees a moved body.
            zone.Transform.Position = new Vector3(3f, 0.001f * step, 0f);
            scene.Steps(1);
            Assert.False(zoneBody.IsSleeping(), $"step {step}: the animated zone fell asleep");
        }

        Assert.Contains(events, e => e.StartsWith("Wall:CollisionEnter:Bullet", StringComparison.Ordinal));
        // 200 steps at 1 unit a second would carry the bullet 4 units, past the wall. It should
        // rest with its centre near 2.9: the near face at 2.95 less the radius of 0.05.
        Assert.True(bullet.Transform.Position.Z is > 2.8f and < 2.95f, $"the bullet is at {bullet.Transform.Position.Z}");
    }

    [Fact]
    public void A_bullet_hitting_a_crate_passes_on_its_momentum()
    {
        using var scene = new PhysicsScene();
        Rigidbody crate = scene.DynamicBox("Crate", new Vector3(0f, 0f, 5f));
        crate.useGravity = false;
        crate.mass = 10f;
        GameObject bullet = scene.Object("Bullet", Vector3.Zero);
        bullet.AddComponent<SphereCollider>().radius = 0.05f;
        var body = bullet.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.useGravity = false;
        body.mass = 0.1f;
        body.velocity = new Vector3(0f, 0f, 200f);

        scene.Steps(5);

        // The bullet stops dead and its whole momentum goes to the crate: 0.1 * 200 = 20, divided
        // by the crate's mass of 10, gives a speed of 2.
        Assert.Equal(0f, body.velocity.Z, 3);
        Assert.Equal(2f, crate.velocity.Z, 1);
    }

    [Fact]
    public void A_fast_bullet_crossing_a_thin_trigger_within_one_step_enters_and_exits_it()
    {
        using var scene = new PhysicsScene();
        var events = new List<string>();
        BoxCollider gate = scene.Box("Gate", new Vector3(0f, 0f, WallZ), new Vector3(10f, 10f, 0.1f));
        gate.isTrigger = true;
        scene.Listen(gate, events);
        // One step covers 8 units, so the first goes from -0.3 to 7.7. Neither end touches the
        // gate around 5, and only the path between them crosses it.
        GameObject bullet = scene.Object("Bullet", new Vector3(0f, 0f, -0.3f));
        bullet.AddComponent<SphereCollider>().radius = 0.05f;
        var body = bullet.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.useGravity = false;
        body.velocity = new Vector3(0f, 0f, 400f);
        scene.Listen(bullet.Transform, events);

        scene.Steps(3);

        // The whole list is compared, so order matters: enter in step 1, exit in step 2, the
        // gate's callback before the bullet's, and no stay between. The third step must add
        // nothing.
        Assert.Equal(["Gate:TriggerEnter:Bullet@1", "Bullet:TriggerEnter:Gate@1", "Gate:TriggerExit:Bullet@2", "Bullet:TriggerExit:Gate@2"], events);
        Assert.Equal(400f, body.velocity.Z);
    }
}
