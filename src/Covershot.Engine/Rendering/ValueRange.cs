namespace Covershot.Engine.Rendering;

/// <summary>A number picked between two bounds, both included: a particle's start speed, size or lifetime.</summary>
public readonly record struct ValueRange(float Min, float Max)
{
    public static ValueRange Constant(float value) => new(value, value);

    /// <summary>The value at <paramref name="t"/> from 0 (Min) to 1 (Max).</summary>
    public float At(float t) => Min + ((Max - Min) * t);
}
