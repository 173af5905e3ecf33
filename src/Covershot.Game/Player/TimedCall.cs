using System.Collections;
using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>A routine body made once and run again and again: an optional first call, one wait, then its last call.</summary>
/// <remarks>
/// Run with <see cref="Behaviour.RunRoutine"/> it steps as a routine method would: the first call and the yield of the
/// wait at once, the last call in the routines stage of the first frame the wait is over. It is pending from its first
/// step until its last call or until its routine is stopped; <see cref="TimedCalls"/> hands out one that is not.
/// </remarks>
public sealed class TimedCall(Action last, Action? first = null) : IEnumerator, IDisposable
{
    private object? wait;
    private Step step;

    private enum Step
    {
        Ready,
        Waiting,
        Over,
    }

    /// <summary>Started and neither over nor stopped: its routine still holds it.</summary>
    public bool IsPending => step == Step.Waiting;

    public object? Current => step == Step.Waiting ? wait : null;

    /// <summary>Readies the body for one run that waits on <paramref name="yielded"/>.</summary>
    public TimedCall Arm(object? yielded)
    {
        if (IsPending) throw new InvalidOperationException("A timed call cannot be armed again while its last run is pending.");
        wait = yielded;
        step = Step.Ready;
        return this;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case Step.Ready:
                step = Step.Waiting;
                first?.Invoke();
                return true;
            case Step.Waiting:
                // Over before the call: a call that starts this body again finds it free.
                step = Step.Over;
                last();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException("A timed call is armed again with Arm.");

    // The runner disposes the body of a stopped routine.
    public void Dispose() => step = Step.Over;
}
