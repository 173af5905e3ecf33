using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Ui;

/// <summary>Places the object's active children (those with a rect transform) in a pattern, from the top left.</summary>
/// <remarks>
/// A group sets its children's anchors to its top-left corner and writes their anchored positions (and sizes where
/// it controls them) on every layout. With <see cref="fitHeightToChildren"/> the group's own height follows its
/// content, as a scroll list's content needs; a group's height is fitted before its parent places it.
/// </remarks>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding = new();

    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public UiTextAlignment childAlignment = UiTextAlignment.UpperLeft;

    public bool fitHeightToChildren;

    /// <summary>The height the children need, padding included, for a group this wide.</summary>
    internal abstract float ContentHeight(float width, List<RectTransform> children);

    internal abstract void Arrange(UiRect own, List<RectTransform> children);

    internal void FitHeight(RectTransform self, List<RectTransform> scratch)
    {
        if (!fitHeightToChildren) return;
        CollectChildren(self.GameObject, scratch);
        UiRect own = self.rect;
        float wanted = ContentHeight(own.Width, scratch);
        self.sizeDelta = self.sizeDelta with { Y = self.sizeDelta.Y + (wanted - own.Height) };
        scratch.Clear();
    }

    internal void ArrangeChildren(RectTransform self, List<RectTransform> scratch)
    {
        CollectChildren(self.GameObject, scratch);
        Arrange(self.rect, scratch);
        scratch.Clear();
    }

    /// <summary>Places one child with its top-left corner at (<paramref name="x"/>, <paramref name="y"/>) from the group's top-left corner, y downward.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        Vector2 p = child.pivot;
        child.anchoredPosition = new Vector2(x + (p.X * size.X), -y - ((1f - p.Y) * size.Y));
    }

    /// <summary>0, 0.5 or 1: the share of free width placed left of the block.</summary>
    protected float HorizontalShare() => childAlignment switch
    {
        UiTextAlignment.UpperCenter or UiTextAlignment.MiddleCenter or UiTextAlignment.LowerCenter => 0.5f,
        UiTextAlignment.UpperRight or UiTextAlignment.MiddleRight or UiTextAlignment.LowerRight => 1f,
        _ => 0f,
    };

    /// <summary>0, 0.5 or 1: the share of free height placed above the block.</summary>
    protected float VerticalShare() => childAlignment switch
    {
        UiTextAlignment.MiddleLeft or UiTextAlignment.MiddleCenter or UiTextAlignment.MiddleRight => 0.5f,
        UiTextAlignment.LowerLeft or UiTextAlignment.LowerCenter or UiTextAlignment.LowerRight => 1f,
        _ => 0f,
    };

    private static void CollectChildren(GameObject go, List<RectTransform> into)
    {
        into.Clear();
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            RectTransform? rt = child.GetComponent<RectTransform>();
            if (rt is not null) into.Add(rt);
        }
    }
}
