/*
 * Checks when routines resume, how they wait on each other and what ends them. Runner's routines
 * write a name and frame number to Events as they go, so a test reads the exact frame and order of
 * each resumption. StartRoutine returns a Routine handle that can be stopped or waited on, while
 * RunRoutine starts one without a handle. Routines.Count is back at 0 once the routines have
 * finished or their object has gone inactive.
 */
using System.Collections;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;

namespace Covershot.Engine.Tests.Routines;

public sealed class RoutineRunnerTests : IDisposable
{
    // Eighths of a second add up exactly in binary.
    private readonly HeadlessHost host = new(frameSeconds: 0.125);
    private readonly Runner runner;

    public RoutineRunnerTests() => runner = host.Runtime.CreateObject("runner").AddComponent<Runner>();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Behaviour
    {
        public readonly List<string> Events = [];
        public float Now => Time.SinceStart;

        /// <summary>
        /// Logs count steps, yields the same wait object after each, and logs the end on the
        /// resumption that follows the last wait; a null wait means the next frame.
        /// </summary>
        public IEnumerator Steps(string name, object? wait, int count)
        {
            for (int i = 0; i < count; i++)
            {
                Events.Add($"{name}{i}@{Time.FrameCount}");
                yield return wait;
            }
            Events.Add($"{name}-end@{Time.FrameCount}");
        }

        public IEnumerator Outer()
        {
            Events.Add($"outer@{Time.FrameCount}");
            yield return Steps("inner", null, 2);
            Events.Add($"outer-after@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_then_once_per_frame()
    {
        host.Advance();   // frame 1
        runner.StartRoutine(runner.Steps("r", null, 2));
        Assert.Equal(["r0@1"], runner.Events);
        host.Advance(3);
        Assert.Equal(["r0@1", "r1@2", "r-end@3"], runner.Events);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_caller()
    {
        host.Advance();
        runner.StartRoutine(runner.Outer());
        host.Advance(3);
        // Nesting costs no frame: the inner routine starts in the frame of the yield, and the
        // outer one goes on in the frame where the inner ends.
        Assert.Equal(["outer@1", "inner0@1", "inner1@2", "inner-end@3", "outer-after@3"], runner.Events);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_scaled_waits_but_not_real_time_ones()
    {
        runner.StartRoutine(runner.Steps("scaled", new WaitForSeconds(0.25f), 1));
        runner.StartRoutine(runner.Steps("real", new WaitForSecondsRealtime(0.25f), 1));
        host.Runtime.Time.TimeScale = 0f;
        host.Advance(10);
        // 0.25 s of real time is two frames; the scaled wait has to count its two from the moment
        // the scale returns, after frame 10, and so ends at 12.
        Assert.Contains("real-end@2", runner.Events);
        Assert.DoesNotContain(runner.Events, l => l.StartsWith("scaled-end", StringComparison.Ordinal));

        host.Runtime.Time.TimeScale = 1f;
        host.Advance(3);
        Assert.Contains("scaled-end@12", runner.Events);
    }

    [Fact]
    public void Waits_for_conditions_routines_and_stops()
    {
        bool open = false;
        var gate = new WaitUntil(() => open);
        Routine first = runner.StartRoutine(runner.Steps("gate", gate, 1));
        runner.StartRoutine(runner.Steps("after", first, 1));
        Routine stopped = runner.StartRoutine(runner.Steps("stopped", null, 100));
        host.Advance(3);
        runner.StopRoutine(stopped);
        open = true;
        host.Advance(3);

        // The gate opens after frame 3, so its routine ends in frame 4, and the one waiting on its
        // handle, started later, follows in the same frame.
        Assert.Equal(["gate0@0", "after0@0", "stopped0@0", "stopped1@1", "stopped2@2", "stopped3@3", "gate-end@4", "after-end@4"], runner.Events);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void Routines_end_with_their_object_going_inactive_but_survive_a_disabled_component()
    {
        runner.StartRoutine(runner.Steps("r", null, 100));
        runner.enabled = false;
        host.Advance(2);
        // Step 0 at the start and one in each of two frames make three, although the component is
        // disabled.
        Assert.Equal(3, runner.Events.Count);

        runner.GameObject.SetActive(false);
        host.Advance(2);
        Assert.Equal(3, runner.Events.Count);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    [Fact]
    public void A_routine_run_without_a_handle_keeps_nothing_from_the_one_that_ran_before_it()
    {
        // The first ends while a stopped one and a handled one stay in the list; the later ones take ended bookkeeping.
        runner.RunRoutine(runner.Steps("a", new WaitForSeconds(1f), 1));
        Routine kept = runner.StartRoutine(runner.Steps("h", null, 3));
        host.Advance(9);   // frame 9: "a" ended at 1 s
        runner.RunRoutine(runner.Steps("b", null, 2));
        runner.RunRoutine(runner.Steps("c", new WaitForSeconds(0.25f), 1));
        host.Advance(3);

        // Waiting 1 s takes a to frame 8; c, started in frame 9, must wait its own 0.25 s to frame
        // 11 and take nothing from a's longer wait.
        Assert.Equal(["a0@0", "h0@0", "h1@1", "h2@2", "h-end@3", "a-end@8", "b0@9", "c0@9", "b1@10", "b-end@11", "c-end@11"], runner.Events);
        Assert.True(kept.IsDone);
        Assert.Equal(0, host.Runtime.Routines.Count);

        runner.RunRoutine(runner.Steps("d", null, 100));
        runner.GameObject.SetActive(false);
        host.Advance();
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}
