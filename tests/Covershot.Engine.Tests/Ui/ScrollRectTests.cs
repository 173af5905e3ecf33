/*
 * Tests a vertical scrolling list through its normalized position, its rows' screen rectangles and
 * the clicks its rows report. The constructor builds the same list for each test: a viewport
 * image, a content element that grows with its rows, and ten buttons that append their names to a
 * shared list. A normalized position of 1 shows the top and 0 the end, so scrolling down lowers
 * the number. The screen matches the reference size, so pointer pixels and layout units are equal.
 */
using System.Numerics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

public sealed class ScrollRectTests : IDisposable
{
    // A 600 x 300 viewport from y 810 to 1110 over ten 100-tall rows: 700 units to scroll.
    private const float ViewTop = 1110f;
    private const float ViewBottom = 810f;

    private readonly UiScene scene = new();
    private readonly List<string> clicks = [];
    private readonly ScrollRect scroll;
    private readonly List<Button> rows = [];

    public ScrollRectTests()
    {
        Image view = scene.AddImage("list", scene.AddCanvas(), new Vector2(540f, 960f), new Vector2(600f, 300f));
        scroll = view.GameObject.AddComponent<ScrollRect>();
        RectTransform content = scene.Add("content", view);
        // Content hangs from the viewport's top edge and stretches across its width. With the
        // pivot on that edge too, the height added by the layout group extends downwards and row 0
        // stays at the top.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.fitHeightToChildren = true;
        for (int i = 0; i < 10; i++) rows.Add(scene.AddButton("row" + i, content, Vector2.Zero, new Vector2(600f, 100f), clicks));
        scroll.content = content;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void The_list_starts_at_the_top_and_a_written_position_shows_the_end()
    {
        scene.Host.Advance();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(ViewTop, rows[0].GetComponent<RectTransform>()!.ScreenRect.YMax, 2);

        scroll.verticalNormalizedPosition = 0f;
        scene.Host.Advance();
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(ViewBottom, rows[9].GetComponent<RectTransform>()!.ScreenRect.YMin, 2);

        scroll.verticalNormalizedPosition = 0.5f;
        scene.Host.Advance();
        // Half of the 700 scrollable units has moved the content up by 350, which puts row 0 above
        // the viewport.
        Assert.Equal(ViewTop + 350f, rows[0].GetComponent<RectTransform>()!.ScreenRect.YMax, 2);
    }

    [Fact]
    public void Dragging_a_row_scrolls_the_list_and_does_not_click_the_row()
    {
        // A glide after the release would carry the list beyond the 200 units dragged and spoil
        // the exact position expected below.
        scroll.inertia = false;
        scene.Host.Advance();
        scene.Host.Drag(new Vector2(540f, 900f), new Vector2(540f, 1100f), frames: 4);   // finger up: the list goes up
        scene.Input.PointerUp(new Vector2(540f, 1100f));
        scene.Host.Advance(2);

        Assert.Equal(1f - (200f / 700f), scroll.verticalNormalizedPosition, 3);
        Assert.Empty(clicks);

        // Row 0's top edge is now at 1110 + 200 = 1310, so y 1000 lies 310 units down, inside the
        // fourth row.
        scene.Host.Tap(new Vector2(540f, 1000f));   // a tap still clicks the row under it: row 3 after 200 scrolled
        Assert.Equal(["row3"], clicks);
    }

    [Fact]
    public void The_list_cannot_be_dragged_past_its_ends()
    {
        scene.Host.Advance();
        scene.Host.Drag(new Vector2(540f, 1000f), new Vector2(540f, 850f), frames: 3);   // pulling down at the top
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        Assert.Equal(ViewTop, rows[0].GetComponent<RectTransform>()!.ScreenRect.YMax, 2);
    }

    [Fact]
    public void A_flick_keeps_gliding_after_the_release_and_comes_to_rest()
    {
        scene.Host.Advance();
        scene.Host.Drag(new Vector2(540f, 850f), new Vector2(540f, 1000f), frames: 3);
        scene.Input.PointerUp(new Vector2(540f, 1000f));
        scene.Host.Advance();
        float atRelease = scroll.verticalNormalizedPosition;
        scene.Host.Advance(10);
        // The margin of 0.05 equals 35 of the 700 units, so a tiny drift after the release does
        // not count as gliding.
        Assert.True(scroll.verticalNormalizedPosition < atRelease - 0.05f, $"glided from {atRelease} to {scroll.verticalNormalizedPosition}");

        scene.Host.Advance(600);
        // An exact zero is expected, so the velocity has to be cut off at some point and not
        // merely shrink.
        Assert.Equal(0f, scroll.Velocity);
        Assert.InRange(scroll.verticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_drawing_and_from_the_pointer()
    {
        scene.Host.Advance();
        IReadOnlyList<UiDrawCommand> commands = scene.Ui.DrawList.Commands;
        Assert.Equal(UiCommandKind.Image, commands[0].Kind);   // the viewport's own background
        Assert.Equal(UiCommandKind.PushClip, commands[1].Kind);
        Assert.Equal(UiCommandKind.PopClip, commands[^1].Kind);
        // Draw commands measure y downwards from the top of the screen, while ScreenRect measures
        // it upwards, hence 1920 - 1110 = 810. The left edge is 540 - 300 = 240.
        Assert.Equal(new Vector2(240f, 1920f - ViewTop), new Vector2(commands[1].X, commands[1].Y), new Vector2Comparer(0.01f));
        Assert.Equal(300f, commands[1].Height, 2);

        // Row 4 lies below the viewport, over empty screen: the pointer does not reach it there.
        Assert.False(scene.Ui.IsPointerOverUi(new Vector2(540f, 650f)));
        // Unclipped, row 4 would span y 610 to 710 and receive this tap.
        scene.Host.Tap(new Vector2(540f, 650f));
        Assert.Empty(clicks);
    }
}
