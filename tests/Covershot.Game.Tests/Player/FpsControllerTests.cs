/*
 * Drives FPS_Controller in a headless host with scripted drags and key presses, and checks
 * turning, pitch limits, running, jumping, footsteps, arm placement and warnings. Body assembles
 * the player while it is inactive, applies the test's own settings and then activates it, so the
 * controller starts with its final values. The tests then advance frame by frame and read
 * transforms, velocities or the log. The shared host runs 0.02 s frames, so 50 advances make one
 * second. YawAfterDrag and the repeatability test build hosts of their own, and two tests call the
 * smoothers directly without a scene.
 */
using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Player;

public sealed class FpsControllerTests : IDisposable
{
    // One physics step per frame, so a frame's drag is applied exactly once.
    private const float Step = 0.02f;

    /// <summary>
    /// Declared apart from the host because Warnings and some tests read its lines back.
    /// </summary>
    private readonly MemoryLogSink log = new();
    private readonly HeadlessHost host;

    public FpsControllerTests() => host = new HeadlessHost(frameSeconds: Step, log: new EngineLog().AddSink(log));

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The footstep test compares these two clips by reference, so they must stay separate
    /// instances.
    /// </summary>
    private static readonly AudioClip Walk = new("walk") { duration = 0.4f };
    private static readonly AudioClip Sprint = new("sprint") { duration = 0.3f };

    /// <summary>A capsule body 1.8 tall standing with its feet at <paramref name="at"/>, its arms on a separate node.</summary>
    private FPS_Controller Body(Vector3 at, Action<FPS_Controller>? setUp = null, bool gravity = true, float yaw = 0f)
    {
        // The arms are not a child of the player, so they follow the body just as far as the
        // controller moves them.
        GameObject armsNode = host.Runtime.CreateObject("Arms");
        GameObject go = host.Runtime.CreateObject("Player");
        // Kept inactive until all parts and settings are in place; activating earlier would start
        // the controller on a half-built body.
        go.SetActive(false);
        go.Transform.Position = at;
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        // A centre at half the height puts the bottom of the capsule at the object's origin, so a
        // position is where the feet are.
        var capsule = go.AddComponent<CapsuleCollider>();
        (capsule.center, capsule.radius, capsule.height) = (new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f);
        var rb = go.AddComponent<Rigidbody>();
        (rb.mass, rb.useGravity) = (70f, gravity);
        // Nothing plays by itself, so any sound the tests find was started by the controller.
        go.AddComponent<AudioSource>().playOnAwake = false;
        var body = go.AddComponent<FPS_Controller>();
        body.arms = armsNode.Transform;
        body.armPosition = new Vector3(0f, 1.6f, 0f);
        (body.walkingSound, body.runningSound) = (Walk, Sprint);
        (body.mobileSensitivity, body.horizontalSensitivityMultiplier) = (10f, 2f);
        // Runs after the defaults, so a test can override any of them, and before activation, so
        // the controller starts with the result.
        setUp?.Invoke(body);
        go.SetActive(true);
        return body;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top lies at height 0, where the feet of a body
    /// placed at the origin stand.
    /// </summary>
    private void Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));

    private void Box(string name, Vector3 position, Vector3 size)
    {
        GameObject go = host.Runtime.CreateObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>The text of each warning so far, without its time stamp and level.</summary>
    private string[] Warnings() =>
        [.. log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line[(l.Line.IndexOf(" warning: ", StringComparison.Ordinal) + 10)..])];

    /// <summary>
    /// In degrees. Tests that expect a negative angle or one near zero pass it through DeltaAngle,
    /// which treats angles a full turn apart as equal.
    /// </summary>
    private static float Yaw(Transform t) => Rotations.ToEuler(t.Rotation).Y;

    /// <summary>
    /// Where the drags begin; the turn depends on the distance from here.
    /// </summary>
    private static Vector2 Centre => new(500f, 800f);

    /// <summary>The drag of <paramref name="pixels"/> over <paramref name="seconds"/> at the host's frame rate, then a second to settle.</summary>
    private static float YawAfterDrag(float frameSeconds, float timeScale, float pixels, float seconds)
    {
        using var at = new HeadlessHost(frameSeconds: frameSeconds);
        GameObject armsNode = at.Runtime.CreateObject("Arms");
        GameObject go = at.Runtime.CreateObject("Player");
        go.SetActive(false);
        var body = go.AddComponent<FPS_Controller>();
        (body.arms, body.canAim, body.mobileSensitivity, body.horizontalSensitivityMultiplier) = (armsNode.Transform, true, 0.1f, 2f);
        go.SetActive(true);
        // One frame at normal speed lets the controller start before the time scale changes.
        at.Advance();
        at.Runtime.Time.TimeScale = timeScale;
        // Half a second at 60 frames per second makes 30 frames of 5 px each for a 150 px drag.
        int frames = (int)MathF.Round(seconds / frameSeconds);
        at.Drag(Centre, Centre + new Vector2(pixels, 0f), frames);
        // One second of real frames; at a time scale of 0.2 that is 0.2 s of game time, and the
        // turn must still be complete.
        at.Advance((int)MathF.Round(1f / frameSeconds));
        return Yaw(body.Transform);
    }

    // Frame time, time scale: a pixel turns the view the same at 30 and 60 frames per second and in slow motion,
    // whatever number of physics steps the frames hold.
    [Theory]
    [InlineData(1f / 60f, 1f)]
    [InlineData(1f / 30f, 1f)]
    [InlineData(1f / 45f, 1f)]
    [InlineData(1f / 60f, 0.2f)]
    [InlineData(1f / 30f, 0.2f)]
    public void A_drag_turns_by_sensitivity_per_pixel_at_any_frame_rate_and_time_scale(float frameSeconds, float timeScale)
    {
        // 150 px x 0.1 degrees x the horizontal factor 2.
        Assert.Equal(30f, YawAfterDrag(frameSeconds, timeScale, 150f, 0.5f), 2);
        // To the left, -75 px x 0.1 x 2 = -15 degrees; DeltaAngle lets an angle given as 345 match
        // it.
        Assert.Equal(-15f, Mathf.DeltaAngle(0f, YawAfterDrag(frameSeconds, timeScale, -75f, 0.2f)), 2);
    }

    [Fact]
    public void A_drag_turns_body_and_arms_together_level_and_smoothly()
    {
        // No floor is built here, so gravity is off to keep the body from falling.
        FPS_Controller body = Body(Vector3.Zero, b => (b.canAim, b.mobileSensitivity) = (true, 0.1f), gravity: false);
        host.Advance();

        host.Drag(Centre, Centre + new Vector2(100f, 0f), 1);

        // One frame of a 100 px drag asks for 20 degrees; the smoother is on its way, not there.
        Assert.InRange(Yaw(body.Transform), 1f, 19f);
        host.Advance(50);
        Assert.Equal(20f, Yaw(body.Transform), 2);
        Assert.Equal(20f, Yaw(body.arms!), 2);
        // A purely horizontal drag must add no pitch to the arms.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, body.arms!.EulerAngles.X), 3);
        Assert.Equal(new Vector3(0f, 20f, 0f), body.Transform.EulerAngles, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_held_finger_that_does_not_move_turns_nothing()
    {
        FPS_Controller body = Body(Vector3.Zero, b => b.canAim = true, gravity: false);
        host.Advance();
        host.Drag(Centre, Centre + new Vector2(40f, 0f), 4);
        // Lets the smoothing of the drag run out, so that a change after the reading below could
        // come from nothing but the resting finger.
        host.Advance(50);
        float yaw = Yaw(body.Transform);

        host.Advance(20);

        // The drag leaves the finger down; a lifted one would make the check on the yaw
        // meaningless.
        Assert.Equal(TouchPhase.Stationary, body.touch.Phase);
        Assert.Equal(yaw, Yaw(body.Transform), 4);
    }

    [Fact]
    public void A_drag_while_aiming_is_off_moves_nothing_and_is_not_kept_for_later()
    {
        // Kinematic, as the rig's body is: a dynamic body left to rest goes to sleep and the test would be about that.
        FPS_Controller body = Body(Vector3.Zero, b => (b.mobileSensitivity, b.GetComponent<Rigidbody>()!.isKinematic) = (0.1f, true), gravity: false);
        host.Advance();
        Quaternion armsBefore = body.arms!.Rotation;

        host.Drag(Centre, Centre + new Vector2(100f, 0f), 10);

        // Compared exactly and not within a tolerance: with aiming off the rotation must not be
        // written at all, not even by a little.
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.Equal(armsBefore, body.arms.Rotation);

        // Aiming comes on while the finger rests: nothing turns; then only the new drag counts.
        body.canAim = true;
        host.Advance(30);
        Assert.Equal(0f, Yaw(body.Transform), 4);
        host.Input.PointerMove(Centre + new Vector2(110f, 0f));
        host.Advance(50);
        // The finger goes from 100 px to 110 px, so 10 x 0.1 x 2 = 2 degrees. Had the earlier drag
        // been kept, the result would be 22.
        Assert.Equal(2f, Yaw(body.Transform), 2);
    }

    // Arms pitch (positive looks down), window, asked step, step allowed.
    [Theory]
    [InlineData(0f, -10f, 10f, 50f, 9.99f)]
    [InlineData(0f, -10f, 10f, -50f, -9.99f)]
    [InlineData(0f, -10f, 10f, 5f, 5f)]
    [InlineData(350f, -10f, 10f, 50f, -0.01f)]
    [InlineData(20f, -30f, 30f, -60f, -9.99f)]
    public void The_pitch_step_is_clamped_to_the_window_around_the_arms_pitch(float pitch, float min, float max, float asked, float allowed)
    {
        FPS_Controller body = Body(Vector3.Zero, b => (b.minVerticalAngle, b.maxVerticalAngle) = (min, max), gravity: false);
        host.Advance();
        // Set after the first frame, because the controller lines the arms up with the body when
        // it starts.
        body.arms!.EulerAngles = new Vector3(pitch, 0f, 0f);

        // A positive step looks up, against the sign of the pitch, and the result stays 0.01
        // inside the window. With pitch 20 in -30 to 30, the arms can go 10 further down, so -60
        // becomes -9.99. A pitch of 350 counts as -10, already at the top, so 50 becomes -0.01, a
        // nudge back inside.
        Assert.Equal(allowed, body.RestrictVerticalRotation(asked), 3);
    }

    [Fact]
    public void A_long_upward_drag_stops_at_the_top_of_the_window()
    {
        FPS_Controller body = Body(Vector3.Zero, b => (b.canAim, b.minVerticalAngle, b.maxVerticalAngle, b.mobileSensitivity) = (true, -10f, 10f, 2f), gravity: false);
        host.Advance();

        host.Drag(Centre, Centre + new Vector2(0f, 40f), 1);
        host.Advance(50);

        // Up is a negative pitch; the drag asks for 40 px x 2 = 80 degrees.
        Assert.Equal(-9.99f, Mathf.DeltaAngle(0f, body.arms!.EulerAngles.X), 2);
        // A purely vertical drag must not turn the body.
        Assert.Equal(0f, Yaw(body.Transform), 3);

        // The travel past the top is spent: 2 px back down turns back down by 4 degrees.
        host.Input.PointerMove(Centre + new Vector2(0f, 38f));
        host.Advance(50);
        // From -9.99, 4 degrees down gives -5.99. If the excess of the first drag were stored, the
        // view would still be held at the top.
        Assert.Equal(-5.99f, Mathf.DeltaAngle(0f, body.arms.EulerAngles.X), 2);
    }

    /// <summary>
    /// The tests compare whole messages, so this text and the next must match the controller's
    /// warnings to the letter.
    /// </summary>
    private const string RangeWarning = "Rotation restrictions should be between -90 and 90 degrees.";
    private const string OrderWarning = "maxVerticalAngle should be greater than minVerticalAngle.";

    /// <summary>
    /// Columns are the given minimum and maximum, the corrected pair, and the warnings in the order
    /// logged. The last row shows that clamping comes before swapping: 120 and -120 become 90 and
    /// -90, one range warning each, and are then exchanged with an order warning.
    /// </summary>
    public static TheoryData<float, float, float, float, string[]> Windows => new()
    {
        { -90f, 90f, -90f, 90f, [] },
        { -120f, 90f, -90f, 90f, [RangeWarning] },
        { -45f, 135f, -45f, 90f, [RangeWarning] },
        { 30f, 10f, 10f, 30f, [OrderWarning] },
        { 120f, -120f, -90f, 90f, [RangeWarning, RangeWarning, OrderWarning] },
    };

    [Theory, MemberData(nameof(Windows))]
    public void Bad_vertical_bounds_are_clamped_or_swapped_with_a_warning_each(float min, float max, float fixedMin, float fixedMax, string[] warnings)
    {
        FPS_Controller body = Body(Vector3.Zero, b => (b.minVerticalAngle, b.maxVerticalAngle) = (min, max), gravity: false);

        // Ten frames and not one, so that a warning repeated each frame would show up as extra
        // entries.
        host.Advance(10);

        Assert.Equal((fixedMin, fixedMax), (body.minVerticalAngle, body.maxVerticalAngle));
        Assert.Equal(warnings, Warnings());
    }

    [Theory]
    [InlineData(540f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(3600f, 0f)]
    public void Angles_are_normalised_into_the_half_open_circle(float angle, float expected)
    {
        FPS_Controller body = Body(Vector3.Zero, gravity: false);

        // The result lies above -180 and up to 180, so -180 itself turns into 180. Whole turns
        // drop out: 540 - 360 = 180, 190 - 360 = -170, and 3600 is ten turns.
        Assert.Equal(expected, body.NormalizeAngle(angle), 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_run_on_the_floor_goes_straight_ahead_at_running_speed_and_stopping_halts_it(float yaw)
    {
        Floor();
        FPS_Controller body = Body(Vector3.Zero, yaw: yaw);
        host.Advance(25);
        // Taken from the body itself, so the same checks serve both starting directions.
        Vector3 ahead = body.Transform.Forward;

        body.moveStraight();
        host.Advance(25);   // four smoothing times
        Vector3 from = body.Transform.Position;
        // Fifty frames are one second, so the distance covered equals the speed, expected to be 9
        // units per second.
        host.Advance(50);
        Vector3 travelled = body.Transform.Position - from;

        Assert.Equal(9f, Vector3.Dot(travelled, ahead), 0.25f);
        // The cross product with a unit vector has the length of the part that is not straight
        // ahead, so it measures any drift.
        Assert.Equal(0f, Vector3.Cross(travelled, ahead).Length(), 2);
        Assert.Equal(0f, body.Transform.Position.Y, 1);

        body.stopMovement();
        // Gives the smoothed speed 0.8 s to run out before standing still is judged over the next
        // ten frames.
        host.Advance(40);
        Vector3 still = body.Transform.Position;
        host.Advance(10);
        Assert.True(Vector3.Distance(still, body.Transform.Position) < 0.01f);
        Assert.Equal((0f, false), (body.move, body.run));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_just_ahead_of_an_airborne_body_keeps_it_from_pushing_forward(bool wall)
    {
        // The capsule's front is at z 0.35; the probe looks 0.014 ahead of it.
        if (wall) Box("Wall", new Vector3(0f, 1f, 0.358f + 0.25f), new Vector3(4f, 4f, 0.5f));
        // The box is centred at 0.608 and is 0.5 deep, so its near face is at 0.358: 0.008 ahead
        // of the capsule, within the probe's reach but not touching.
        FPS_Controller body = Body(Vector3.Zero, gravity: false);
        host.Advance();

        body.moveStraight();
        float moved = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Advance();
            // Keeps the highest speed of the ten frames, so a short push shows up even if the body
            // has come to rest by the end.
            moved = MathF.Max(moved, body.GetComponent<Rigidbody>()!.velocity.Length());
        }

        // Without a floor the body is airborne, the state in which the wall is meant to block it.
        Assert.False(body.IsGrounded);
        if (wall)
        {
            Assert.Equal(0f, moved, 4);
            Assert.Equal(0f, body.Transform.Position.Z, 4);
        }
        else Assert.True(body.Transform.Position.Z > 0.5f);
    }

    [Fact]
    public void Standing_on_the_floor_is_grounded_and_falling_is_not()
    {
        Floor();
        FPS_Controller standing = Body(Vector3.Zero);
        // Starts 20 units up and 5 to the side, so it is still well above the floor after 0.2 s
        // and does not meet the other body.
        FPS_Controller falling = Body(new Vector3(5f, 20f, 0f));

        host.Advance(10);

        Assert.True(standing.IsGrounded);
        Assert.False(falling.IsGrounded);
    }

    [Fact]
    public void The_jump_button_lifts_a_grounded_body_once()
    {
        Floor();
        FPS_Controller body = Body(Vector3.Zero, b => b.jumpForce = 350f);
        // The body needs a few frames of contact to count as grounded, without which the jump
        // would be refused.
        host.Advance(10);

        host.Input.KeyDown(KeyCode.Space);
        host.Advance();
        Assert.False(body.IsGrounded);
        // Read right after the frame of the jump, before gravity has slowed the body much.
        float rise = body.GetComponent<Rigidbody>()!.velocity.Y;
        host.Input.KeyUp(KeyCode.Space);
        host.Advance(10);

        Assert.InRange(rise, 4.5f, 5.1f);   // 350 / 70 = 5 units per second, less a step of gravity
        Assert.True(body.Transform.Position.Y > 0.3f);
    }

    [Fact]
    public void The_jump_button_does_nothing_in_the_air()
    {
        FPS_Controller body = Body(Vector3.Zero, b => b.jumpForce = 350f, gravity: false);
        host.Advance();

        host.Input.KeyDown(KeyCode.Space);
        host.Advance(5);

        // With gravity off, a jump is the one thing here that could give the body speed, so the
        // velocity must be exactly zero.
        Assert.Equal(Vector3.Zero, body.GetComponent<Rigidbody>()!.velocity);
    }

    [Fact]
    public void Footsteps_loop_while_moving_on_the_ground_use_the_running_clip_with_the_run_button_and_pause_when_still()
    {
        Floor();
        // Slower than 1 unit per second, where the engine still reports the floor contact of a sliding body.
        FPS_Controller body = Body(Vector3.Zero, b => b.runningSpeed = 0.8f);
        AudioSource steps = body.GetComponent<AudioSource>()!;
        host.Advance(10);
        // Standing on the floor is not enough for footsteps; movement has to come first.
        Assert.False(steps.isPlaying);

        body.moveStraight();
        host.Advance(10);
        Assert.True(steps.isPlaying);
        Assert.Same(Walk, steps.clip);
        Assert.True(steps.loop);

        // The key stays down from here on, so the silence at the end comes from standing still and
        // not from letting go of the button.
        host.Input.KeyDown(KeyCode.LeftShift);
        host.Advance(2);
        Assert.True(steps.isPlaying);
        Assert.Same(Sprint, steps.clip);

        body.stopMovement();
        // The speed fades through the smoothing and does not drop at once, so the sound needs time
        // to pause.
        host.Advance(40);
        Assert.False(steps.isPlaying);
    }

    [Fact]
    public void The_arms_start_on_the_body_and_follow_it_with_their_offset()
    {
        FPS_Controller body = Body(new Vector3(1f, 0f, 2f), b => b.canAim = true, gravity: false, yaw: 90f);
        host.Advance();
        Assert.Equal(Yaw(body.Transform), Yaw(body.arms!), 3);

        body.Transform.Position = new Vector3(4f, 0f, 4f);
        body.Transform.LocalScale = new Vector3(2f);
        // One frame is enough: the arms are placed on the body directly and do not trail behind
        // it.
        host.Advance();

        // The offset of 1.6 is scaled with the body: 1.6 x 2 = 3.2 above its feet.
        Assert.Equal(new Vector3(4f, 3.2f, 4f), body.arms!.Position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_body_without_its_parts_warns_once_and_keeps_running()
    {
        GameObject go = host.Runtime.CreateObject("Bare");
        // Added to an active object without collider, body, sound or arms, and told to run at
        // once, so movement code executes without any of them.
        go.AddComponent<FPS_Controller>().moveStraight();

        host.Drag(Centre, Centre + new Vector2(30f, 0f), 3);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("Bare: FPS_Controller finds no Rigidbody", StringComparison.Ordinal));
        // Counted after several frames, so a part that was reported again on each frame would push
        // the total past four.
        Assert.Equal(4, Warnings().Length);
    }

    [Theory]
    [InlineData(0f, 10f, 0.05f)]
    [InlineData(3f, -7f, 0.125f)]
    [InlineData(-2f, 40f, 0.5f)]
    public void The_smoother_settles_on_its_target_without_passing_it(float start, float target, float smoothTime)
    {
        var smoother = new SmoothVelocity { Current = start };
        float value = start;
        // Runs for ten smoothing times: with 0.05 s that is 25 steps of 0.02 s.
        for (int i = 0; i < (int)(10f * smoothTime / Step); i++)
        {
            float next = smoother.Update(target, smoothTime, Step);
            // The distance to the target may not grow from one step to the next; 1e-5 allows for
            // float rounding.
            Assert.True(MathF.Abs(target - next) <= MathF.Abs(target - value) + 1e-5f, $"step {i} moved away: {value} to {next}");
            value = next;
        }

        Assert.Equal(target, value, 2);
        // One smoothing time in, a critically damped spring has covered a little over half the way.
        var early = new SmoothVelocity { Current = start };
        // Needs a fresh smoother, since the first one has already settled and carries its own
        // speed.
        float after = start;
        for (int i = 0; i < (int)(smoothTime / Step); i++) after = early.Update(target, smoothTime, Step);
        // Dividing by the full distance gives the share covered, whichever way and however far the
        // row goes. Steps are cut to whole numbers, 0.05 s giving 2 of them and 0.125 s giving 6,
        // hence the wide range.
        Assert.InRange(MathF.Abs(after - start) / MathF.Abs(target - start), 0.4f, 0.8f);
    }

    [Theory]
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(90f, 100f, 100f)]
    public void The_angle_smoother_takes_the_shorter_way_round(float start, float target, float end)
    {
        // The value is not wrapped: from 350 to 10 it climbs 20 degrees to 370, and from 10 to 350
        // it falls 20 degrees to -10.
        var smoother = new SmoothRotation(start);
        float first = smoother.Update(target, 0.1f, Step);
        float value = first;
        for (int i = 0; i < 100; i++) value = smoother.Update(target, 0.1f, Step);

        // Checks the very first step, since a smoother that set off the long way round could still
        // end at a matching angle.
        Assert.Equal(MathF.Sign(end - start), MathF.Sign(first - start));
        Assert.Equal(end, value, 2);
    }

    [Fact]
    public void The_same_drag_and_run_end_in_the_same_pose()
    {
        (Vector3, Quaternion) Run()
        {
            // Each run gets a host and a scene of its own, so nothing from the first can leak into
            // the second. The scene is built by hand because Body uses the shared host.
            using var again = new HeadlessHost(frameSeconds: Step);
            GameObject floor = again.Runtime.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(60f, 1f, 60f);
            GameObject go = again.Runtime.CreateObject("Player");
            go.SetActive(false);
            var capsule = go.AddComponent<CapsuleCollider>();
            (capsule.center, capsule.radius, capsule.height) = (new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f);
            go.AddComponent<Rigidbody>().mass = 70f;
            var body = go.AddComponent<FPS_Controller>();
            (body.arms, body.canAim, body.mobileSensitivity, body.horizontalSensitivityMultiplier) = (again.Runtime.CreateObject("Arms").Transform, true, 10f, 1f);
            go.SetActive(true);
            again.Advance(10);
            // The drag is diagonal, so both yaw and pitch enter the returned rotation.
            again.Drag(Centre, Centre + new Vector2(120f, 30f), 12);
            body.moveStraight();
            again.Advance(60);
            return (go.Transform.Position, body.arms.Rotation);
        }

        // Compared without any tolerance: the simulation must repeat to the last bit.
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Accepts two vectors whose straight-line distance is within the tolerance, not each component
    /// on its own.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that are merely close count as equal and so must share a hash; a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
