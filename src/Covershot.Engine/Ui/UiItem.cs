using System.Numerics;

namespace Covershot.Engine.Ui;

/// <summary>One entry of a layout pass in drawing order: a graphic with what the elements above it imposed, or a clip change.</summary>
internal readonly record struct UiItem(
    UiItemKind Kind,
    Graphic? Graphic,
    float Alpha,
    bool Raycastable,
    bool HasClip,
    UiRect Clip,
    float ScaleK,
    Vector2 ScaleOffset);
