/*
 * Turns a width into a column count, then derives rows, content height and child positions from
 * it. ContentHeight and Arrange both go through Columns, so a fitted height matches the rows
 * placed. Nothing is cached between layouts except the flag that limits the error log.
 */
using System.Numerics;

namespace Covershot.Engine.Ui;

/// <summary>Places the children in cells of <see cref="cellSize"/>, row by row from the top left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);
    public Vector2 spacing;
    public GridConstraint constraint = GridConstraint.Flexible;
    public int constraintCount = 2;

    private bool reportedBadCount;

    /// <summary>The number of columns for a group this wide.</summary>
    public int Columns(float width)
    {
        if (constraint == GridConstraint.FixedColumnCount)
        {
            if (constraintCount < 1 && !reportedBadCount && GameObject.Scene is not null)
            {
                reportedBadCount = true;
                Log.Error($"{GameObject.Path} (GridLayoutGroup): constraintCount {constraintCount} must be 1 or more; using 1 column.");
            }
            return Math.Max(1, constraintCount);
        }
        float inner = width - padding.left - padding.right;
        float step = cellSize.X + spacing.X;
        // The last column needs no gap after it, so one spacing is added before dividing: inner
        // 320, cells 100, spacing 10 gives 330 / 110 = 3. The 0.001 keeps rounding from losing a
        // column that fits exactly.
        return step <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / step));
    }

    internal override float ContentHeight(float width, List<RectTransform> children)
    {
        int rows = Rows(children.Count, Columns(width));
        return padding.top + padding.bottom + (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
    }

    internal override void Arrange(UiRect own, List<RectTransform> children)
    {
        int columns = Columns(own.Width);
        // A lone short row is aligned by its own width.
        int used = Math.Min(columns, children.Count);
        float blockWidth = (used * cellSize.X) + (Math.Max(0, used - 1) * spacing.X);
        float innerWidth = own.Width - padding.left - padding.right;
        float freeHeight = own.Height - ContentHeight(own.Width, children);
        float left = padding.left + ((innerWidth - blockWidth) * HorizontalShare());
        // Content taller than the group starts at the top padding whatever the alignment.
        float top = padding.top + (MathF.Max(0f, freeHeight) * VerticalShare());
        for (int i = 0; i < children.Count; i++)
        {
            int column = i % columns, row = i / columns;
            Place(children[i], left + (column * (cellSize.X + spacing.X)), top + (row * (cellSize.Y + spacing.Y)), cellSize);
        }
    }

    private static int Rows(int count, int columns) => count == 0 ? 0 : ((count - 1) / columns) + 1;
}
