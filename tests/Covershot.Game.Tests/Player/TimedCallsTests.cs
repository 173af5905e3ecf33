/*
 * Checks that TimedCalls, which reuses its routine bodies, behaves like a routine method started
 * anew for each run: an optional first call, a wait, then a last call. The first test runs both
 * side by side and compares their logs frame by frame. The others cover a run cut off by its
 * object, a last call that starts the next run, and the guard on a single TimedCall that is still
 * waiting.
 */
using System.Collections;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Player;

public sealed class TimedCallsTests : IDisposable
{
    private readonly GameTestHost game = new();
    /// <summary>
    /// Shared log of both kinds of run, in call order, each entry ending with its frame number.
    /// </summary>
    private readonly List<string> calls = [];

    public void Dispose() => game.Dispose();

    /// <summary>
    /// An empty behaviour, there only to own the routines.
    /// </summary>
    private sealed class Owner : Behaviour;

    private int Frame => game.Runtime.Time.FrameCount;

    private Owner NewOwner() => game.Add<Owner>();

    // What the reused bodies stand in for: a routine method made for each start.
    private IEnumerator Method(string name, WaitForSeconds wait)
    {
        calls.Add($"{name} first {Frame}");
        yield return wait;
        calls.Add($"{name} last {Frame}");
    }

    [Fact]
    public void Overlapping_runs_step_in_the_same_frames_and_order_as_routine_methods_started_with_them()
    {
        Owner owner = NewOwner();
        var wait = new WaitForSeconds(0.1f);
        var timed = new TimedCalls(() => calls.Add($"timed last {Frame}"), first: () => calls.Add($"timed first {Frame}"));
        // Room for one body while four runs overlap, so runs beyond the reserve are covered too.
        timed.Reserve(1);
        var expected = new List<string>();
        for (int start = 0; start < 4; start++)
        {
            // The same delay changed between starts, as a weapon's may be: each run keeps the one it yielded.
            wait.Seconds = 0.1f + (start * 0.02f);
            owner.StartRoutine(Method("method", wait));
            timed.Run(owner, wait);
            game.Host.Advance();
        }
        // Four frames are about 0.07 s, less than the shortest delay of 0.1 s, so no run has ended
        // yet.
        Assert.Equal(4, timed.Pending);
        game.Host.AdvanceSeconds(0.5);

        Assert.Equal(0, timed.Pending);
        // Four starts, two kinds of run, and a first and a last entry for each.
        Assert.Equal(16, calls.Count);
        // Cutting off "method" (6 letters) and "timed" (5) leaves only the step and its frame to
        // compare.
        Assert.Equal(calls.Where(c => c.StartsWith("method", StringComparison.Ordinal)).Select(c => c[6..]),
            calls.Where(c => c.StartsWith("timed", StringComparison.Ordinal)).Select(c => c[5..]));
        // The entries must also alternate, each method step directly followed by its timed twin.
        for (int i = 0; i < calls.Count; i += 2) Assert.Equal(calls[i][6..], calls[i + 1][5..]);
    }

    [Fact]
    public void A_run_stopped_with_its_object_makes_no_last_call_and_its_body_serves_the_next_run()
    {
        Owner owner = NewOwner();
        var wait = new WaitForSeconds(0.2f);
        int made = 0;
        var timed = new TimedCalls(() => made++);
        timed.Reserve(1);
        timed.Run(owner, wait);
        game.Host.Advance();

        owner.GameObject.SetActive(false);
        // Pending drops as soon as the object is switched off, before another frame runs.
        Assert.Equal(0, timed.Pending);
        game.Host.AdvanceSeconds(0.5);
        Assert.Equal(0, made);

        owner.GameObject.SetActive(true);
        timed.Run(owner, wait);
        timed.Run(owner, wait);
        Assert.Equal(2, timed.Pending);
        game.Host.AdvanceSeconds(0.3);
        // Two calls for the two new runs; a third would have come from the stopped one.
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_last_call_that_starts_a_new_run_gets_a_body_that_waits_again()
    {
        Owner owner = NewOwner();
        var wait = new WaitForSeconds(0.1f);
        var frames = new List<int>();
        // Declared first because the callback refers to the object it is passed to.
        TimedCalls? timed = null;
        timed = new TimedCalls(() =>
        {
            frames.Add(Frame);
            // Starts the next run from inside the last call and ends the chain after three.
            if (frames.Count < 3) timed!.Run(owner, wait);
        });
        timed.Reserve(1);
        timed.Run(owner, wait);
        game.Host.AdvanceSeconds(1);

        Assert.Equal(3, frames.Count);
        // 0.1 s is 6 frames at 60 a second; a reused body that skipped its wait would come sooner.
        Assert.True(frames[1] - frames[0] >= 6 && frames[2] - frames[1] >= 6, string.Join(", ", frames));
        Assert.Equal(0, timed.Pending);
    }

    [Fact]
    public void A_body_cannot_be_armed_again_while_it_waits()
    {
        Owner owner = NewOwner();
        var body = new TimedCall(() => { });
        // A null wait holds the body for a frame instead of a set time, so two frames are enough
        // to finish it.
        owner.RunRoutine(body.Arm(null));
        Assert.True(body.IsPending);
        Assert.Throws<InvalidOperationException>(() => body.Arm(null));
        game.Host.Advance(2);
        Assert.False(body.IsPending);
        // Arming works again once the run is over; a throw here would fail the test.
        body.Arm(null);
    }
}
