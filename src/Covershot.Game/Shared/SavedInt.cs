using Covershot.Engine.Hosting;

namespace Covershot.Game.Shared;

/// <summary>A stored integer: a flag, a counter that is never negative, or an index or count of shipped items.</summary>
public sealed class SavedInt : SavedKey
{
    private readonly int min;
    private readonly int max;
    private readonly Bound bound;

    private SavedInt(string name, int firstValue, int min, int max, Bound bound) : base(name)
    {
        FirstValue = firstValue;
        this.min = min;
        this.max = max;
        this.bound = bound;
    }

    private enum Bound
    {
        None,
        IndexOfItems,
        CountOfItems,
        UpToItems,
    }

    public int FirstValue { get; }

    /// <summary>0 or 1.</summary>
    public static SavedInt Flag(string name) => new(name, 0, 0, 1, Bound.None);

    /// <summary>0 or more: coins, prices, won levels, purchases, today's counts.</summary>
    public static SavedInt Counter(string name, int firstValue = 0) => new(name, firstValue, 0, int.MaxValue, Bound.None);

    /// <summary>An index of shipped items: 0 or more and, where the reader names the items, below their count.</summary>
    public static SavedInt IndexOf(string name) => new(name, 0, 0, int.MaxValue, Bound.IndexOfItems);

    /// <summary>A number of shipped items: 0 or more and, where the reader names the items, at most their count.</summary>
    public static SavedInt CountOf(string name) => new(name, 0, 0, int.MaxValue, Bound.CountOfItems);

    /// <summary>A value within <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static SavedInt Between(string name, int firstValue, int min, int max) => new(name, firstValue, min, max, Bound.None);

    /// <summary>A value from 0 to <paramref name="max"/>, or, where the reader names its items, to their count: a percentage
    /// that may pass its whole while it waits (the reader knows by how much).</summary>
    public static SavedInt Percent(string name, int max) => new(name, 0, 0, max, Bound.UpToItems);

    /// <summary>Every integer means something (a launch count read as "0 or less").</summary>
    public static SavedInt Any(string name) => new(name, 0, int.MinValue, int.MaxValue, Bound.None);

    /// <summary>Reads <paramref name="key"/> (default: <see cref="SavedKey.Name"/>) and checks it against its range.</summary>
    /// <remarks><paramref name="items"/>: the shipped items an index or count refers to, null where the reader does not
    /// know them; <paramref name="whenAbsent"/>: what an absent key reads as, where the reader's default is not the
    /// first-launch value; <paramref name="firstValue"/>: the first-launch value of keys that take it from the game data.</remarks>
    public int Read(EngineRuntime runtime, string? key = null, SavedItems? items = null, int? whenAbsent = null, int? firstValue = null)
    {
        key ??= Name;
        int first = firstValue ?? FirstValue;
        if (!runtime.Prefs.HasKey(key)) return whenAbsent ?? first;
        int value = runtime.Prefs.GetInt(key, first);
        if (Problem(value, items) is not { } problem) return value;
        Report(runtime, key, Number(value), problem, Number(first));
        runtime.Prefs.SetInt(key, first);
        return first;
    }

    private string? Problem(int value, SavedItems? items)
    {
        if (bound == Bound.UpToItems && items is { } reach && value >= min)
            return value > reach.Count ? $"above the {Number(reach.Count)} {reach.What}" : null;
        if (value < min || value > max) return max == 1 ? "neither 0 nor 1" : value < 0 ? "below 0" : $"outside {Number(min)} to {Number(max)}";
        if (items is not { } shipped) return null;
        return bound switch
        {
            Bound.IndexOfItems when value >= shipped.Count => $"outside the {Number(shipped.Count)} {shipped.What}",
            Bound.CountOfItems when value > shipped.Count => $"more than the {Number(shipped.Count)} {shipped.What}",
            _ => null,
        };
    }
}
