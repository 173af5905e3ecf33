/*
 * Checks what the physics world does with an object that SetActive takes out and brings back, or
 * that is destroyed. The tests build a small scene through Ledge, advance it with scene.Steps,
 * switch, move or resize the ledge, then judge by HitBelow's downward ray, the recorded contact
 * events and resting heights. xUnit makes a new instance for each test case, so the scene and the
 * event list are shared only within one case. Where a ray is cast straight after SetActive, the
 * missing step is part of the check.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>Objects switched off and on again, as a pool does for every shot.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class PooledObjectTests : IDisposable
{
    private readonly PhysicsScene scene = new();
    /// <summary>
    /// Filled through scene.Listen with lines that begin "listener:event:other", such as
    /// "Box:CollisionEnter:Ledge"; the assertions match on that text, so the names given to the
    /// objects matter.
    /// </summary>
    private readonly List<string> events = [];

    /// <summary>
    /// Static means a collider with no Rigidbody, and Continuous is a dynamic body that also uses
    /// continuous collision detection.
    /// </summary>
    public enum Kind
    {
        Static,
        Dynamic,
        Kinematic,
        Continuous,
    }

    public void Dispose() => scene.Dispose();

    /// <summary>A 2 x 0.5 x 2 ledge at height 1, with a weightless body of <paramref name="kind"/> unless static; one
    /// switched off before its parts are added is first heard of by the world as the scene starts.</summary>
    private GameObject Ledge(Kind kind, Vector3 position, bool offFirst = false, float mass = 1f)
    {
        GameObject ledge = scene.Object("Ledge", position);
        if (offFirst) ledge.SetActive(false);
        ledge.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 2f);
        if (kind == Kind.Static) return ledge;
        var body = ledge.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = mass;
        body.isKinematic = kind == Kind.Kinematic;
        if (kind == Kind.Continuous) body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        return ledge;
    }

    /// <summary>
    /// The ray runs from y 5 down to y -5 at z 0, so it reports the topmost collider at that x. The
    /// result is null when nothing lies there, which the resize test relies on.
    /// </summary>
    private Collider? HitBelow(float x)
    {
        scene.World.Raycast(new Vector3(x, 5f, 0f), -Vector3.UnitY, out RaycastHit hit, 10f);
        return hit.collider;
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Dynamic)]
    [InlineData(Kind.Kinematic)]
    [InlineData(Kind.Continuous)]
    public void A_switched_off_object_is_neither_hit_nor_touched_and_comes_back_at_its_new_place(Kind kind)
    {
        scene.Floor();
        GameObject ledge = Ledge(kind, new Vector3(0f, 1f, 0f));
        scene.Steps(2);
        // The pattern skips a static ledge too, as its Rigidbody is null. Speed kept from before
        // the switch-off would carry the ledge away from its new place in the last ten steps, and
        // the final distance check would show it.
        if (ledge.GetComponent<Rigidbody>() is { isKinematic: false } moving) moving.velocity = new Vector3(0f, 0f, 3f);

        ledge.SetActive(false);
        Collider? hitWhileOff = HitBelow(0f);
        // Dropped through the place the ledge left, the box rests on the floor at 0.25, half its
        // size. A ledge still there would hold it at 1 + 0.25 + 0.25 = 1.5.
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 2f, 0f), 0.5f);
        scene.Listen(box, events);
        scene.Steps(60);
        float boxHeight = box.Transform.Position.Y;

        ledge.Transform.Position = new Vector3(4f, 1f, 0f);
        ledge.SetActive(true);
        // Cast before any step, so the ledge must be found as soon as it is on; the same ray after
        // ten steps shows that it stays.
        Collider? hitAtNewPlace = HitBelow(4f);
        scene.Steps(10);

        Assert.Equal("Floor", hitWhileOff?.GameObject.Name);
        Assert.Equal(0.25f, boxHeight, 1);
        Assert.DoesNotContain(events, e => e.Contains("Ledge", StringComparison.Ordinal));
        Assert.Equal("Ledge", hitAtNewPlace?.GameObject.Name);
        Assert.Equal("Ledge", HitBelow(4f)?.GameObject.Name);
        Assert.Equal("Box", HitBelow(0f)?.GameObject.Name);
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 0f), ledge.Transform.Position) < 1e-3f, $"came back moving: {ledge.Transform.Position}");
    }

    [Theory, InlineData(false), InlineData(true)]
    public void A_body_switched_back_on_takes_a_new_velocity_and_stops_at_what_it_meets(bool wallOff)
    {
        BoxCollider wall = scene.Box("Wall", new Vector3(0f, 1f, 6f), new Vector3(4f, 2f, 0.5f));
        GameObject ledge = Ledge(Kind.Continuous, new Vector3(0f, 1f, 0f));
        scene.Listen(ledge.GetComponent<Collider>()!, events);
        scene.Steps(2);

        ledge.SetActive(false);
        if (wallOff) wall.GameObject.SetActive(false);
        scene.Steps(5);
        if (wallOff) wall.GameObject.SetActive(true);
        ledge.Transform.Position = new Vector3(0f, 1f, 1f);
        ledge.SetActive(true);
        // Set with no step since the switch-on, so a body that has only just come back must
        // already accept a velocity.
        ledge.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, 10f);
        scene.Steps(30);

        Assert.Contains(events, e => e.StartsWith("Ledge:CollisionEnter:Wall", StringComparison.Ordinal));
        // The wall's near face is at 6 - 0.25 = 5.75 and the ledge reaches 1 ahead of its centre,
        // so it must stop with its centre at 4.75.
        Assert.Equal(6f - 0.25f - 1f, ledge.Transform.Position.Z, 0.01f);
    }

    [Theory]
    [InlineData(Kind.Dynamic)]
    [InlineData(Kind.Kinematic)]
    public void What_sleeps_on_a_body_that_is_switched_off_wakes_and_falls(Kind kind)
    {
        scene.Floor();
        GameObject ledge = Ledge(kind, new Vector3(0f, 1f, 0f));
        // The ledge has no gravity and nothing under it, so only its mass resists the weight of
        // the box resting on it.
        ledge.GetComponent<Rigidbody>()!.mass = 100f;
        Rigidbody box = scene.DynamicBox("Box", new Vector3(0f, 1.5f, 0f), 0.5f);
        scene.Steps(150);
        // Read before the switch-off: a box that had never slept would fall anyway, and the test
        // would say nothing about waking.
        bool slept = box.IsSleeping();

        ledge.SetActive(false);
        scene.Steps(30);

        Assert.True(slept);
        Assert.Equal(0.25f, box.Transform.Position.Y, 1);
    }

    [Fact]
    public void Size_and_layer_changed_while_off_apply_when_the_object_is_back()
    {
        GameObject ledge = Ledge(Kind.Kinematic, new Vector3(0f, 1f, 0f));
        var box = ledge.GetComponent<BoxCollider>()!;
        scene.Steps(2);

        ledge.SetActive(false);
        box.size = new Vector3(6f, 0.5f, 2f);
        ledge.Layer = Layers.Cover;
        scene.Steps(1);
        ledge.SetActive(true);
        scene.Steps(1);

        // The new half width is 3 and the old one was 1, so a ray at x 2.5 hits only if the new
        // size is in use.
        Assert.Equal("Ledge", HitBelow(2.5f)?.GameObject.Name);
        // The mask leaves out the Cover layer alone and this scene has no floor, so a hit here
        // would mean that the ledge kept its old layer.
        Assert.False(scene.World.Raycast(new Vector3(2.5f, 5f, 0f), -Vector3.UnitY, 10f, ~(1 << Layers.Cover)));
    }

    // Its body is made, kept aside, at the scene's start: switched on later it is hit, met and left at rest where it
    // is then, not where that body was made or where the object stood.
    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Dynamic)]
    [InlineData(Kind.Kinematic)]
    [InlineData(Kind.Continuous)]
    public void An_object_off_as_the_scene_starts_comes_in_where_it_is_when_switched_on(Kind kind)
    {
        scene.Floor();
        // The huge mass keeps the landing box from shifting a dynamic ledge beyond the 1e-3
        // allowed at the end.
        GameObject ledge = Ledge(kind, new Vector3(0f, 1f, 0f), offFirst: true, mass: 1e6f);
        scene.Steps(2);
        Collider? hitWhileOff = HitBelow(0f);

        ledge.Transform.Position = new Vector3(4f, 1f, 0f);
        ledge.SetActive(true);
        Collider? hitAtNewPlace = HitBelow(4f);
        Rigidbody box = scene.DynamicBox("Box", new Vector3(4f, 2f, 0f), 0.5f);
        scene.Listen(box, events);
        scene.Steps(60);

        Assert.Equal("Floor", hitWhileOff?.GameObject.Name);
        Assert.Equal("Ledge", hitAtNewPlace?.GameObject.Name);
        Assert.Equal("Floor", HitBelow(0f)?.GameObject.Name);
        Assert.Contains(events, e => e.StartsWith("Box:CollisionEnter:Ledge", StringComparison.Ordinal));
        Assert.Equal(1.5f, box.Transform.Position.Y, 1);
        Assert.True(Vector3.Distance(new Vector3(4f, 1f, 0f), ledge.Transform.Position) < 1e-3f, $"came in moving: {ledge.Transform.Position}");
    }

    // Its shape is made at the scene's start too, at the size and scale it has then.
    [Theory]
    [InlineData(Kind.Static, false)]
    [InlineData(Kind.Static, true)]
    [InlineData(Kind.Kinematic, false)]
    [InlineData(Kind.Kinematic, true)]
    public void An_object_off_as_the_scene_starts_and_resized_before_it_first_comes_in_has_its_new_size(Kind kind, bool byScale)
    {
        GameObject ledge = Ledge(kind, new Vector3(0f, 1f, 0f), offFirst: true);
        scene.Steps(2);

        if (byScale) ledge.Transform.LocalScale = new Vector3(3f, 1f, 1f);
        else ledge.GetComponent<BoxCollider>()!.size = new Vector3(6f, 0.5f, 2f);
        ledge.SetActive(true);
        scene.Steps(1);

        // Both ways make the ledge 6 wide (2 x 3 by scale, or 6 by size), so its edge is at x 3:
        // 2.5 must hit and 3.5 must miss.
        Assert.Equal("Ledge", HitBelow(2.5f)?.GameObject.Name);
        Assert.Null(HitBelow(3.5f));
    }

    [Theory]
    [InlineData(Kind.Static)]
    [InlineData(Kind.Dynamic)]
    public void An_object_off_as_the_scene_starts_and_destroyed_without_coming_in_leaves_nothing_held(Kind kind)
    {
        scene.Floor();
        // This second ledge stays off and is not destroyed, so the differences below must show the
        // release of the other one only.
        Ledge(Kind.Dynamic, new Vector3(0f, 3f, 0f), offFirst: true);
        GameObject ledge = Ledge(kind, new Vector3(0f, 1f, 0f), offFirst: true);
        scene.Steps(1);
        int bodiesHeld = scene.World.HeldBodyCount;
        int recordsHeld = scene.World.RecordCount;

        scene.Runtime.Destroy(ledge);
        scene.Steps(2);

        // A kept body (the Rigidbody's, or the static collider's own), and a record for each part.
        Assert.Equal(1, bodiesHeld - scene.World.HeldBodyCount);
        Assert.Equal(kind == Kind.Static ? 1 : 2, recordsHeld - scene.World.RecordCount);
    }

    [Theory]
    [InlineData(Kind.Static, false)]
    [InlineData(Kind.Static, true)]
    [InlineData(Kind.Dynamic, false)]
    [InlineData(Kind.Dynamic, true)]
    [InlineData(Kind.Continuous, true)]
    public void A_destroyed_object_frees_its_bodies_whether_it_was_on_or_off(Kind kind, bool switchedOff)
    {
        scene.Floor();
        scene.Steps(1);
        // Taken with the floor already in the world, so the floor's share cancels out of the
        // comparison.
        int before = scene.World.HeldBodyCount;
        GameObject ledge = Ledge(kind, new Vector3(0f, 1f, 0f));
        scene.Steps(2);

        if (switchedOff)
        {
            ledge.SetActive(false);
            scene.Steps(2);
        }
        scene.Runtime.Destroy(ledge);
        scene.Steps(2);

        Assert.Equal(before, scene.World.HeldBodyCount);
        Assert.Equal("Floor", HitBelow(0f)?.GameObject.Name);
    }
}
