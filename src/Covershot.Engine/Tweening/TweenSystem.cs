using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Timing;

namespace Covershot.Engine.Tweening;

/// <summary>Runs every tween of one engine, in the order they were started, in the animation stage of each frame.</summary>
/// <remarks>
/// Tweens come from a pool that grows, by half its size, only when more run at once than ever before
/// (<see cref="CreatedCount"/>), so a game in steady play allocates nothing here. A tween takes no time from the
/// frame it is started in; its start value is read when its delay is over. A tween whose object is destroyed or
/// inactive ends without its completion action. Completion actions run inside this stage; a tween they start
/// joins the same pass.
/// </remarks>
public sealed class TweenSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<TweenRecord> running;
    private readonly Stack<TweenRecord> idle;
    private bool anyEnded;

    public TweenSystem(EngineRuntime runtime, int capacity = 128)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        running = new List<TweenRecord>(capacity);
        idle = new Stack<TweenRecord>(capacity);
        for (int i = 0; i < capacity; i++) idle.Push(new TweenRecord(this));
        CreatedCount = capacity;
    }

    /// <summary>Tweens started and not yet ended (paused ones included).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < running.Count; i++)
                if (running[i].Alive) count++;
            return count;
        }
    }

    /// <summary>Tween records made so far: the pool's size, which grows only past its busiest moment.</summary>
    public int CreatedCount { get; private set; }

    internal TweenRecord Start(TweenKind kind, object target, GameObject? owner, Component? ownerComponent, float duration)
    {
        if (!idle.TryPop(out TweenRecord? record))
        {
            Grow();
            record = idle.Pop();
        }
        record.Kind = kind;
        record.Target = target;
        record.Owner = owner;
        record.OwnerComponent = ownerComponent;
        record.Duration = duration;
        record.Delay = 0f;
        record.Ease = Easing.Default;
        record.Loops = 1;
        record.LoopType = LoopType.Restart;
        record.RealTime = false;
        record.HeldFrame = HeldFrame;
        record.Alive = true;
        running.Add(record);
        return record;
    }

    // Grows by half at a time: ended tweens return only after the pass, so completions that start successors
    // need spare records, and a later, slightly busier moment should not make the pool grow again.
    private void Grow()
    {
        int more = Math.Max(16, CreatedCount / 2);
        CreatedCount += more;
        idle.EnsureCapacity(CreatedCount);
        running.EnsureCapacity(CreatedCount);
        for (int i = 0; i < more; i++) idle.Push(new TweenRecord(this));
    }

    internal int HeldFrame => runtime.InFrame ? runtime.Time.FrameCount : -1;

    /// <summary>Kills, without completion, every tween of <paramref name="target"/>; a game object also ends the tweens of its parts.</summary>
    /// <returns>How many were killed.</returns>
    public int KillAll(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < running.Count; i++)
        {
            TweenRecord r = running[i];
            if (!r.Alive || (r.Target != target && r.Owner != target)) continue;
            End(r);
            killed++;
        }
        return killed;
    }

    internal void End(TweenRecord record)
    {
        record.Alive = false;
        record.Version++;
        anyEnded = true;
    }

    // The animation stage of each frame, before the animators.
    internal void Tick()
    {
        GameTime time = runtime.Time;
        int frame = time.FrameCount;
        float scaled = time.DeltaTime;
        float real = time.UnscaledDeltaTime;
        for (int i = 0; i < running.Count; i++)
        {
            TweenRecord r = running[i];
            if (!r.Alive) continue;
            if (r.TargetGone)
            {
                End(r);
                continue;
            }
            if (r.Paused) continue;
            Step(r, r.HeldFrame == frame ? 0f : r.RealTime ? real : scaled);
        }
        if (anyEnded) Compact();
    }

    private void Step(TweenRecord r, float dt)
    {
        r.Elapsed += dt;
        if (r.Elapsed < r.Delay) return;
        bool finished;
        try
        {
            if (!r.Started)
            {
                r.Capture();
                r.Started = true;
            }
            double played = r.Elapsed - r.Delay;
            finished = !(r.Duration > 0f) || (r.Loops > 0 && played >= (double)r.Duration * r.Loops);
            if (finished)
            {
                // An even number of yo-yo passes ends where it began.
                bool backAtStart = r.LoopType == LoopType.Yoyo && r.Loops > 0 && r.Loops % 2 == 0;
                r.Apply(backAtStart ? 0f : 1f);
            }
            else
            {
                long pass = (long)(played / r.Duration);
                float t = (float)((played - (pass * (double)r.Duration)) / r.Duration);
                if (r.LoopType == LoopType.Yoyo && (pass & 1) == 1) t = 1f - t;
                r.Apply(Easing.Evaluate(r.Ease, t));
            }
        }
        catch (Exception e)
        {
            End(r);
            runtime.ReportException(r, "a tween", e);
            return;
        }
        if (finished) Complete(r);
    }

    private void Complete(TweenRecord r)
    {
        Action? done = r.OnComplete;
        End(r);
        if (done is null) return;
        try
        {
            done();
        }
        catch (Exception e)
        {
            runtime.ReportException(r, "a tween's completion", e);
        }
    }

    private void Compact()
    {
        anyEnded = false;
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            TweenRecord r = running[i];
            if (r.Alive)
            {
                running[kept++] = r;
                continue;
            }
            r.Clear();
            idle.Push(r);
        }
        running.RemoveRange(kept, running.Count - kept);
    }
}
