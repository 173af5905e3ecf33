using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Ui;

/// <summary>Something an interface element draws: an image or a text. It catches the pointer when <see cref="raycastTarget"/> is set.</summary>
public abstract class Graphic : Behaviour, IFadable
{
    public Color color = Color.White;

    /// <summary>Whether the pointer can land on this graphic; off, the pointer falls through to what lies below.</summary>
    public bool raycastTarget = true;

    private RectTransform? rectTransform;

    /// <summary>The state colour of a button or slider that drives this graphic; multiplies <see cref="color"/> when drawn.</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => rectTransform ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>The colour drawn: own colour, state tint and the canvas groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        Color c = color * Tint;
        return c.WithAlpha(c.A * groupAlpha);
    }

    /// <summary>Adds this graphic's commands; <paramref name="placed"/> carries the rectangle, pivot and rotation in drawing space.</summary>
    internal abstract void AddCommands(UiDrawList list, in UiDrawCommand placed, float groupAlpha, float pixelsPerUnit, UiSystem system);
}
