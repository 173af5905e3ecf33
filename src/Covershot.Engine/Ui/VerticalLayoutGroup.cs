using System.Numerics;

namespace Covershot.Engine.Ui;

/// <summary>Stacks the children top to bottom, <see cref="spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>Children take the group's inner width; otherwise they keep their own.</summary>
    public bool childControlWidth = true;

    internal override float ContentHeight(float width, List<RectTransform> children)
    {
        float height = padding.top + padding.bottom;
        for (int i = 0; i < children.Count; i++) height += children[i].sizeDelta.Y;
        if (children.Count > 1) height += spacing * (children.Count - 1);
        return height;
    }

    internal override void Arrange(UiRect own, List<RectTransform> children)
    {
        float innerWidth = own.Width - padding.left - padding.right;
        float free = own.Height - ContentHeight(own.Width, children);
        float y = padding.top + (MathF.Max(0f, free) * VerticalShare());
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            // Taken before Place: a stretched child's width is the part it keeps.
            float width = childControlWidth ? innerWidth : child.rect.Width;
            float height = child.sizeDelta.Y;
            float x = padding.left + ((innerWidth - width) * HorizontalShare());
            Place(child, x, y, new Vector2(width, height));
            y += height + spacing;
        }
    }
}
