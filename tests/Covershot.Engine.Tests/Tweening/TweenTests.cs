/*
 * Checks the tweens started through the static Tween methods, from their timing and loops to
 * pooling and failures. Each test starts tweens on the shared box or on objects of its own,
 * advances the headless host by frames of 0.125 s, and compares the property with a value worked
 * out from the frame count. A tween started between two Advance calls gets the whole next frame,
 * while one started inside a frame's Update gets no time until the following one. Handles returned
 * by Tween pause, resume, restart or kill a single tween.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;

namespace Covershot.Engine.Tests.Tweening;

[Collection("Animation")]
public sealed class TweenTests : IDisposable
{
    // Eighths of a second add up exactly, so a 1 s tween ends on frame 8.
    private readonly HeadlessHost host = new(frameSeconds: 0.125);
    private readonly Transform box;

    public TweenTests() => box = host.Runtime.CreateObject("box").Transform;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Starts fully opaque, so fades to 0 have a way to go; tests that fade in set Alpha to 0
    /// first.
    /// </summary>
    private sealed class Panel : Behaviour, IFadable
    {
        public float Alpha { get; set; } = 1f;
    }

    /// <summary>
    /// Compares by distance because float steps do not land on exact values.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_move_reaches_its_target_at_its_duration_and_completes_once()
    {
        int completions = 0;
        Tween.Move(box, new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Advance(4);
        Near(new Vector3(4f, 0f, 0f), box.Position);
        Assert.Equal(0, completions);

        host.Advance(4);
        Near(new Vector3(8f, 0f, 0f), box.Position);
        Assert.Equal(1, completions);

        // Four more frames after the end show that a finished tween is not run or reported again.
        host.Advance(4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_tween_with_no_curve_named_follows_the_default_one()
    {
        Tween.MoveLocalX(box, 1f, 1f);
        host.Advance(4);
        Assert.Equal(Easing.Evaluate(Easing.Default, 0.5f), box.LocalPosition.X, precision: 4);
    }

    [Fact]
    public void A_yoyo_goes_there_and_back_to_its_start()
    {
        box.Position = new Vector3(1f, 2f, 3f);
        bool done = false;
        // Two loops of 1 s make one trip there and one back. Frame 8 is at the far end, frame 12
        // halfway back at x = 5, and frame 16 at the start; completion comes after the second loop
        // and not at the turn.
        Tween.Move(box, new Vector3(9f, 2f, 3f), 1f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).OnComplete(() => done = true);

        host.Advance(8);
        Near(new Vector3(9f, 2f, 3f), box.Position);
        host.Advance(4);
        Near(new Vector3(5f, 2f, 3f), box.Position);
        host.Advance(4);
        Near(new Vector3(1f, 2f, 3f), box.Position);
        Assert.True(done);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_and_an_endless_loop_never_completes()
    {
        bool done = false;
        TweenHandle spin = Tween.MoveLocalZ(box, 4f, 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => done = true);

        host.Advance(10);   // 1.25 s: a quarter into the second pass
        Assert.Equal(1f, box.LocalPosition.Z, precision: 4);
        // Another 100 s, or 100 full passes, without a completion.
        host.Advance(800);
        Assert.False(done);
        Assert.True(spin.IsPlaying);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completion()
    {
        bool done = false;
        TweenHandle move = Tween.MoveY(box, 8f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        // Two of eight frames cover a quarter of the way to 8, so the box stays at 2 after the
        // kill and does not jump to the end.
        host.Advance(2);
        move.Kill();
        host.Advance(10);

        Assert.Equal(2f, box.Position.Y, precision: 4);
        Assert.False(done);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void At_time_scale_0_real_time_tweens_run_and_scaled_ones_are_frozen()
    {
        Transform other = host.Runtime.CreateObject("other").Transform;
        host.Runtime.Time.TimeScale = 0f;
        Tween.MoveX(box, 1f, 0.5f).SetUpdate(realTime: true);
        Tween.MoveX(other, 1f, 0.5f);

        // One second of real time is twice what the first tween needs, while the second sees no
        // scaled time pass at all.
        host.Advance(8);

        Assert.Equal(1f, box.Position.X, precision: 4);
        Assert.Equal(0f, other.Position.X, precision: 4);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale()
    {
        host.Runtime.Time.TimeScale = 0.5f;
        Tween.MoveX(box, 1f, 1f).SetEase(Ease.Linear);
        // Eight frames are 1 s of real time but 0.5 s of scaled time, which is half the way.
        host.Advance(8);
        Assert.Equal(0.5f, box.Position.X, precision: 4);
    }

    /// <summary>
    /// NaN needs a case of its own because a comparison such as duration &lt;= 0 is false for it.
    /// </summary>
    [Theory, InlineData(0f), InlineData(-1f), InlineData(float.NaN)]
    public void A_duration_of_zero_or_less_completes_at_once(float duration)
    {
        var starter = host.Runtime.CreateObject("starter").AddComponent<Starter>();
        // The endless loop count is the hard part: passes of no length would never use up the
        // time, so the tween must set its end value and complete once in spite of it.
        starter.Action = () => Tween.Scale(box, 3f, duration).SetLoops(-1).OnComplete(() => starter.Completions++);

        host.Advance();   // started in Update, completed in the tween stage of the same frame

        Near(new Vector3(3f), box.LocalScale);
        Assert.Equal(1, starter.Completions);
    }

    /// <summary>
    /// Runs an action from inside a frame's Update, which the tests cannot do between Advance
    /// calls.
    /// </summary>
    private sealed class Starter : Behaviour
    {
        public Action? Action;
        public int Completions;

        protected override void Update()
        {
            Action?.Invoke();
            // Cleared after the first run, or the action would start another tween in each later
            // frame.
            Action = null;
        }
    }

    [Fact]
    public void A_tween_started_during_a_frame_takes_no_time_from_it()
    {
        var starter = host.Runtime.CreateObject("starter").AddComponent<Starter>();
        starter.Action = () => Tween.MoveX(box, 1f, 1f).SetEase(Ease.Linear);
        host.Advance();
        // The tween stage of the same frame has already run, and the box must still be at 0.
        // Counting that frame would put it at 0.125, and at 0.625 after the next four.
        Assert.Equal(0f, box.Position.X);
        host.Advance(4);
        Assert.Equal(0.5f, box.Position.X, precision: 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        // The delay takes four frames, and the box is moved to 2 in the middle of it. Half of the
        // way from 2 to 10 is 6; a start value read when the tween was made would give 5.
        Tween.MoveX(box, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Advance(2);
        box.Position = new Vector3(2f, 0f, 0f);   // moved by someone else during the delay
        host.Advance(2);
        Assert.Equal(2f, box.Position.X, precision: 4);
        host.Advance(4);
        Assert.Equal(6f, box.Position.X, precision: 4);
    }

    [Fact]
    public void Rotate_takes_the_shortest_way()
    {
        box.EulerAngles = new Vector3(0f, 350f, 0f);
        Tween.Rotate(box, new Vector3(0f, 10f, 0f), 1f).SetEase(Ease.Linear);
        host.Advance(4);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is 0; the long
        // way would pass 180. DeltaAngle is used because the angle may read as just under 360.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, box.EulerAngles.Y), precision: 2);
        host.Advance(4);
        Assert.Equal(10f, box.EulerAngles.Y, precision: 2);
    }

    [Fact]
    public void Look_at_turns_toward_the_point_and_a_zero_length_look_keeps_the_rotation()
    {
        Tween.LookAt(box, new Vector3(5f, 0f, 0f), 0.5f);
        host.Advance(4);
        Near(Vector3.UnitX, box.Forward);

        Quaternion before = box.Rotation;
        bool done = false;
        // Looking at its own position gives a direction of length zero, which cannot be
        // normalised. The tween must still run to its completion and leave the rotation as it was.
        Tween.LookAt(box, box.Position, 0.5f).OnComplete(() => done = true);
        host.Advance(4);
        Assert.True(done);
        Assert.True(Rotations.Angle(before, box.Rotation) < 0.01f);
    }

    [Fact]
    public void A_single_axis_move_leaves_the_other_axes_to_others()
    {
        box.Position = new Vector3(1f, 0f, 1f);
        Tween.MoveY(box, 4f, 1f);
        host.Advance(4);
        // Another owner moves X and Z halfway through. A tween that wrote the whole vector would
        // set them back to 1.
        box.Position = new Vector3(7f, box.Position.Y, 7f);
        host.Advance(4);
        Near(new Vector3(7f, 4f, 7f), box.Position);
    }

    [Fact]
    public void A_destroyed_or_inactive_target_ends_its_tween_silently()
    {
        GameObject gone = host.Runtime.CreateObject("gone");
        GameObject hidden = host.Runtime.CreateObject("hidden");
        var fade = hidden.AddComponent<Panel>();
        int completions = 0;
        Tween.Move(gone.Transform, Vector3.One, 1f).OnComplete(() => completions++);
        Tween.Fade(fade, 0f, 1f).OnComplete(() => completions++);
        host.Advance(2);

        host.Runtime.Destroy(gone);
        // Deactivation ends the fade for good: switching the object on again must not resume it,
        // and neither tween may call its completion.
        hidden.SetActive(false);
        host.Advance(10);
        hidden.SetActive(true);
        host.Advance(10);

        Assert.Equal(0, completions);
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
        // Two frames on the default curve cover 1 - 0.75² = 0.4375 of the way, so the alpha stops
        // near 0.56. A fade that went on would fall below the limit.
        Assert.True(fade.Alpha > 0.5f);
    }

    [Fact]
    public void Pause_holds_resume_continues_and_restart_begins_again()
    {
        TweenHandle move = Tween.MoveX(box, 8f, 1f).SetEase(Ease.Linear);
        host.Advance(2);
        move.Pause();
        Assert.False(move.IsPlaying);
        // The four paused frames do not count: the box is at 2 before and after, and two more
        // frames bring it to 4.
        host.Advance(4);
        Assert.Equal(2f, box.Position.X, precision: 4);

        move.Resume();
        host.Advance(2);
        Assert.Equal(4f, box.Position.X, precision: 4);

        move.Restart();
        // Restart puts the start value back at once, before another frame runs.
        Assert.Equal(0f, box.Position.X, precision: 4);
        host.Advance(8);
        Assert.Equal(8f, box.Position.X, precision: 4);
        Assert.False(move.IsActive);
    }

    [Fact]
    public void An_old_handle_does_nothing_to_the_tween_that_reuses_its_record()
    {
        TweenHandle first = Tween.MoveX(box, 1f, 0.25f);
        host.Advance(4);   // completed; its record is back in the pool
        TweenHandle second = Tween.MoveX(box, 5f, 1f);

        // These calls go through a handle whose tween has ended. If they reached the reused
        // record, the second tween would stop short of 5.
        first.Kill();
        first.Pause();
        host.Advance(8);

        Assert.True(first != second);
        Assert.Equal(5f, box.Position.X, precision: 4);
    }

    [Fact]
    public void Kill_all_ends_every_tween_of_a_target_and_of_its_object()
    {
        Transform other = host.Runtime.CreateObject("other").Transform;
        var fade = box.GameObject.AddComponent<Panel>();
        TweenHandle a = Tween.MoveX(box, 1f, 1f);
        TweenHandle b = Tween.Scale(box, 2f, 1f);
        TweenHandle c = Tween.Fade(fade, 0f, 1f);
        TweenHandle d = Tween.MoveX(other, 1f, 1f);

        // Given the transform, the call ends the move and the scale that drive it, but not the
        // fade, whose target is the panel. Given the object, it also reaches its components; one
        // is left by then, so it returns 1. The tween of the other object goes on.
        Assert.Equal(2, Tween.KillAll(box));
        Assert.Equal(1, Tween.KillAll(box.GameObject));
        Assert.False(a.IsActive || b.IsActive || c.IsActive);
        Assert.True(d.IsActive);
    }

    [Fact]
    public void A_completion_may_start_the_next_tween()
    {
        var fade = box.GameObject.AddComponent<Panel>();
        fade.Alpha = 0f;
        // The second fade starts from the completion callback, while tweens are being updated, so
        // the system must allow additions at that point.
        Tween.Fade(fade, 0.5f, 0.25f).SetUpdate(true).OnComplete(() => Tween.Fade(fade, 0f, 0.5f).SetEase(Ease.Linear).SetUpdate(true));
        host.Advance(2);
        // The first fade ended in this frame and the second takes no time from it, so the alpha is
        // exactly at the handover value. Two frames later the second is halfway from 0.5 to 0.
        Assert.Equal(0.5f, fade.Alpha, precision: 4);
        host.Advance(2);
        Assert.Equal(0.25f, fade.Alpha, precision: 4);
        host.Advance(2);
        Assert.Equal(0f, fade.Alpha, precision: 4);
    }

    [Fact]
    public void A_value_tween_hands_its_numbers_to_the_callback()
    {
        var values = new List<float>();
        Tween.Float(box, 10f, 20f, 0.5f, values.Add).SetEase(Ease.Linear);
        host.Advance(4);
        // One call per frame: the start value 10 is not handed over, and the last call gets the
        // exact end value.
        Assert.Equal([12.5f, 15f, 17.5f, 20f], values);
    }

    [Fact]
    public void Tweens_reuse_pooled_records_in_steady_play()
    {
        TweenSystem system = host.Runtime.Tweens;
        // Read before the first tween, so the records that exist by then have to be enough for all
        // rounds.
        int made = system.CreatedCount;
        for (int round = 0; round < 50; round++)
        {
            for (int i = 0; i < 40; i++) Tween.MoveX(box, i, 0.25f);
            // The tweens last two frames; the third leaves room for their records to return to the
            // pool before the next 40 start.
            host.Advance(3);
        }
        Assert.Equal(made, system.CreatedCount);
    }

    [Fact]
    public void A_tween_of_an_object_outside_any_scene_is_refused_with_its_path()
    {
        // Made with new and not by the runtime, so it has no tween system to run in. The call
        // itself must throw, not a later frame.
        var template = new GameObject("template");
        var error = Assert.Throws<InvalidOperationException>(() => Tween.Move(template.Transform, Vector3.One, 1f));
        Assert.Contains("template", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_ends_only_its_own_tween()
    {
        var lines = new MemoryLogSink();
        // With rethrowing switched off, this host logs an exception from a callback and carries
        // on, which is what the test needs to see the other tweens finish.
        using var lenient = new HeadlessHost(frameSeconds: 0.125, log: new EngineLog().AddSink(lines), rethrowExceptions: false);
        Transform a = lenient.Runtime.CreateObject("a").Transform;
        Transform b = lenient.Runtime.CreateObject("b").Transform;
        // Would last all eight frames and fail in each of them. The single log line below shows
        // that the first failure ends it.
        TweenHandle broken = Tween.Float(a, 0f, 1f, 1f, _ => throw new InvalidOperationException("setter broke"));
        Tween.MoveX(a, 1f, 0.25f).OnComplete(() => throw new InvalidOperationException("completion broke"));
        bool done = false;
        Tween.MoveX(b, 1f, 0.5f).OnComplete(() => done = true);

        lenient.Advance(8);

        Assert.False(broken.IsActive);
        Assert.True(done);
        Assert.Single(lines.Lines, l => l.Line.Contains("setter broke", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Line.Contains("completion broke", StringComparison.Ordinal));
    }
}
