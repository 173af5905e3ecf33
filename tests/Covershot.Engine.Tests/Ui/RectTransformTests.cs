/*
 * Checks how a canvas element's anchors, pivot, position and size become a rectangle on the
 * screen, and how that layout follows later changes. Each test builds its own headless UiScene,
 * sets fields on a RectTransform and compares the result with numbers worked out by hand. Layout
 * units belong to a 1080 x 1920 reference canvas, so one unit is one pixel on a screen of that
 * size and half a pixel at 540 x 960. Tests that call Advance look at the state after a frame; the
 * others need the values to be right without one.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

public sealed class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta; expected rectangle in reference units (x, y, w, h), y up
    public static TheoryData<int, float[], float[]> Placements()
    {
        var data = new TheoryData<int, float[], float[]>();
        // Entries alternate: an even index holds the ten input fields, the odd one after it the
        // expected rectangle. In the last pair the anchors span 540 x 960 units, sizeDelta grows
        // that to 560 x 1000, and the pivot lands at 540 + 10 = 550, so the left edge is 550 - 280
        // = 270.
        float[][] cases =
        [
            [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f], [440f, 910f, 200f, 100f],       // centred
            [0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f], [20f, 1840f, 100f, 50f],              // top-left corner, pivot top-left
            [1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 100f, 50f], [970f, 10f, 100f, 50f],               // bottom-right corner
            [0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 50f, -100f, 200f], [50f, 50f, 980f, 200f],             // stretched along the bottom
            [0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f], [0f, 0f, 1080f, 1920f],                 // full screen
            [0.25f, 0.25f, 0.75f, 0.75f, 0.5f, 0.5f, 10f, 0f, 20f, 40f], [270f, 460f, 560f, 1000f], // stretched middle, grown and moved
        ];
        // Runs each placement at half and at full scale. Stepping by two keeps the pairs together,
        // so the array must have an even length.
        foreach (int width in new[] { 540, 1080 })
            for (int i = 0; i < cases.Length; i += 2) data.Add(width, cases[i], cases[i + 1]);
        return data;
    }

    [Theory, MemberData(nameof(Placements))]
    public void Anchors_pivot_and_size_place_the_rectangle_on_the_scaled_screen(int screenWidth, float[] fields, float[] expected)
    {
        // Multiplying before dividing keeps the integers exact: 540 * 16 / 9 is 960, while 16 / 9
        // alone would truncate to 1.
        using var scene = new UiScene(screenWidth, screenWidth * 16 / 9);
        Canvas canvas = scene.AddCanvas();
        RectTransform rt = scene.Add("element", canvas);
        rt.anchorMin = new Vector2(fields[0], fields[1]);
        rt.anchorMax = new Vector2(fields[2], fields[3]);
        rt.pivot = new Vector2(fields[4], fields[5]);
        rt.anchoredPosition = new Vector2(fields[6], fields[7]);
        rt.sizeDelta = new Vector2(fields[8], fields[9]);
        scene.Host.Advance();

        float scale = screenWidth / 1080f;
        UiRect screen = rt.ScreenRect;
        Assert.Equal(expected[0] * scale, screen.X, 2);
        Assert.Equal(expected[1] * scale, screen.Y, 2);
        Assert.Equal(expected[2] * scale, screen.Width, 2);
        Assert.Equal(expected[3] * scale, screen.Height, 2);
        Assert.Equal(expected[2], rt.rect.Width, 3);   // the rectangle itself stays in reference units
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.5625f)]
    [InlineData(0.5f, 0.75f)]
    public void The_scaler_matches_width_height_or_a_blend(float match, float expectedScale)
    {
        // A square screen makes the two ratios differ: 1080 / 1080 = 1 by width and 1080 / 1920 =
        // 0.5625 by height. The halfway blend is their geometric mean, sqrt(1 * 0.5625) = 0.75,
        // not the average of 0.78, and the canvas is then 1080 / 0.75 = 1440 units tall.
        using var scene = new UiScene(1080, 1080);
        Canvas canvas = scene.AddCanvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        Assert.Equal(1080f / expectedScale, canvas.CanvasSize.Y, 2);
    }

    [Fact]
    public void Offsets_move_one_edge_and_keep_the_other()
    {
        using var scene = new UiScene();
        RectTransform rt = scene.Add("panel", scene.AddCanvas());
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.3f, 0.8f);
        rt.offsetMin = new Vector2(10f, 20f);
        rt.offsetMax = new Vector2(-30f, -40f);
        // Written again after offsetMax: with the pivot off centre, size and anchored position
        // must change together for the right and top edges to stay at 1080 - 30 = 1050 and 1920 -
        // 40 = 1880.
        rt.offsetMin = new Vector2(15f, 25f);

        Assert.Equal(new Vector2(15f, 25f), rt.offsetMin, new Vector2Comparer(1e-3f));
        Assert.Equal(new Vector2(-30f, -40f), rt.offsetMax, new Vector2Comparer(1e-3f));
        UiRect screen = rt.ScreenRect;
        Assert.Equal(15f, screen.X, 3);
        Assert.Equal(1050f, screen.XMax, 3);
        Assert.Equal(1880f, screen.YMax, 3);
    }

    [Fact]
    public void Rotation_and_scale_come_from_the_transform_and_reach_the_corners()
    {
        using var scene = new UiScene();
        RectTransform rt = scene.Add("bar", scene.AddCanvas(), new Vector2(500f, 500f), new Vector2(200f, 100f));
        rt.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        rt.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        scene.Host.Advance();

        UiRect box = rt.ScreenRect;   // turned a quarter: 200 tall, 100 wide, then doubled
        Assert.Equal(new Vector2(500f, 500f), box.Center, new Vector2Comparer(0.01f));
        Assert.Equal(200f, box.Width, 2);
        Assert.Equal(400f, box.Height, 2);
        // The turned box spans x 400 to 600 and y 300 to 700, so a point 180 above the centre is
        // inside and one 180 to the right is outside. Without the rotation both answers would be
        // reversed.
        Assert.True(rt.ContainsScreenPoint(new Vector2(500f, 680f)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(680f, 500f)));
    }

    [Fact]
    public void A_tween_moving_the_transform_moves_the_anchored_position()
    {
        using var scene = new UiScene();
        RectTransform rt = scene.Add("coin", scene.AddCanvas(), new Vector2(100f, 100f), new Vector2(50f, 50f));
        scene.Host.Advance();
        rt.Transform.Position = new Vector3(300f, 400f, 0f);   // what a position tween writes: screen pixels
        scene.Host.Advance();

        Assert.Equal(new Vector2(300f, 400f), rt.anchoredPosition, new Vector2Comparer(0.01f));
        Assert.Equal(new Vector2(300f, 400f), rt.ScreenRect.Center, new Vector2Comparer(0.01f));

        rt.anchoredPosition = new Vector2(10f, 20f);   // and a field written by code wins back
        scene.Host.Advance();
        Assert.Equal(new Vector2(10f, 20f), rt.ScreenRect.Center, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_screen_resize_relays_the_canvas()
    {
        using var scene = new UiScene(540, 960);
        RectTransform rt = scene.Add("corner", scene.AddCanvas());
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
        rt.sizeDelta = new Vector2(100f, 100f);
        scene.Host.Advance();
        Assert.Equal(new Vector2(540f, 960f), rt.ScreenRect.Max, new Vector2Comparer(0.01f));

        scene.Runtime.Screen.Width = 1080;
        scene.Runtime.Screen.Height = 1920;
        scene.Host.Advance();
        Assert.Equal(new Vector2(1080f, 1920f), rt.ScreenRect.Max, new Vector2Comparer(0.01f));
        // The same 100 units covered 50 pixels at half scale, so this shows that the scale was
        // recomputed, not only that the corner moved.
        Assert.Equal(100f, rt.ScreenRect.Width, 2);
    }

    [Fact]
    public void A_plain_object_under_a_canvas_becomes_an_element_where_it_stands()
    {
        using var scene = new UiScene();
        Canvas canvas = scene.AddCanvas();
        var marker = scene.Runtime.CreateObject("marker", canvas.Transform);
        marker.Transform.LocalPosition = new Vector3(-200f, 300f, 0f);   // from the canvas centre
        scene.Host.Advance();

        RectTransform? rt = marker.GetComponent<RectTransform>();
        Assert.NotNull(rt);
        // The canvas centre is (540, 960), which gives 540 - 200 = 340 and 960 + 300 = 1260:
        // gaining a RectTransform must not move the object.
        Assert.Equal(new Vector3(340f, 1260f, 0f), marker.Transform.Position);
        Assert.Equal(new Vector2(-200f, 300f), rt.anchoredPosition, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void An_element_brought_into_a_scene_is_placed_before_any_frame()
    {
        using var scene = new UiScene(540, 960);
        Canvas canvas = scene.AddCanvas();
        var template = new GameObject("coin-label");
        RectTransform fields = template.AddComponent<RectTransform>();
        fields.anchorMin = fields.anchorMax = Vector2.One;
        fields.anchoredPosition = new Vector2(-100f, -100f);

        // No Advance follows, so the copy has to be in place by the time Instantiate returns.
        GameObject copy = scene.Runtime.Instantiate(template, canvas.Transform);

        Assert.Equal(new Vector3(490f, 910f, 0f), copy.Transform.Position);   // 100 units in from the top right, at half scale
    }
}
