/*
 * Checks where vertical and grid layout groups put their children, and how tall a panel becomes
 * when it fits them. The tests share one arrangement: Panel() makes the parent, a group is added
 * and configured, Children() fills it, and one Advance performs the layout before positions are
 * read. Expected values are in screen units with y pointing up, so a top edge is YMax and later
 * rows have smaller values.
 */
using System.Numerics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

public sealed class LayoutGroupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so no row sees
    /// another's panel or children.
    /// </summary>
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A 600 x 1000 panel whose lower-left corner is at (100, 200) on the reference screen.</summary>
    private RectTransform Panel()
    {
        RectTransform panel = scene.Add("panel", scene.AddCanvas(), new Vector2(400f, 700f), new Vector2(600f, 1000f));
        return panel;
    }

    /// <summary>
    /// The children start at the same position, so any spacing between them comes from the group
    /// under test.
    /// </summary>
    private List<RectTransform> Children(RectTransform parent, int count, Vector2 size)
    {
        var children = new List<RectTransform>();
        for (int i = 0; i < count; i++) children.Add(scene.Add("item" + i, parent, Vector2.Zero, size));
        return children;
    }

    // alignment, then the expected screen box (x, y top edge, width) of the first and second of three 100-tall rows
    [Theory]
    [InlineData(UiTextAlignment.UpperLeft, false, 120f, 1170f, 200f, 1060f)]
    [InlineData(UiTextAlignment.UpperRight, false, 480f, 1170f, 200f, 1060f)]
    [InlineData(UiTextAlignment.MiddleCenter, false, 300f, 845f, 200f, 735f)]   // a 350-tall block in 1000: half of 650 above
    [InlineData(UiTextAlignment.UpperLeft, true, 120f, 1170f, 560f, 1060f)]
    public void A_vertical_group_stacks_its_children_with_padding_spacing_and_alignment(UiTextAlignment alignment, bool controlWidth, float x, float firstTop, float width, float secondTop)
    {
        RectTransform panel = Panel();
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        // The panel spans x 100 to 700 and y 200 to 1200. Upper left starts at 100 + 20 = 120 and
        // 1200 - 30 = 1170; upper right at 700 - 20 - 200 = 480; the centred block at 1200 - 325 -
        // 30 = 845. Rows follow every 100 + 10 units, and a controlled width is 600 - 40 = 560.
        group.padding = new Padding { left = 20f, right = 20f, top = 30f, bottom = 0f };
        group.spacing = 10f;
        group.childAlignment = alignment;
        group.childControlWidth = controlWidth;
        List<RectTransform> items = Children(panel, 3, new Vector2(200f, 100f));
        scene.Host.Advance();

        Assert.Equal(x, items[0].ScreenRect.X, 2);
        Assert.Equal(firstTop, items[0].ScreenRect.YMax, 2);
        Assert.Equal(width, items[0].ScreenRect.Width, 2);
        Assert.Equal(secondTop, items[1].ScreenRect.YMax, 2);
    }

    [Fact]
    public void Inactive_children_take_no_place_and_the_group_can_fit_its_height()
    {
        RectTransform panel = Panel();
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10f;
        group.fitHeightToChildren = true;
        List<RectTransform> items = Children(panel, 4, new Vector2(100f, 50f));
        items[1].GameObject.SetActive(false);
        scene.Host.Advance();

        Assert.Equal(170f, panel.rect.Height, 2);   // three rows of 50 and two gaps
        Assert.Equal(items[0].ScreenRect.YMin - 10f, items[2].ScreenRect.YMax, 2);
    }

    // constraint, count, expected columns, then the fifth cell's x and its top's distance below the grid's top, and the fitted height
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2, 110f, 10f + (2 * 130f), 10f + (3 * 120f) + (2 * 10f))]
    [InlineData(GridConstraint.Flexible, 0, 5, 110f + (4 * 120f), 10f, 10f + 120f)]   // (590 + 10) / 120 columns fit
    public void A_grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int columns, float x, float belowTop, float fittedHeight)
    {
        RectTransform panel = Panel();
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.padding = new Padding { left = 10f, top = 10f };
        // Columns repeat every 120 units and rows every 130. With two columns the fifth cell opens
        // the third row; with five it ends the first.
        grid.cellSize = new Vector2(110f, 120f);
        grid.spacing = new Vector2(10f, 10f);
        grid.constraint = constraint;
        grid.constraintCount = count;
        grid.fitHeightToChildren = true;
        List<RectTransform> cells = Children(panel, 5, new Vector2(1f, 1f));
        scene.Host.Advance();

        Assert.Equal(columns, grid.Columns(panel.rect.Width));
        Assert.Equal(x, cells[4].ScreenRect.X, 2);
        // Measured from the panel's own top edge, so the check holds although fitting changes the
        // panel's height.
        Assert.Equal(belowTop, panel.ScreenRect.YMax - cells[4].ScreenRect.YMax, 2);
        Assert.Equal(new Vector2(110f, 120f), cells[4].ScreenRect.Size, new Vector2Comparer(0.01f));
        Assert.Equal(fittedHeight, panel.rect.Height, 2);
    }
}
