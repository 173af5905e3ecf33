using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>Runs of one <see cref="TimedCall"/> that may overlap: each run takes a body that is not pending.</summary>
/// <remarks>Bodies are made up front by <see cref="Reserve"/>; a run makes one only when every one of them is pending.</remarks>
public sealed class TimedCalls
{
    private readonly List<TimedCall> bodies;
    private readonly Action last;
    private readonly Action? first;

    public TimedCalls(Action last, Action? first = null)
    {
        this.last = last;
        this.first = first;
        bodies = [];
    }

    /// <summary>Runs still waiting.</summary>
    public int Pending
    {
        get
        {
            int pending = 0;
            foreach (TimedCall body in bodies)
                if (body.IsPending) pending++;
            return pending;
        }
    }

    /// <summary>Makes bodies until there are <paramref name="count"/>.</summary>
    public void Reserve(int count)
    {
        while (bodies.Count < count) bodies.Add(new TimedCall(last, first));
    }

    /// <summary>Starts a run owned by <paramref name="owner"/> that waits on <paramref name="wait"/>.</summary>
    public void Run(Behaviour owner, object? wait) => owner.RunRoutine(Free().Arm(wait));

    private TimedCall Free()
    {
        foreach (TimedCall body in bodies)
            if (!body.IsPending) return body;
        var made = new TimedCall(last, first);
        bodies.Add(made);
        return made;
    }
}
