/*
 * Checks what the physics world's rays, sweeps and overlap queries report, using worlds of boxes
 * whose distances can be worked out by hand. A test builds colliders through the PhysicsScene,
 * runs steps where something has to move, settle or be destroyed, and then queries scene.World.
 * xUnit makes a new instance of the class for each test case, so the scene starts empty and
 * Dispose shuts its engine down afterwards. Tests that query without a step also pin down that a
 * new collider can be found as soon as it is built.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

[Collection(PhysicsCollection.Name)]
public sealed class PhysicsQueryTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    // Three walls across the +Z ray: Default at 5, Cover at 10, Weapon at 15.
    private void Walls()
    {
        // Boxes are placed by their centre and are 0.5 deep, so a ray from the origin meets the
        // near face 0.25 earlier: 5 - 0.25 = 4.75, and likewise 9.75 and 14.75 for the other two.
        scene.Box("Near", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.5f), Layers.Default);
        scene.Box("Middle", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.5f), Layers.Cover);
        scene.Box("Far", new Vector3(0f, 0f, 15f), new Vector3(4f, 4f, 0.5f), Layers.Weapon);
    }

    /// <summary>
    /// Rows hold mask, ray length, expected name and expected distance. A mask has one bit per
    /// layer, so ~(1 &lt;&lt; Layers.Default) lets through everything but the nearest wall and the
    /// ray goes on to Middle. A null name means a miss.
    /// </summary>
    public static TheoryData<int, float, string?, float> Masks => new()
    {
        { PhysicsWorld.AllLayers, 100f, "Near", 4.75f },
        { ~(1 << Layers.Default), 100f, "Middle", 9.75f },
        { 1 << Layers.Weapon, 100f, "Far", 14.75f },
        { 1 << Layers.LastBullet, 100f, null, 0f },
        { PhysicsWorld.AllLayers, 4f, null, 0f },   // too short to reach the nearest wall
    };

    [Theory, MemberData(nameof(Masks))]
    public void A_ray_reports_the_nearest_collider_its_mask_and_length_allow(int mask, float length, string? expected, float distance)
    {
        Walls();
        // No step has run since the walls were built, so the query must see them straight away.
        bool hit = scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit info, length, mask);

        Assert.Equal(expected is not null, hit);
        // On a miss the contents of info are left unchecked.
        if (expected is null) return;
        Assert.Equal(expected, info.collider.GameObject.Name);
        Assert.Equal(distance, info.distance, 3);
        // Exact equality works here because the ray starts at the origin and runs along Z, so the
        // point's Z is the distance itself.
        Assert.Equal(new Vector3(0f, 0f, distance), info.point);
        Assert.Equal(-Vector3.UnitZ, info.normal);
        // Without a rigidbody the hit names the collider's own transform; with one it names the
        // body's, as the enemy test further down shows.
        Assert.Equal(info.collider.Transform, info.transform);
        Assert.Null(info.rigidbody);
    }

    // An animated hit zone is moved by its transform every step; far from where it was, rays must find it there.
    [Theory]
    [InlineData(0.05f)]   // within its padded box
    [InlineData(2f)]      // out of it every step
    public void A_kinematic_body_moved_step_by_step_is_where_rays_look_for_it(float stepLength)
    {
        scene.Floor();
        BoxCollider zone = scene.Box("Zone", new Vector3(0f, 1f, 5f), new Vector3(0.4f, 0.4f, 0.4f));
        Rigidbody body = zone.GameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        // Lets the body and its collider enter the world before the first move, so the loop tests
        // moving and not adding.
        scene.Steps(2);

        for (int i = 1; i <= 40; i++)
        {
            // Writes the transform directly instead of calling MovePosition. Over 40 steps the
            // zone travels 2 units in the first case and 80 in the second.
            zone.Transform.Position = new Vector3(stepLength * i, 1f, 5f);
            scene.Steps(1);
            Vector3 at = zone.Transform.Position;
            Assert.True(scene.World.Raycast(new Vector3(at.X, 1f, 0f), Vector3.UnitZ, out RaycastHit hit, 20f), $"step {i}: no hit at {at}");
            Assert.Same(zone, hit.collider);
            // This ray runs one unit behind the centre, 0.8 clear of the zone's 0.2 half width.
            // With steps of 2 it passes midway between the old and new places, so a box stretched
            // over both would be caught.
            Assert.False(scene.World.Raycast(new Vector3(at.X - 1f, 1f, 0f), Vector3.UnitZ, out _, 20f), $"step {i}: a hit where the zone was");
        }
    }

    [Fact]
    public void A_ray_through_many_colliders_fills_the_buffer_with_the_nearest_in_order()
    {
        // Six walls with centres at 3, 5, up to 13 all lie in the ray's path, more than the four
        // places in the buffer, so the query has to choose which to keep.
        for (int i = 0; i < 6; i++) scene.Box("Wall" + i, new Vector3(0f, 0f, 3f + (2f * i)), new Vector3(2f, 2f, 0.2f));
        var hits = new RaycastHit[4];

        int count = scene.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f);

        Assert.Equal(hits.Length, count);
        // Compares names in buffer order, so both the choice of the nearest four and their sorting
        // are tested.
        Assert.Equal(["Wall0", "Wall1", "Wall2", "Wall3"], hits.Select(h => h.collider.GameObject.Name));
    }

    [Fact]
    public void Sweeps_into_a_full_buffer_return_its_length_and_keep_the_nearest()
    {
        for (int i = 0; i < 10; i++) scene.Box("Wall" + i, new Vector3(0f, 0f, 3f + (2f * i)), new Vector3(2f, 2f, 0.2f));
        var hits = new RaycastHit[8];

        int spheres = scene.World.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitZ, hits, 100f);
        // Names and first distance are copied out here because the capsule sweep below writes into
        // the same buffer.
        string[] sphereNames = [.. hits.Select(h => h.collider.GameObject.Name)];
        float firstDistance = hits[0].distance;
        // The capsule reaches from -0.75 to 0.75 in height, within the walls' -1 to 1, so it meets
        // them face on.
        int capsules = scene.World.CapsuleCastNonAlloc(new Vector3(0f, -0.5f, 0f), new Vector3(0f, 0.5f, 0f), 0.25f, Vector3.UnitZ, hits, 100f);

        Assert.Equal(8, spheres);
        Assert.Equal(8, capsules);
        Assert.Equal([.. Enumerable.Range(0, 8).Select(i => "Wall" + i)], sphereNames);
        // The distance is how far the sphere's centre travels: wall centre 3, less half the wall's
        // depth 0.1, less the radius 0.25, gives 2.65.
        Assert.Equal(3f - 0.1f - 0.25f, firstDistance, 2);
        Assert.Equal("Wall0", hits[0].collider.GameObject.Name);
        Assert.Equal(-Vector3.UnitZ, hits[0].normal);
    }

    [Fact]
    public void Overlaps_report_each_collider_once_and_triggers_only_when_asked()
    {
        // Solid covers x from 0 to 1 and Zone from -1 to 0, so a sphere of radius 0.5 at the
        // origin reaches into both, while Away begins at 4.5.
        scene.Box("Solid", new Vector3(0.5f, 0f, 0f), Vector3.One);
        scene.Box("Zone", new Vector3(-0.5f, 0f, 0f), Vector3.One).isTrigger = true;
        scene.Box("Away", new Vector3(5f, 0f, 0f), Vector3.One);
        var found = new Collider?[8];

        int all = scene.World.OverlapSphereNonAlloc(Vector3.Zero, 0.5f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        // Reuses the found array, so found[0] below is this query's result and must be the solid
        // box, not the trigger.
        int solid = scene.World.OverlapCapsuleNonAlloc(new Vector3(0f, -1f, 0f), new Vector3(0f, 1f, 0f), 0.5f, found, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore);

        Assert.Equal(2, all);
        Assert.Equal(1, solid);
        Assert.Equal("Solid", found[0]!.GameObject.Name);
        // The box's top is at 0.5. A sphere centred at 0.9 reaches down to 0.4 and touches it; one
        // centred at 2 reaches only 1.5.
        Assert.True(scene.World.CheckSphere(new Vector3(5f, 0.9f, 0f), 0.5f));
        Assert.False(scene.World.CheckSphere(new Vector3(5f, 2f, 0f), 0.5f));
        // Zone is the one collider on this ray's path, since Solid begins at x = 0, so ignoring
        // triggers must leave nothing to hit.
        Assert.False(scene.World.Raycast(new Vector3(-0.5f, 0f, -5f), Vector3.UnitZ, out _, 10f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void A_negative_size_is_reported_once_with_the_object_path_and_used_as_its_absolute_value()
    {
        GameObject parent = scene.Object("Level", Vector3.Zero);
        scene.Box("Crate", new Vector3(0f, 0f, 5f), new Vector3(-2f, 2f, -2f), parent: parent.Transform);
        // Several steps give the warning a chance to repeat; Assert.Single below fails on a second
        // one as well as on none.
        scene.Steps(5);

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        // A depth of -2 counts as 2, so the near face is at 5 - 1 = 4.
        Assert.Equal(4f, hit.distance, 3);
        Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("Level/Crate", StringComparison.Ordinal) && l.Line.Contains("size", StringComparison.Ordinal));
        Assert.Equal(new Vector3(2f), ((BoxCollider)hit.collider).bounds.size);
    }

    [Fact]
    public void Static_colliders_follow_their_objects_and_destroyed_ones_leave()
    {
        GameObject rig = scene.Object("Rig", Vector3.Zero);
        BoxCollider door = scene.Box("Door", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f), parent: rig.Transform);
        BoxCollider crate = scene.Box("Crate", new Vector3(3f, 0f, 5f), Vector3.One);
        scene.Steps(1);

        // Moves only the parent of a collider that has no rigidbody. The door ends at z = 2 + 5 =
        // 7, with its face 0.1 nearer, which gives the 6.9 below.
        rig.Transform.Position = new Vector3(0f, 0f, 2f);
        scene.Steps(1);
        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit moved, 100f));
        Assert.Equal(6.9f, moved.distance, 3);

        // One collider goes with its whole object and the other as a lone component whose object
        // stays; both ways must take it out of the world.
        scene.Runtime.Destroy(crate.GameObject);
        scene.Runtime.Destroy(door);
        scene.Steps(1);
        Assert.False(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.False(scene.World.Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 100f));
        Assert.Equal(0, scene.World.ColliderCount);
    }

    // 0: box size (-1, 1, -1); 1: sphere radius -0.5; 2: capsule radius -0.5 and height -2; 3: sphere radius NaN.
    [Theory, InlineData(0, 1f), InlineData(1, 1f), InlineData(2, 2f), InlineData(3, 0f)]
    public void Bad_sizes_of_every_kind_are_reported_once_and_still_make_a_collider(int kind, float height)
    {
        GameObject go = scene.Object("Bad", Vector3.Zero);
        // The collider is added with its default size first and given the bad value by the switch
        // below, so the value arrives through the property setters.
        Collider collider = kind switch
        {
            0 => go.AddComponent<BoxCollider>(),
            1 or 3 => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        switch (collider)
        {
            case BoxCollider box: box.size = new Vector3(-1f, 1f, -1f); break;
            case SphereCollider sphere: sphere.radius = kind == 3 ? float.NaN : -0.5f; break;
            case CapsuleCollider capsule: (capsule.radius, capsule.height) = (-0.5f, -2f); break;
        }
        scene.Steps(10);

        // The capsule has two bad values, yet it too must produce a single warning over all ten
        // steps.
        Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("Bad: ", StringComparison.Ordinal));
        // Negative values count as absolute: a radius of -0.5 gives a sphere 1 high, and a capsule
        // height of -2 gives 2. NaN has no usable absolute value and gives a height of 0.
        Assert.Equal(height, collider.bounds.size.Y, 3);
        Assert.Equal(1, scene.World.ColliderCount);
    }

    [Fact]
    public void Rays_find_a_kinematic_body_and_its_animated_hit_zones_where_their_objects_are_after_the_step()
    {
        GameObject enemy = scene.Object("Enemy", Vector3.Zero);
        enemy.AddComponent<Rigidbody>().isKinematic = true;
        // The shoulder is at height 1 and the capsule's centre hangs 0.3 below it, so the zone
        // covers heights 0.4 to 1. Turned by 180 degrees about Z it covers 1 to 1.6.
        GameObject arm = scene.Object("Arm", new Vector3(0.5f, 1f, 0f), parent: enemy.Transform);
        var zone = arm.AddComponent<CapsuleCollider>();
        (zone.radius, zone.height, zone.center) = (0.1f, 0.6f, new Vector3(0f, -0.3f, 0f));
        scene.Steps(1);

        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);   // the arm swings up about its shoulder
        scene.Steps(1);

        // Height 0.7 is where the arm's centre was before the swing, so a hit here would mean the
        // parent's move was applied without the child's turn.
        Assert.False(scene.World.Raycast(new Vector3(-5f, 0.7f, 10f), Vector3.UnitX, 10f));
        Assert.True(scene.World.Raycast(new Vector3(-5f, 1.3f, 10f), Vector3.UnitX, out RaycastHit hit, 10f));
        // The arm's axis is at x = 0.5 and its radius is 0.1, so the ray from -5 travels to 0.4,
        // which is 5.4.
        Assert.Equal(5.4f, hit.distance, 2);
        // The collider sits on the arm, but the hit reports the body above it in the hierarchy and
        // that body's transform.
        Assert.Same(enemy.GetComponent<Rigidbody>(), hit.rigidbody);
        Assert.Same(enemy.Transform, hit.transform);
    }

    [Fact]
    public void Rays_and_sweeps_that_start_inside_a_collider_go_on_to_the_next_one()
    {
        // Surrounds the origin, where the queries below start; none of them may return it.
        scene.Box("Shooter", Vector3.Zero, new Vector3(1f, 2f, 1f));
        scene.Box("Wall", new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.5f));
        var hits = new RaycastHit[4];

        Assert.True(scene.World.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal("Wall", hit.collider.GameObject.Name);
        Assert.Equal(1, scene.World.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 100f));
        Assert.Equal(1, scene.World.SphereCastNonAlloc(Vector3.Zero, 0.1f, Vector3.UnitZ, hits, 100f));
        Assert.True(scene.World.SphereCast(Vector3.Zero, 0.1f, Vector3.UnitZ, out RaycastHit swept, 100f));
        Assert.Equal("Wall", swept.collider.GameObject.Name);
        // The wall's face is at 4.75 and the sphere's radius is 0.1, so its centre stops at 4.65.
        Assert.Equal(4.65f, swept.distance, 2);
    }
}
