/*
 * Runs LastBulletCam, CameraFollow and CheckRay frame by frame in a GameTestHost and checks the
 * resulting rotations, positions and crosshair colours. A test places plain nodes, adds the script
 * with its fields set, advances the host and compares the outcome with a value worked out apart
 * from the script. The cameras start at the origin unless a test moves them, so the target's
 * position alone gives the expected heading. CheckRay tests share one scene builder, since that
 * script needs a camera and a crosshair image together.
 */
using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Player;
using static Covershot.Game.Tests.Player.BulletFixtures;

namespace Covershot.Game.Tests.Player;

public sealed class KillCameraTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the host and its objects are
    /// not shared between cases and Dispose ends them.
    /// </summary>
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    private Transform Node(string name, Vector3 position)
    {
        GameObject go = game.Runtime.CreateObject(name);
        go.Transform.Position = position;
        return go.Transform;
    }

    // At 60 frames a second and a damping of 2, each frame closes 1/30 of the turn, whatever the time scale.
    [Theory, InlineData(1f), InlineData(0.25f), InlineData(0f)]
    public void The_kill_camera_turns_level_toward_its_target_by_real_time(float timeScale)
    {
        var cam = game.Add<LastBulletCam>(c => c.lookDamping = 2f);
        // Above and to the right: the camera turns 90 degrees about the vertical and does not tilt.
        Transform enemy = Node("Enemy", new Vector3(10f, 4f, 0f));
        // This frame runs before there is a target, so the three measured frames below start from
        // the untouched rotation, 90 degrees away from the wanted one.
        game.Host.Advance();
        game.Runtime.Time.TimeScale = timeScale;
        cam.Target = enemy;

        // The wanted view is flat along +X although the enemy stands 4 higher, because a target
        // above the camera must not tilt it.
        Quaternion desired = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        float[] remaining = new float[3];
        for (int i = 0; i < remaining.Length; i++)
        {
            game.Host.Advance();
            remaining[i] = Rotations.Angle(cam.Transform.Rotation, desired);
        }

        // The steps compound: 90 degrees leaves 87 after one frame, 84.1 after two and about 81.3
        // after three. Each later check starts from the measured value, so an error in one frame
        // does not spread into the next check.
        Assert.Equal(90f * 29f / 30f, remaining[0], precision: 2);
        Assert.Equal(remaining[0] * 29f / 30f, remaining[1], precision: 2);
        Assert.Equal(remaining[1] * 29f / 30f, remaining[2], precision: 2);
        Assert.Equal(0f, cam.Transform.Forward.Y, precision: 5);
    }

    // A body below is looked down on, never steeper than the limit: the view keeps the street around it.
    [Theory, InlineData(-3f, 16.699f), InlineData(-20f, LastBulletCam.MaxPitchDown)]
    public void The_kill_camera_looks_down_on_a_body_below_it_up_to_a_limit(float below, float pitch)
    {
        // At 60 frames a second this damping gives a step far above 1, so the turn is finished
        // within the three frames and only the final pitch is measured. For the body 3 below and
        // 10 away the pitch is atan(3/10), or 16.699 degrees; 20 below would be about 63.4 and is
        // held at MaxPitchDown.
        var cam = game.Add<LastBulletCam>(c => c.lookDamping = 1000f);
        cam.Target = Node("Body", new Vector3(10f, below, 0f));

        game.Host.Advance(3);

        // The forward vector has length 1, so its Y is the negative sine of the downward pitch.
        Assert.Equal(-MathF.Sin(pitch * MathF.PI / 180f), cam.Transform.Forward.Y, precision: 3);
    }

    [Fact]
    public void The_kill_camera_stays_still_without_a_target_or_with_one_straight_below()
    {
        var cam = game.Add<LastBulletCam>(c => c.lookDamping = 2f);
        // A start yaw of 40 degrees makes a snap back to the default rotation show up as a
        // difference.
        cam.Transform.Rotation = Rotations.FromEuler(0f, 40f, 0f);
        Quaternion start = cam.Transform.Rotation;
        game.Host.Advance(5);
        // Straight below leaves no horizontal direction to turn toward, so the camera has to keep
        // its heading rather than derive one from a zero vector.
        cam.Target = Node("Below", new Vector3(0f, -3f, 0f));
        game.Host.Advance(5);

        Assert.Equal(0f, Rotations.Angle(start, cam.Transform.Rotation), precision: 3);
    }

    // The fraction of the gap closed in each of two frames; 1 snaps, 0 holds still, above 1 is clamped.
    [Theory, InlineData(1f, 1f), InlineData(0f, 0f), InlineData(0.5f, 0.75f), InlineData(3f, 1f)]
    public void The_follow_camera_closes_a_fixed_fraction_per_frame_and_looks_at_its_target(float smoothSpeed, float closedAfterTwoFrames)
    {
        Transform target = Node("Target", new Vector3(0f, 0f, 20f));
        var offset = new Vector3(0f, 2f, -4f);
        var follow = game.Add<CameraFollow>(f => (f.target, f.smoothSpeed, f.offset) = (target, smoothSpeed, offset));
        // With a smooth speed of 0.5 the camera goes from (8, 2, 0) to (4, 2, 8) and then (2, 2,
        // 12), on the way to (0, 2, 16). That is 1 - 0.5 * 0.5 = 0.75 of the gap.
        follow.Transform.Position = new Vector3(8f, 2f, 0f);
        Vector3 start = follow.Transform.Position;

        game.Host.Advance(2);

        Vector3 expected = Vector3.Lerp(start, target.Position + offset, closedAfterTwoFrames);
        Assert.True(Vector3.Distance(expected, follow.Transform.Position) < 1e-4f, $"at {follow.Transform.Position}, expected {expected}");
        // The direction is taken from where the camera now is, so the aim must be right even while
        // the position still lags behind.
        Vector3 toTarget = Vector3.Normalize(target.Position - follow.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, follow.Transform.Forward) > 0.9999f, "looks at the target");
    }

    private (CheckRay Check, Image Crosshair) CheckRayScene(bool canAim, GameObject? bulletPrefab = null)
    {
        GameObject eye = game.Runtime.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        GameObject crosshair = game.Runtime.CreateObject("Crosshair");
        Image image = crosshair.AddComponent<Image>();
        // White is the colour no ray result produces, so a crosshair that is still white shows
        // that the script did not recolour it.
        image.color = Color.White;
        var check = game.Add<CheckRay>(c => (c.canAim, c.crosshairPoint, c.myCam, c.bulletPrefab) = (canAim, crosshair, camera, bulletPrefab));
        return (check, image);
    }

    [Theory]
    [InlineData(Tags.Enemy, 10f, true, "red")]
    [InlineData(Tags.Ground, 10f, true, "green")]
    [InlineData(Tags.Untagged, 10f, true, "green")]
    [InlineData(Tags.Enemy, 400f, true, "white")]
    [InlineData(Tags.Enemy, 10f, false, "white")]
    public void The_crosshair_is_red_over_an_enemy_and_green_over_anything_else(string tag, float distance, bool canAim, string expected)
    {
        // The slab 400 away is beyond the reach of the check, and with aiming off even a near
        // enemy changes nothing; both cases expect the starting white.
        Slab(game, distance, tag);
        (CheckRay _, Image crosshair) = CheckRayScene(canAim);

        game.Host.Advance(3);

        Color colour = expected switch { "red" => Color.Red, "green" => Color.Green, _ => Color.White };
        Assert.Equal(colour, crosshair.color);
    }

    [Fact]
    public void A_release_launches_a_new_bullet_from_the_camera_toward_the_templates_shoot_point()
    {
        GameObject template = Bullet("Shot");
        // The two points differ by (0, 0, 10), which normalises to the +Z direction expected of
        // the copy.
        Bullet shot = template.GetComponent<Bullet>()!;
        (shot.startPoint, shot.shootPoint) = (new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f));
        CheckRayScene(canAim: true, template);
        game.Host.Advance();

        game.Host.Tap(new Vector2(100f, 100f));

        // The inactive template is not among the results, so the single bullet found has to be the
        // launched copy.
        Bullet[] launched = game.Runtime.FindObjectsOfType<Bullet>();
        Bullet copy = Assert.Single(launched);
        Assert.NotSame(shot, copy);
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.Equal(Vector3.UnitZ, copy.direction);
        Assert.True(copy.myRigidbody!.velocity.Z > 0f);
        Assert.False(template.ActiveSelf);
    }
}
