using Covershot.Engine.Objects;
using Covershot.Engine.Timing;

namespace Covershot.Engine.Routines;

/// <summary>Delayed and repeating calls of behaviours, on scaled time.</summary>
/// <remarks>
/// A call is made in the routines stage of the first frame at or after its due time. A repeating call is made at
/// most once per frame and its next due time is the previous one plus the interval, so a slow frame is caught up
/// over the following frames rather than in a burst. Calls end with their behaviour's object going inactive.
/// </remarks>
public sealed class DelayedCallScheduler
{
    // Made up front: a pool that grows does so in the middle of play, when more calls wait at once than ever before.
    private const int Prepared = 64;

    private readonly List<DelayedCall> calls = new(Prepared);
    private readonly Stack<DelayedCall> spare = new(Prepared);
    private readonly GameTime time;
    private readonly Action<object, string, Exception> report;
    private bool anyCancelled;

    internal DelayedCallScheduler(GameTime time, Action<object, string, Exception> report)
    {
        this.time = time;
        this.report = report;
        for (int i = 0; i < Prepared; i++) spare.Push(new DelayedCall());
    }

    public int Count => calls.Count;

    internal void Schedule(Behaviour owner, Action action, float delay, float repeatInterval)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (float.IsNaN(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay must be a number.");
        DelayedCall call = spare.Count > 0 ? spare.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Action = action;
        call.Due = time.ScaledSeconds + Math.Max(0f, delay);
        call.Interval = repeatInterval;
        call.Cancelled = false;
        call.LastFrame = -1;
        calls.Add(call);
    }

    internal void Cancel(Behaviour owner, Action? action)
    {
        foreach (DelayedCall call in calls)
        {
            if (call.Owner != owner || call.Cancelled) continue;
            if (action is null || call.Action!.Equals(action))
            {
                call.Cancelled = true;
                anyCancelled = true;
            }
        }
    }

    internal bool IsScheduled(Behaviour owner, Action? action)
    {
        foreach (DelayedCall call in calls)
            if (call.Owner == owner && !call.Cancelled && (action is null || call.Action!.Equals(action))) return true;
        return false;
    }

    internal void Tick()
    {
        int frame = time.FrameCount;
        double now = time.ScaledSeconds;
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            DelayedCall call = calls[i];
            if (call.Cancelled || now < call.Due || call.LastFrame == frame) continue;
            if (call.Interval > 0f) call.Due += call.Interval;
            else
            {
                call.Cancelled = true;
                anyCancelled = true;
            }
            call.LastFrame = frame;
            try
            {
                call.Action!();
            }
            catch (Exception e)
            {
                report(call.Owner!, "a delayed call", e);
            }
        }
        if (!anyCancelled) return;
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            DelayedCall call = calls[i];
            if (!call.Cancelled) continue;
            calls.RemoveAt(i);
            call.Owner = null;
            call.Action = null;
            spare.Push(call);
        }
        anyCancelled = false;
    }

    private sealed class DelayedCall
    {
        public Behaviour? Owner;
        public Action? Action;
        public double Due;
        public float Interval;
        public bool Cancelled;
        public int LastFrame;
    }
}
