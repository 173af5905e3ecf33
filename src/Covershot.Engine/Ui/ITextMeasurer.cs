namespace Covershot.Engine.Ui;

/// <summary>Measures text in a font; the backend supplies the real font's figures, headless runs use <see cref="FixedWidthTextMeasurer"/>.</summary>
/// <remarks>Sizes are in the same units as the font size: measuring at 40 gives the width of 40-unit text.</remarks>
public interface ITextMeasurer
{
    /// <summary>The advance width of one line of text (no line breaks in it).</summary>
    float MeasureLine(ReadOnlySpan<char> line, float fontSize, bool bold);

    /// <summary>The distance from one line's baseline to the next.</summary>
    float LineHeight(float fontSize);
}
