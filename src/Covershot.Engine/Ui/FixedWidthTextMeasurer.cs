namespace Covershot.Engine.Ui;

/// <summary>A deterministic stand-in metric: every character is 0.55 em wide (0.6 bold), lines are 1.2 em apart.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public static readonly FixedWidthTextMeasurer Instance = new();

    public const float Advance = 0.55f;
    public const float BoldAdvance = 0.6f;
    public const float LineSpacing = 1.2f;

    public float MeasureLine(ReadOnlySpan<char> line, float fontSize, bool bold) => line.Length * fontSize * (bold ? BoldAdvance : Advance);

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}
