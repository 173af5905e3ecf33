/*
 * Checks that contact events stay steady while a body slides, lifts off, lands or runs off an
 * edge. StandingCapsule builds the floor and the capsule, attaches the recorder and returns the
 * Slider, through which a test steers by setting Speed and Lift between calls to scene.Steps. The
 * Slider turns these into a velocity at each physics step, and Count then reads the event list
 * they lead to.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>Drives its body's horizontal velocity every physics step, keeping what gravity gave it vertically.</summary>
public sealed class Slider : Behaviour
{
    public float Speed;
    /// <summary>
    /// One-shot upward speed: the next FixedUpdate uses it and sets it back to 0, so a single
    /// assignment gives a single jump.
    /// </summary>
    public float Lift;

    protected override void FixedUpdate()
    {
        Rigidbody body = GetComponent<Rigidbody>()!;
        // Without a lift the body's own vertical speed is written back; putting 0 here would wipe
        // out at each step what gravity had added.
        float vertical = Lift > 0f ? Lift : body.velocity.Y;
        Lift = 0f;
        body.velocity = new Vector3(Speed, vertical, 0f);
    }
}

[Collection(PhysicsCollection.Name)]
public sealed class SlidingContactTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    private readonly List<string> events = [];
    /// <summary>
    /// Null until StandingCapsule has run, so a test must call that first.
    /// </summary>
    private ContactRecorder recorder = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>An upright capsule standing on a long floor, moved sideways by a <see cref="Slider"/>.</summary>
    private Slider StandingCapsule(float floorLength = 100f)
    {
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(floorLength, 1f, 20f));
        // Starts a fifth of the length left of the middle: x -20 on the 100 long floor, x -0.8 on
        // the 4 long one, whose edge is at x 2.
        GameObject body = scene.Object("Body", new Vector3(-floorLength / 5f, 0f, 0f));
        var capsule = body.AddComponent<CapsuleCollider>();
        // Half the height of 1.8, which puts the capsule's foot at the object's origin; standing
        // on the floor therefore reads as Position.Y 0.
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        var rb = body.AddComponent<Rigidbody>();
        rb.mass = 80f;
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        recorder = scene.Listen(rb, events);
        return body.AddComponent<Slider>();
    }

    private int Count(string what) => events.Count(e => e.StartsWith($"Body:{what}:Floor@", StringComparison.Ordinal));

    [Theory]
    [InlineData(0f)]
    [InlineData(0.9f)]
    [InlineData(2f)]
    [InlineData(9f)]
    public void A_body_sliding_on_a_floor_enters_once_and_stays_every_step(float speed)
    {
        Slider slider = StandingCapsule();
        scene.Steps(20);
        slider.Speed = speed;
        // Drops the landing's own enter event, so the 100 steps that follow must give stays alone,
        // even at speed 0.
        events.Clear();

        scene.Steps(100);

        Assert.Equal(0, Count("CollisionEnter"));
        Assert.Equal(0, Count("CollisionExit"));
        Assert.Equal(100, Count("CollisionStay"));
        Assert.Equal(0, recorder.StaysWithoutPoints);
        Assert.True(Vector3.Dot(recorder.LastStayContact.normal, Vector3.UnitY) > 0.99f, $"normal {recorder.LastStayContact.normal}");
        Assert.Equal(0f, recorder.LastStayContact.point.Y, 1);
        // Asks for 90 percent of speed x 2 s, the distance for 100 steps; at speed 9 that is 16.2
        // from the start at -20.
        Assert.True(slider.Transform.Position.X > -20f + (speed * 2f * 0.9f) - 0.01f, $"at {slider.Transform.Position}");
        Assert.Equal(0f, slider.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(9f)]
    public void A_body_that_lifts_off_exits_once_and_enters_again_when_it_lands(float speed)
    {
        Slider slider = StandingCapsule();
        slider.Speed = speed;
        scene.Steps(20);
        Assert.Equal(1, Count("CollisionEnter"));

        slider.Lift = 4f;
        scene.Steps(10);
        Assert.Equal(1, Count("CollisionExit"));
        Assert.True(slider.Transform.Position.Y > 0.3f, $"at {slider.Transform.Position}");
        scene.Steps(60);

        Assert.Equal(2, Count("CollisionEnter"));
        Assert.Equal(1, Count("CollisionExit"));
        Assert.Equal(0f, slider.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(9f)]
    public void A_body_sliding_off_the_edge_exits_once_and_falls(float speed)
    {
        Slider slider = StandingCapsule(floorLength: 4f);
        scene.Steps(20);
        slider.Speed = speed;

        scene.Steps(150);

        Assert.Equal(1, Count("CollisionEnter"));
        Assert.Equal(1, Count("CollisionExit"));
        Assert.True(slider.Transform.Position.Y < -1f, $"at {slider.Transform.Position}");
        string exit = events.Single(e => e.StartsWith("Body:CollisionExit:Floor@", StringComparison.Ordinal));
        // The exit must be the last event of all, so no late stay or enter may follow it.
        Assert.Equal(events[^1], exit);
    }
}
