using System.Collections;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Routines;

/// <summary>A running routine: a handle to stop it or to wait for it.</summary>
public sealed class Routine : IAwaitable
{
    private readonly RoutineRunner runner;
    private List<IEnumerator>? callers;   // enumerators that yielded a nested one, outermost first

    internal Routine(RoutineRunner runner, Behaviour owner, IEnumerator body, bool reused = false)
    {
        this.runner = runner;
        Owner = owner;
        Current = body;
        IsReused = reused;
    }

    /// <summary>An ended routine waiting to be taken by <see cref="Restart"/>.</summary>
    internal static Routine Spare(RoutineRunner runner) => new(runner, null!, null!, reused: true) { IsRunning = false };

    public Behaviour Owner { get; private set; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>Started without a handle: taken back for the next such start once it has ended.</summary>
    internal bool IsReused { get; }

    public bool IsDone => !IsRunning;

    internal IEnumerator Current { get; private set; }

    internal WaitKind Wait { get; set; }
    internal double Deadline { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal IAwaitable? Awaited { get; set; }
    internal int YieldFrame { get; set; }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Condition = null;
        Awaited = null;
        runner.DisposeQuietly(Current);
        if (callers is null) return;
        for (int i = callers.Count - 1; i >= 0; i--) runner.DisposeQuietly(callers[i]);
        callers.Clear();
    }

    internal void Push(IEnumerator nested)
    {
        (callers ??= new List<IEnumerator>(2)).Add(Current);
        Current = nested;
    }

    /// <returns>False when the outermost enumerator has finished.</returns>
    internal bool Pop()
    {
        if (callers is null || callers.Count == 0) return false;
        Current = callers[^1];
        callers.RemoveAt(callers.Count - 1);
        return true;
    }

    internal void Finish()
    {
        IsRunning = false;
        Condition = null;
        Awaited = null;
    }

    /// <summary>Runs <paramref name="body"/> for <paramref name="owner"/> in a routine that has ended.</summary>
    internal void Restart(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Current = body;
        IsRunning = true;
        Wait = WaitKind.NextFrame;
        Deadline = 0;
        YieldFrame = 0;
    }

    /// <summary>Lets go of what the ended routine held, so nothing is kept alive while it waits to be reused.</summary>
    internal void Release()
    {
        Current = null!;
        Owner = null!;
    }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Until,
    While,
    Awaitable,
}
