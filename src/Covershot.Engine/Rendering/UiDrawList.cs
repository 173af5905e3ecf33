namespace Covershot.Engine.Rendering;

/// <summary>What the interface looks like this frame, in drawing order: the toolkit fills it, the backend draws it.</summary>
/// <remarks>
/// Coordinates are screen pixels with the origin at the top left, +Y down (drawing space; touches use a
/// bottom-left origin). The list is cleared and refilled every frame and reuses its storage.
/// </remarks>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> commands = new(256);

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public int Count => commands.Count;

    public void Clear() => commands.Clear();

    public void Add(in UiDrawCommand command) => commands.Add(command);
}

public enum UiCommandKind
{
    /// <summary>A filled rectangle, or a picture stretched over the rectangle when one is given.</summary>
    Image,

    /// <summary>Text inside the rectangle.</summary>
    Text,

    /// <summary>Starts clipping to the rectangle (a scroll list's viewport) until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    PopClip,
}

public enum UiFillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public enum UiTextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One thing to draw. Rotation is in degrees, clockwise on screen, about the rectangle's pivot.</summary>
public readonly record struct UiDrawCommand
{
    public UiCommandKind Kind { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Width { get; init; }
    public float Height { get; init; }
    public float PivotX { get; init; }
    public float PivotY { get; init; }
    public float Rotation { get; init; }
    public Color Color { get; init; }

    // Images
    public Picture? Picture { get; init; }
    public float FillAmount { get; init; }
    public UiFillMethod FillMethod { get; init; }

    /// <summary>Horizontal: 0 left, 1 right; vertical: 0 bottom, 1 top; radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    /// <summary>Corner radius in pixels, for rounded panels and buttons.</summary>
    public float CornerRadius { get; init; }

    // Texts
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public UiTextAlignment Alignment { get; init; }
    public bool Wrap { get; init; }
}
