namespace Covershot.Platform.Ads;

/// <summary>Timed calls in the order they fall due; calls due at the same time keep the order they were added in.</summary>
/// <remarks>Not thread-safe: its owner locks.</remarks>
internal sealed class TimerQueue
{
    // Room for the steps of a few ads at once: the queue does not grow as the first ones are set.
    private readonly List<(double Due, long Order, TimedCall Call)> entries = new(16);
    private long nextOrder;

    public int Count => entries.Count;

    /// <summary>The order number the next added call gets.</summary>
    public long NextOrder => nextOrder;

    public double NextDue => entries[0].Due;

    public void Add(double due, TimedCall call)
    {
        int at = entries.Count;
        while (at > 0 && entries[at - 1].Due > due) at--;
        entries.Insert(at, (due, nextOrder++, call));
    }

    /// <summary>Takes the first call due by <paramref name="now"/> that was added before order number <paramref name="before"/>.</summary>
    public bool TryTakeDue(double now, long before, out TimedCall call)
    {
        if (entries.Count > 0 && entries[0].Due <= now && entries[0].Order < before)
        {
            call = entries[0].Call;
            entries.RemoveAt(0);
            return true;
        }
        call = default;
        return false;
    }
}
