using System.Collections;
using Covershot.Engine.Objects;
using Covershot.Engine.Timing;

namespace Covershot.Engine.Routines;

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
/// <remarks>
/// A routine runs at once up to its first yield when started, and is never resumed in the frame it yielded in,
/// so a routine waiting every frame steps exactly once per frame. A yielded enumerator runs nested, at once.
/// </remarks>
public sealed class RoutineRunner
{
    private readonly List<Routine> routines = [];
    // Handle-less routines that have ended, for the next ones; a weapon's reloads start dozens at once.
    private const int SpareAtStart = 64;
    private readonly Stack<Routine> spare = new(SpareAtStart);
    private readonly GameTime time;
    private readonly Action<object, string, Exception> report;
    private bool anyStopped;

    internal RoutineRunner(GameTime time, Action<object, string, Exception> report)
    {
        this.time = time;
        this.report = report;
        for (int i = 0; i < SpareAtStart; i++) spare.Push(Routine.Spare(this));
    }

    public int Count => routines.Count;

    /// <summary>Makes spare bookkeeping for handle-less routines until there is room for <paramref name="count"/>
    /// at once, and room in the running list for them beside those running now.</summary>
    internal void Reserve(int count)
    {
        while (spare.Count < count) spare.Push(Routine.Spare(this));
        ReserveRunning(routines.Count + count);
    }

    /// <summary>Makes room in the running list for <paramref name="count"/> routines in all.</summary>
    internal void ReserveRunning(int count) => routines.EnsureCapacity(count);

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        CheckStart(owner, body);
        var routine = new Routine(this, owner, body);
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    // No handle leaves the runner, so a routine that has ended and left the list can be taken again.
    internal void Run(Behaviour owner, IEnumerator body)
    {
        CheckStart(owner, body);
        Routine routine;
        if (spare.Count > 0)
        {
            routine = spare.Pop();
            routine.Restart(owner, body);
        }
        else routine = new Routine(this, owner, body, reused: true);
        routines.Add(routine);
        Advance(routine);
    }

    private static void CheckStart(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"{owner} cannot start a routine: its object is inactive.");
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (Routine r in routines)
            if (r.Owner == owner && r.IsRunning) r.Stop();
        anyStopped = true;
    }

    internal void Tick()
    {
        int frame = time.FrameCount;
        int count = routines.Count;   // routines started during this pass have already taken their first step
        for (int i = 0; i < count; i++)
        {
            Routine r = routines[i];
            if (!r.IsRunning) { anyStopped = true; continue; }
            if (r.YieldFrame >= frame || !IsReady(r)) continue;
            Advance(r);
        }
        if (anyStopped)
        {
            RemoveEnded();
            anyStopped = false;
        }
    }

    // In order, in place: routines keep the order they were started in.
    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            Routine r = routines[i];
            if (r.IsRunning) routines[kept++] = r;
            else if (r.IsReused)
            {
                r.Release();
                spare.Push(r);
            }
        }
        routines.RemoveRange(kept, routines.Count - kept);
    }

    private bool IsReady(Routine r)
    {
        try
        {
            return r.Wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledTime => time.ScaledSeconds >= r.Deadline,
                WaitKind.RealTime => time.UnscaledSeconds >= r.Deadline,
                WaitKind.Until => r.Condition!(),
                WaitKind.While => !r.Condition!(),
                WaitKind.Awaitable => r.Awaited!.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            bool moved;
            try
            {
                moved = r.Current.MoveNext();
            }
            catch (Exception e)
            {
                Fail(r, e);
                return;
            }
            // The body may have stopped its own routine.
            if (!r.IsRunning) { anyStopped = true; return; }
            if (!moved)
            {
                if (r.Pop()) continue;
                r.Finish();
                anyStopped = true;
                return;
            }
            if (r.Current.Current is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            SetWait(r, r.Current.Current);
            return;
        }
    }

    private void SetWait(Routine r, object? yielded)
    {
        r.YieldFrame = time.FrameCount;
        r.Condition = null;
        r.Awaited = null;
        switch (yielded)
        {
            case WaitForSeconds w:
                r.Wait = WaitKind.ScaledTime;
                r.Deadline = time.ScaledSeconds + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = WaitKind.RealTime;
                r.Deadline = time.UnscaledSeconds + w.Seconds;
                break;
            case WaitUntil w:
                r.Wait = WaitKind.Until;
                r.Condition = w.Condition;
                break;
            case WaitWhile w:
                r.Wait = WaitKind.While;
                r.Condition = w.Condition;
                break;
            case IAwaitable a:
                r.Wait = WaitKind.Awaitable;
                r.Awaited = a;
                break;
            default:
                r.Wait = WaitKind.NextFrame;
                break;
        }
    }

    private void Fail(Routine r, Exception e)
    {
        r.Stop();
        anyStopped = true;
        report(r.Owner, "a routine", e);
    }

    internal void DisposeQuietly(IEnumerator enumerator)
    {
        if (enumerator is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            report(enumerator, "a routine's clean-up", e);
        }
    }
}
