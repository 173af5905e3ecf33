/*
 * Draws lists of UI commands in a real window without a camera and checks single pixels of the
 * result. Rect builds the common image command, Draw opens a session that shows a list and returns
 * the picture, and Is compares a pixel with a colour. Coordinates are picture pixels from the top
 * left, and later commands paint over earlier ones, so a full-size background goes first where a
 * test needs one. Tests that repaint a picture or read the whole window, bars included, keep their
 * own session instead of calling Draw.
 */
using System.Runtime.CompilerServices;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Raylib.Tests;

public sealed class UiDrawTests
{
    private static readonly Color Panel = new(0.1f, 0.8f, 0.2f);
    private static readonly Color Back = new(0.2f, 0.2f, 0.2f);

    /// <summary>
    /// FillAmount is set to 1 because a struct or class left at its default would have 0, an empty
    /// fill; tests that want a partial fill override it using with.
    /// </summary>
    private static UiDrawCommand Rect(float x, float y, float w, float h, Color color) =>
        new() { Kind = UiCommandKind.Image, X = x, Y = y, Width = w, Height = h, Color = color, FillAmount = 1f };

    /// <summary>
    /// The compiler fills in caller with the name of the calling test, and it is passed on so that
    /// Run gets that name and not "Draw".
    /// </summary>
    private static WindowSession.Picture Draw(UiDrawList list, int windowWidth = 540, int windowHeight = 960, [CallerMemberName] string caller = "")
    {
        using var session = new WindowSession(() => list, windowWidth, windowHeight);
        // No camera: the picture is cleared to black, and the list draws over it.
        return session.Run(frames: 2, caller);
    }

    /// <summary>
    /// Allows 3 steps of 255 for rounding: Panel's green of 0.8 is 204, so 201 to 207 passes.
    /// </summary>
    private static bool Is((int R, int G, int B) pixel, Color c) =>
        Math.Abs(pixel.R - (c.R * 255f)) <= 3 && Math.Abs(pixel.G - (c.G * 255f)) <= 3 && Math.Abs(pixel.B - (c.B * 255f)) <= 3;

    [WindowFact]
    public void Rectangles_fills_and_clips_land_on_their_pixels()
    {
        var list = new UiDrawList();
        list.Add(Rect(0, 0, 540, 960, Back));
        list.Add(Rect(100, 200, 120, 80, Panel));
        // Left half filled from the left; a clip that cuts a rectangle at y = 500.
        list.Add(Rect(300, 200, 200, 80, Color.Red) with { FillAmount = 0.5f, FillMethod = UiFillMethod.Horizontal });
        list.Add(new UiDrawCommand { Kind = UiCommandKind.PushClip, X = 0, Y = 400, Width = 540, Height = 100 });
        list.Add(Rect(100, 450, 100, 200, Color.Blue));
        // The clip covers rows 400 to 500. Without this pop it would also cut away the radial fill
        // below, which starts at row 600.
        list.Add(new UiDrawCommand { Kind = UiCommandKind.PopClip });
        // A half radial fill from the top, clockwise: the right half.
        list.Add(Rect(300, 600, 200, 200, Color.Yellow) with { FillAmount = 0.5f, FillMethod = UiFillMethod.Radial360, FillOrigin = 2, FillClockwise = true });

        var picture = Draw(list);

        Assert.True(Is(picture.At(160, 240), Panel), $"inside the panel: {picture.At(160, 240)}");
        // The panel covers x 100 to 220 and y 200 to 280, and these four points lie five pixels
        // outside its sides.
        Assert.True(Is(picture.At(95, 240), Back) && Is(picture.At(225, 240), Back) && Is(picture.At(160, 195), Back) && Is(picture.At(160, 285), Back), "the panel spills over its edges");
        Assert.True(Is(picture.At(350, 240), Color.Red) && Is(picture.At(450, 240), Back), "horizontal fill");
        Assert.True(Is(picture.At(150, 470), Color.Blue) && Is(picture.At(150, 520), Back), "clip");
        Assert.True(Is(picture.At(450, 650), Color.Yellow) && Is(picture.At(350, 650), Back) && Is(picture.At(450, 780), Color.Yellow), "radial fill");
    }

    [WindowFact]
    public void Text_and_a_rotated_rounded_panel_draw_inside_their_rectangles()
    {
        var list = new UiDrawList();
        list.Add(Rect(0, 0, 540, 960, Back));
        // The square's half diagonal is about 141, but the rounding shortens each tip: the corner
        // circle's centre is 80 * 1.414 = 113 from the middle, and its radius of 20 brings the tip
        // to about 133. The point 125 above the centre is therefore just inside.
        list.Add(Rect(170, 100, 200, 200, Panel) with { Rotation = 45f, PivotX = 0.5f, PivotY = 0.5f, CornerRadius = 20f });
        list.Add(new UiDrawCommand { Kind = UiCommandKind.Text, X = 20, Y = 500, Width = 500, Height = 120, Text = "COVER", FontSize = 100f, Bold = true, Color = Color.White, Alignment = UiTextAlignment.MiddleCenter });

        var picture = Draw(list);

        // Turned by 45 degrees, the square's corners point up, down, left and right of its centre (270, 200).
        Assert.True(Is(picture.At(270, 200 - 125), Panel), "the top corner of the turned square");
        Assert.True(Is(picture.At(175, 105), Back), "the unturned square's corner");
        int white = 0, outside = 0;
        // The scan takes in 20 rows above and below the text's rectangle, and 20 columns at each
        // side, so letters that spill over are counted as outside.
        for (int y = 480; y < 640; y++)
            for (int x = 0; x < 540; x++)
            {
                var p = picture.At(x, y);
                // Only bright pixels count as text; the faint, blended edges of letters are passed
                // over in both counts.
                if (p.R < 200 || p.G < 200) continue;
                if (y >= 500 && y < 620 && x >= 20 && x < 520) white++;
                else outside++;
            }
        Assert.True(white > 2000, $"only {white} text pixels");
        Assert.Equal(0, outside);
    }

    /// <summary>A picture of one colour that can be repainted.</summary>
    private sealed class Swatch(Color color) : Picture("swatch")
    {
        public int Paints { get; private set; }

        public override float Aspect => 2f;

        public void Repaint(Color next)
        {
            // The new colour alone would go unseen, since a painted picture is reused until its
            // Version changes; both must be set together.
            color = next;
            Version++;
        }

        public override void Rasterize(Span<byte> rgba, int width, int height)
        {
            Paints++;
            // Four bytes per pixel in the order red, green, blue, alpha. Alpha is full, so the
            // swatch covers what lies under it.
            for (int i = 0; i < width * height; i++)
            {
                rgba[i * 4] = (byte)(color.R * 255);
                rgba[(i * 4) + 1] = (byte)(color.G * 255);
                rgba[(i * 4) + 2] = (byte)(color.B * 255);
                rgba[(i * 4) + 3] = 255;
            }
        }
    }

    [WindowFact]
    public void A_picture_is_painted_once_and_again_only_when_its_version_changes()
    {
        var swatch = new Swatch(Color.Red);
        var list = new UiDrawList();
        list.Add(Rect(100, 100, 200, 100, Color.White) with { Picture = swatch });
        list.Add(Rect(100, 300, 180, 90, Color.White) with { Picture = swatch });   // the same size step: the same texture
        using var session = new WindowSession(() => list);

        var before = session.Run(frames: 3);
        swatch.Repaint(Color.Blue);
        var after = session.Run(frames: 3);

        Assert.True(Is(before.At(200, 150), Color.Red) && Is(before.At(190, 345), Color.Red));
        Assert.True(Is(after.At(200, 150), Color.Blue) && Is(after.At(190, 345), Color.Blue));
        // Six frames with two rectangles each lead to just two paintings: one in red, shared by
        // both sizes, and one in blue after the Version changed.
        Assert.Equal(2, swatch.Paints);
    }

    // Window size, then where picture pixel (160, 240) and a bar pixel land in the window.
    public static TheoryData<int, int, int, int, int, int> Letterboxes => new()
    {
        { 700, 960, 240, 240, 40, 240 },   // 1:1 with bars left and right
        { 540, 1000, 160, 260, 160, 10 },  // 1:1 with bars above and below
        { 270, 480, 80, 120, -1, -1 },     // half size, no bars
        { 600, 480, 245, 120, 100, 120 },  // half size, bars left and right
    };

    /// <summary>
    /// The scale is the smaller of width / 540 and height / 960, and the rest is split evenly into
    /// bars. A window of 600 by 480 gives 0.5, a picture 270 wide and bars of 165, so pixel (160,
    /// 240) lands at (80 + 165, 120) = (245, 120). A barX of -1 means there is no bar to check.
    /// </summary>
    [WindowTheory, MemberData(nameof(Letterboxes))]
    public void The_picture_keeps_its_shape_and_sits_centred_between_bars(int width, int height, int x, int y, int barX, int barY)
    {
        var list = new UiDrawList();
        list.Add(Rect(0, 0, 540, 960, Back));
        list.Add(Rect(100, 200, 120, 80, Panel));
        using var session = new WindowSession(() => list, width, height);
        session.Run(frames: 2);
        session.Window.Render();
        byte[] shown = session.Window.PresentAndCapture();
        // The height is worked out from the number of bytes, four to a pixel, so the check below
        // tests the window's real size and not the size asked for.
        var window = new WindowSession.Picture(shown, width, shown.Length / 4 / width);

        Assert.Equal(height, window.Height);
        Assert.True(Is(window.At(x, y), Panel), $"picture pixel (160, 240) shows {window.At(x, y)} at ({x}, {y})");
        if (barX >= 0) Assert.Equal((0, 0, 0), window.At(barX, barY));
    }

    [WindowFact]
    public void A_scaled_picture_never_wraps_one_edge_onto_the_other()
    {
        // White on the left, black on the right: a picture that wraps when it is filtered shows a grey line down each side.
        var list = new UiDrawList();
        list.Add(Rect(0, 0, 270, 960, Color.White));
        using var session = new WindowSession(() => list, 1280, 1024);
        session.Run(frames: 2);
        session.Window.Render();
        byte[] shown = session.Window.PresentAndCapture();
        var window = new WindowSession.Picture(shown, 1280, shown.Length / 4 / 1280);
        Raylib_cs.Rectangle area = session.Window.PictureArea;
        // The window's height limits the scale to 1024 / 960, making the picture 576 wide with its
        // sides at 352 and 928. Rounding the left side up and stepping one back from the right
        // gives columns 352 and 927, the outermost ones wholly inside the picture, where wrapping
        // would show.
        int left = (int)MathF.Ceiling(area.X), right = (int)(area.X + area.Width) - 1, middle = window.Height / 2;

        Assert.True(area.Width > 540f, $"the picture is scaled up: {area.Width} wide");
        Assert.Equal(((255, 255, 255), (0, 0, 0)), (window.At(left, middle), window.At(right, middle)));
    }
}
