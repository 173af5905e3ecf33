/*
 * Checks when Invoke and InvokeRepeating fire, by recording the frame number of each call in
 * Caller. Frames last 0.125 s, which binary floats hold exactly, so delays that are multiples of
 * it fall on a known frame.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Routines;

public sealed class DelayedCallSchedulerTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.125);
    private readonly Caller caller;

    public DelayedCallSchedulerTests() => caller = host.Runtime.CreateObject("caller").AddComponent<Caller>();

    public void Dispose() => host.Dispose();

    private sealed class Caller : Behaviour
    {
        public readonly List<int> Frames = [];
        public void Fire() => Frames.Add(Time.FrameCount);
    }

    [Fact]
    public void A_delayed_call_runs_once_in_the_first_frame_at_or_after_its_delay()
    {
        caller.Invoke(caller.Fire, 0.3f);
        host.Advance(10);
        Assert.Equal([3], caller.Frames);   // 0.375 s is the first frame at or past 0.3 s
        Assert.False(caller.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_starts_after_its_delay_then_keeps_its_interval_and_can_be_cancelled()
    {
        // A delay of 0.25 s is two frames and an interval of 0.375 s is three, which gives frames
        // 2, 5, 8 and 11.
        caller.InvokeRepeating(caller.Fire, 0.25f, 0.375f);
        host.Advance(12);
        Assert.Equal([2, 5, 8, 11], caller.Frames);

        caller.CancelInvoke(caller.Fire);
        // Without the cancel, frames 14 and 17 would fire within these six.
        host.Advance(6);
        Assert.Equal(4, caller.Frames.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => caller.InvokeRepeating(caller.Fire, 0f, 0f));
    }

    [Fact]
    public void Delayed_calls_follow_scaled_time_and_end_when_the_object_goes_inactive()
    {
        caller.Invoke(caller.Fire, 0.15f);
        host.Runtime.Time.TimeScale = 0f;
        host.Advance(5);
        Assert.Empty(caller.Frames);
        host.Runtime.Time.TimeScale = 1f;
        // Frames 1 to 5 passed with the clock held; frame 6 brings it to 0.125 s and frame 7 to
        // 0.25 s, past the 0.15 s delay.
        host.Advance(2);
        Assert.Equal([7], caller.Frames);

        caller.InvokeRepeating(caller.Fire, 0.1f, 0.1f);
        caller.GameObject.SetActive(false);
        // Switching the object back on does not bring the call back.
        caller.GameObject.SetActive(true);
        host.Advance(5);
        Assert.Equal([7], caller.Frames);
    }
}
