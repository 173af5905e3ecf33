namespace Covershot.Engine.Animation;

/// <summary>The state a <see cref="StateAnimator"/> reported at its last step.</summary>
public readonly struct StateInfo(string name, float normalizedTime, float length, bool loop)
{
    /// <summary>Empty when the animator has no state.</summary>
    public string Name { get; } = name ?? "";

    /// <summary>Time in the state as a fraction of its length; past 1 after the end, and counting passes when it loops.</summary>
    public float NormalizedTime { get; } = normalizedTime;

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public bool IsName(string stateName) => string.Equals(Name, stateName, StringComparison.Ordinal);

    public override string ToString() => $"{Name} @ {NormalizedTime:0.###}";
}
