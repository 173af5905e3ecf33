using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Ui;

/// <summary>The pointer as the interface sees it; one instance is reused for every event.</summary>
/// <remarks>Positions are screen pixels with a bottom-left origin, as the touches report them.</remarks>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement in pixels since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object whose graphic the press landed on, or null.</summary>
    public GameObject? PressedObject { get; internal set; }

    public bool Dragging { get; internal set; }
}
