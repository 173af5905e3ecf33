using Covershot.Engine.Rendering;

namespace Covershot.Engine.Ui;

/// <summary>A text label in its rectangle: size, colour, alignment, wrapping, bold, and an optional best fit.</summary>
/// <remarks>Unlike images, a text does not catch the pointer unless <see cref="Graphic.raycastTarget"/> is set.</remarks>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>In canvas units.</summary>
    public float fontSize = 40f;

    public UiTextAlignment alignment = UiTextAlignment.UpperLeft;

    /// <summary>Breaks lines at spaces to stay within the rectangle's width.</summary>
    public bool wrap = true;

    public bool bold;

    /// <summary>Picks the largest size from <see cref="maxFontSize"/> down to <see cref="minFontSize"/> at which the text fits the rectangle.</summary>
    public bool bestFit;

    public float minFontSize = 10f;
    public float maxFontSize = 40f;

    private FitKey fitKey;
    private float fitSize;

    // Labels rarely take the pointer, and one that did would hide the screen behind it from the game's aiming.
    public Text() => raycastTarget = false;

    /// <summary>The size drawn, in canvas units: <see cref="fontSize"/>, or the best fit for the current rectangle.</summary>
    public float ResolvedFontSize(ITextMeasurer measurer)
    {
        if (!bestFit) return fontSize;
        UiRect r = RectTransform.rect;
        var key = new FitKey(text, r.Width, r.Height, minFontSize, maxFontSize, bold, wrap, measurer);
        if (key != fitKey)
        {
            fitKey = key;
            fitSize = TextLayout.BestFitSize(text ?? "", minFontSize, maxFontSize, bold, r.Width, r.Height, wrap, measurer);
        }
        return fitSize;
    }

    internal override void AddCommands(UiDrawList list, in UiDrawCommand placed, float groupAlpha, float pixelsPerUnit, UiSystem system)
    {
        if (string.IsNullOrEmpty(text)) return;
        Color drawn = DrawColor(groupAlpha);
        if (drawn.A <= 0f) return;
        list.Add(placed with
        {
            Kind = UiCommandKind.Text,
            Color = drawn,
            Text = text,
            FontSize = ResolvedFontSize(system.TextMeasurer) * pixelsPerUnit,
            Bold = bold,
            Alignment = alignment,
            Wrap = wrap,
        });
    }

    private readonly record struct FitKey(string? Text, float Width, float Height, float Min, float Max, bool Bold, bool Wrap, ITextMeasurer? Measurer);
}
