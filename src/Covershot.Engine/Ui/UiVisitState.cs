using System.Numerics;

namespace Covershot.Engine.Ui;

/// <summary>What a layout pass carries down the tree: canvas-group settings, the clip and a held button's shrink.</summary>
internal readonly record struct UiVisitState(float Alpha, bool Blocks, bool Interactable, bool HasClip, UiRect Clip, float ScaleK, Vector2 ScaleOffset)
{
    public static readonly UiVisitState Initial = new(1f, true, true, false, default, 1f, Vector2.Zero);

    public UiVisitState With(CanvasGroup group) => group.ignoreParentGroups
        ? this with { Alpha = group.alpha, Blocks = group.blocksRaycasts, Interactable = group.interactable }
        : this with { Alpha = Alpha * group.alpha, Blocks = Blocks && group.blocksRaycasts, Interactable = Interactable && group.interactable };

    /// <summary>Adds a scaling by <paramref name="k"/> about <paramref name="centre"/>, applied before the ones already carried.</summary>
    public UiVisitState ScaledAbout(Vector2 centre, float k) =>
        this with { ScaleK = ScaleK * k, ScaleOffset = (centre * (1f - k) * ScaleK) + ScaleOffset };

    public UiVisitState ClippedTo(UiRect box) => this with { HasClip = true, Clip = HasClip ? UiRect.Intersect(Clip, box) : box };
}
