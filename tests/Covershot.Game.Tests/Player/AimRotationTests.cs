/*
 * Checks how dragging turns the aim and how the object under the crosshair drives the zoom. The
 * constructor leaves the rig aiming along yaw 90 with its turning window set, so each test starts
 * from there. DragBy supplies pointer movement, and Wall puts a collider in front of the camera
 * whose tag decides whether it counts as a target. Results are read from the aim component, the
 * body, the camera and the crosshair after whole frames.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Player;

public sealed class AimRotationTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);
    private readonly GameTestHost game = new();
    private readonly SecondRigFixture rig;

    public AimRotationTests()
    {
        rig = new SecondRigFixture(game);
        rig.Body.Transform.EulerAngles = new Vector3(0, 90, 0);
        game.Host.Advance();
        // The window is set from the facing given above, 30 degrees to either side of 90.
        rig.Aim.SetClampY();
        rig.Aim.changedLocation = true;
        rig.Aim.canAim = true;
        // This frame takes up the new facing and clears changedLocation. Without it the first drag
        // of a test would be dropped.
        game.Host.Advance();
    }

    public void Dispose() => game.Dispose();

    private void DragBy(float dx, float dy = 0f)
    {
        // Press and move fall in separate frames, so the second frame sees a movement of exactly
        // dx, dy. The pointer stays down afterwards.
        game.Host.Input.PointerDown(Centre);
        game.Host.Advance();
        game.Host.Input.PointerMove(Centre + new Vector2(dx, dy));
        game.Host.Advance();
    }

    private BoxCollider Wall(string tag)
    {
        // Straight ahead of the camera, which looks along +x at yaw 90.
        var wall = new GameObject("Wall") { Tag = tag };
        wall.Transform.Position = new Vector3(12, PlayerController.StandingHeight, 0);
        BoxCollider box = wall.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 3, 3);
        game.Runtime.Scenes.ActiveScene.Add(wall);
        return box;
    }

    // sensitivity 10 degrees per pixel per second, frames of 1/60 s: 100 pixels turn 16.7 degrees; the window is 60..120
    [Theory]
    [InlineData(100f, 106.667f)]
    [InlineData(-100f, 73.333f)]
    [InlineData(1000f, 120f)]
    [InlineData(-1000f, 60f)]
    public void A_drag_turns_the_yaw_by_pixels_times_sensitivity_times_frame_time_within_the_stop_window(float pixels, float yaw)
    {
        Assert.Equal(new Vector2(60, 120), rig.Aim.xClampValue);
        DragBy(pixels);

        // 100 pixels give 90 + 16.667 = 106.667. 1000 pixels would turn 166.7 degrees, so the yaw
        // stops at the edge, 120.
        Assert.Equal(yaw, rig.Aim.aimX, 2);
        Assert.Equal(yaw, rig.Body.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void No_sequence_of_drags_leaves_the_yaw_window_or_the_pitch_window()
    {
        // The fixed seed repeats the same drags on each run.
        var random = new Random(7);
        game.Host.Input.PointerDown(Centre);
        game.Host.Advance();
        Vector2 at = Centre;
        for (int i = 0; i < 120; i++)
        {
            at += new Vector2(random.Next(-400, 401), random.Next(-400, 401));
            game.Host.Input.PointerMove(at);
            game.Host.Advance();
            Vector3 facing = rig.Body.Transform.EulerAngles;
            // The yaw is read back from the body's rotation, so it gets a small tolerance; the
            // pitch is the component's own number and gets none.
            Assert.InRange(facing.Y, 60f - 1e-3f, 120f + 1e-3f);
            Assert.InRange(rig.Aim.aimY, -20f, 20f);
        }
    }

    [Fact]
    public void Dragging_up_looks_up()
    {
        DragBy(0f, 60f);

        // 60 pixels x 10 / 60 = 10 degrees, and looking up is the negative direction.
        Assert.Equal(-10f, rig.Aim.aimY, 2);
    }

    [Fact]
    public void The_frame_that_takes_a_new_facing_drops_its_drag()
    {
        game.Host.Input.PointerDown(Centre);
        game.Host.Advance();
        rig.Body.Transform.EulerAngles = new Vector3(0, 100, 0);
        rig.Aim.changedLocation = true;

        game.Host.Input.PointerMove(Centre + new Vector2(100, 0));
        game.Host.Advance();

        Assert.False(rig.Aim.changedLocation);
        // The 100 pixels would have added 16.7 degrees; the yaw is exactly the new facing instead.
        Assert.Equal(100f, rig.Aim.aimX, 3);
        game.Host.Input.PointerMove(Centre + new Vector2(160, 0));
        game.Host.Advance();
        // Only the 60 pixels since the last position count, not all 160 since the press: 100 + 10
        // = 110.
        Assert.Equal(110f, rig.Aim.aimX, 2);
    }

    [Fact]
    public void Nothing_turns_while_aiming_is_off()
    {
        rig.Aim.canAim = false;
        DragBy(100f);

        Assert.Equal(90f, rig.Body.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void An_enemy_under_the_crosshair_zooms_in_and_the_first_other_hit_zooms_back_out()
    {
        BoxCollider wall = Wall(Tags.Enemy);
        game.Host.Advance();

        Assert.True(rig.Aim.TargetAcquired);
        Assert.Equal(Color.Green, rig.CrosshairImage.color);
        // Partway through, the view lies between 60 and 45 degrees and the crosshair between 1 and
        // 1.5 times its size. After another 0.8 s both have reached their ends.
        game.Host.AdvanceSeconds(0.75);
        float halfway = rig.Camera.FieldOfView;
        Assert.InRange(halfway, 45.5f, 59.5f);
        Assert.InRange(rig.Crosshair.Transform.LocalScale.X, 1.01f, 1.49f);
        game.Host.AdvanceSeconds(0.8);
        Assert.Equal(45f, rig.Camera.FieldOfView, 2);
        Assert.Equal(1.5f, rig.Crosshair.Transform.LocalScale.X, 3);

        // The collider stays where it is, so the ray still hits something, only no longer an
        // enemy.
        wall.GameObject.Tag = Tags.Untagged;
        game.Host.Advance();
        Assert.False(rig.Aim.TargetAcquired);
        Assert.Equal(Color.Red, rig.CrosshairImage.color);
        Assert.False(rig.Aim.ZoomInAnim.IsActive);
        Assert.True(rig.Aim.ZoomOutAnim.IsActive);
        game.Host.AdvanceSeconds(0.55);
        Assert.Equal(60f, rig.Camera.FieldOfView, 2);
        Assert.Equal(1f, rig.Crosshair.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_zoom_out_midway_kills_the_zoom_in_where_it_stands_and_a_ray_that_hits_nothing_changes_nothing()
    {
        BoxCollider wall = Wall(Tags.Enemy);
        game.Host.AdvanceSeconds(0.5);
        wall.GameObject.Tag = Tags.Untagged;
        game.Host.Advance();
        float turnedAt = rig.Camera.FieldOfView;
        Assert.True(turnedAt < 60f);
        Assert.False(rig.Aim.CrosshairUp.IsActive);

        // With the collider off the ray hits nothing, although the tag says enemy again. The zoom
        // out already under way must run on to 60 and no target may be taken.
        wall.enabled = false;
        wall.GameObject.Tag = Tags.Enemy;
        game.Host.AdvanceSeconds(0.6);

        Assert.False(rig.Aim.TargetAcquired);
        Assert.Equal(60f, rig.Camera.FieldOfView, 2);
    }

    [Fact]
    public void Ending_the_aim_keeps_the_aim_points_clears_the_target_and_hides_the_crosshair_but_keeps_the_zoom()
    {
        // Switched on by hand so that hiding it can be observed.
        rig.CrosshairImage.enabled = true;
        Wall(Tags.Enemy);
        game.Host.AdvanceSeconds(0.3);
        float zoom = rig.Camera.FieldOfView;

        rig.Aim.EndAiming();
        game.Host.Advance();

        Assert.False(rig.Aim.canAim);
        Assert.False(rig.Aim.TargetAcquired);
        Assert.False(rig.CrosshairImage.enabled);
        Assert.Equal(Color.Red, rig.CrosshairImage.color);
        // One aim point remains after the aim ends, at the position of the first child of
        // targetPoint.
        Assert.Equal([rig.Aim.targetPoint!.GetChild(0).Position], rig.Aim.targetPoints);
        // The view may stay or narrow further, but it must not widen, as it would if ending the
        // aim started a zoom out.
        Assert.True(rig.Camera.FieldOfView <= zoom);
    }
}
