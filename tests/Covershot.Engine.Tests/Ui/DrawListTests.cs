/*
 * Builds small interface scenes in code, runs a frame and checks the draw commands that come out.
 * Each test makes its own UiScene, adds canvases and elements, calls scene.Host.Advance() and then
 * reads scene.Ui.DrawList. The commands reflect the last frame run, so a changed element needs
 * another Advance before the list shows it. Elements are placed with y pointing up, while commands
 * measure y downwards from the top of the screen.
 */
using System.Numerics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

public sealed class DrawListTests
{
    [Theory]
    [InlineData(540)]
    [InlineData(1080)]
    public void Commands_are_in_drawing_space_top_left_origin_scaled_to_the_screen(int screenWidth)
    {
        // Multiplying before dividing keeps the height exact in whole numbers: 540 gives 960 and
        // 1080 gives 1920.
        using var scene = new UiScene(screenWidth, screenWidth * 16 / 9);
        Canvas canvas = scene.AddCanvas();
        RectTransform title = scene.Add("title", canvas);
        title.anchorMin = title.anchorMax = title.pivot = new Vector2(0f, 1f);
        // With anchor and pivot at the top-left corner, a point 60 units down has a y of -60, and
        // the command must report it as a positive Y. On the 540-wide screen the scale is 0.5, so
        // the box is expected at (20, 30), 200 wide, with a font size of 32.
        title.anchoredPosition = new Vector2(40f, -60f);
        title.sizeDelta = new Vector2(400f, 100f);
        Text text = title.GameObject.AddComponent<Text>();
        text.text = "LEVEL 1";
        text.fontSize = 64f;
        text.alignment = UiTextAlignment.MiddleCenter;
        scene.Host.Advance();

        float s = screenWidth / 1080f;
        UiDrawCommand command = Assert.Single(scene.Ui.DrawList.Commands);
        Assert.Equal(UiCommandKind.Text, command.Kind);
        Assert.Equal(40f * s, command.X, 2);
        Assert.Equal(60f * s, command.Y, 2);
        Assert.Equal(400f * s, command.Width, 2);
        Assert.Equal(64f * s, command.FontSize, 2);
        Assert.Equal((0f, 0f), (command.PivotX, command.PivotY));   // the pivot is the top-left corner
        Assert.Equal("LEVEL 1", command.Text);
        Assert.Equal(UiTextAlignment.MiddleCenter, command.Alignment);
    }

    /// <summary>
    /// An amount above 1 is held at 1 in the command. The method and origin are passed on even for
    /// a simple image, which ignores the amount.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Filled, UiFillMethod.Radial360, 0.3f, 0.3f)]
    [InlineData(ImageType.Filled, UiFillMethod.Vertical, 1.7f, 1f)]
    [InlineData(ImageType.Simple, UiFillMethod.Horizontal, 0.3f, 1f)]   // a simple image is always whole
    public void The_fill_amount_reaches_the_command(ImageType type, UiFillMethod method, float amount, float drawn)
    {
        using var scene = new UiScene();
        Image bar = scene.AddImage("bar", scene.AddCanvas(), new Vector2(540f, 100f), new Vector2(800f, 40f));
        bar.type = type;
        bar.fillMethod = method;
        bar.fillOrigin = 2;
        bar.fillAmount = amount;
        scene.Host.Advance();

        UiDrawCommand command = Assert.Single(scene.Ui.DrawList.Commands);
        Assert.Equal(drawn, command.FillAmount, 4);
        Assert.Equal(method, command.FillMethod);
        Assert.Equal(2, command.FillOrigin);
        ((IFillable)bar).FillAmount = 0.6f;   // what a fill tween writes
        scene.Host.Advance();
        Assert.Equal(type == ImageType.Filled ? 0.6f : 1f, scene.Ui.DrawList.Commands[0].FillAmount, 4);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        using var scene = new UiScene();
        Canvas canvas = scene.AddCanvas();
        RectTransform panel = scene.Add("panel", canvas, new Vector2(540f, 960f), new Vector2(800f, 800f));
        CanvasGroup outer = panel.GameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        Image background = panel.GameObject.AddComponent<Image>();
        RectTransform inner = scene.Add("inner", panel, new Vector2(400f, 400f), new Vector2(200f, 200f));
        inner.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        Image icon = inner.GameObject.AddComponent<Image>();
        icon.color = new Color(1f, 0f, 0f, 0.8f);
        scene.Host.Advance();

        IReadOnlyList<UiDrawCommand> commands = scene.Ui.DrawList.Commands;
        // The background lies under one group, 1 x 0.5 = 0.5, and the icon under both, 0.8 x 0.5 x
        // 0.5 = 0.2. A parent's image is drawn before its child's, so index 0 is the background.
        Assert.Equal(0.5f, commands[0].Color.A, 4);
        Assert.Equal(0.2f, commands[1].Color.A, 4);
        Assert.Equal(1f, commands[1].Color.R);

        ((IFadable)outer).Alpha = 0f;   // a fade-out of the panel hides everything on it
        scene.Host.Advance();
        // An element faded to zero gets no command at all, so the count drops to 0 instead of
        // leaving two transparent commands.
        Assert.Equal(0, scene.Ui.DrawList.Count);
        Assert.Equal(1f, background.color.A);   // the graphics keep their own colours
    }

    [Fact]
    public void Canvases_draw_in_sort_order_and_siblings_in_child_order()
    {
        using var scene = new UiScene();
        // The front canvas is created first but has the higher order, so drawing in creation order
        // would fail here. The images share one position and size, which leaves colour to tell
        // their commands apart.
        Canvas front = scene.AddCanvas("front", sortingOrder: 2);
        Canvas back = scene.AddCanvas("back", sortingOrder: -1);
        scene.AddImage("front-a", front, new Vector2(100f, 100f), new Vector2(10f, 10f)).color = Color.Red;
        scene.AddImage("front-b", front, new Vector2(100f, 100f), new Vector2(10f, 10f)).color = Color.Green;
        scene.AddImage("back-a", back, new Vector2(100f, 100f), new Vector2(10f, 10f)).color = Color.Blue;
        scene.Host.Advance();

        Color[] colours = scene.Ui.DrawList.Commands.Select(c => c.Color).ToArray();
        Assert.Equal([Color.Blue, Color.Red, Color.Green], colours);

        back.enabled = false;
        scene.Host.Advance();
        Assert.Equal(2, scene.Ui.DrawList.Count);
    }

    [Fact]
    public void A_rotated_element_keeps_its_pivot_and_turns_clockwise_on_screen()
    {
        using var scene = new UiScene();
        Image needle = scene.AddImage("needle", scene.AddCanvas(), new Vector2(540f, 960f), new Vector2(200f, 20f));
        needle.RectTransform.pivot = new Vector2(0f, 0.5f);
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);   // counter-clockwise in interface space, y up
        scene.Host.Advance();

        UiDrawCommand command = scene.Ui.DrawList.Commands[0];
        Assert.Equal(-30f, command.Rotation, 3);
        // X and Y give the top-left corner of the box before it is turned, so the pivot is found
        // by adding its share of the size: the box is 20 tall with the pivot halfway, hence 950 +
        // 10 = 960.
        Assert.Equal(540f, command.X + (command.Width * command.PivotX), 2);
        Assert.Equal(960f, command.Y + (command.Height * command.PivotY), 2);
    }

    [Fact]
    public void Best_fit_text_shrinks_to_its_box_with_the_measurer()
    {
        using var scene = new UiScene();
        RectTransform box = scene.Add("label", scene.AddCanvas(), new Vector2(540f, 960f), new Vector2(330f, 100f));
        Text text = box.GameObject.AddComponent<Text>();
        text.text = "COLLECT 2X";   // 10 characters: 0.55 em each fit 330 units at 60
        text.bestFit = true;
        text.wrap = false;
        text.minFontSize = 10f;
        text.maxFontSize = 90f;
        scene.Host.Advance();

        Assert.Equal(60f, text.ResolvedFontSize(scene.Ui.TextMeasurer));
        Assert.Equal(60f, scene.Ui.DrawList.Commands[0].FontSize, 3);

        // Wrapped in a taller box, "COLLECT" over "2X" grows until two lines of 1.2 em pass 200 units.
        text.wrap = true;
        box.sizeDelta = new Vector2(330f, 200f);
        // Two lines take 2.4 em, and 200 / 2.4 is 83.3, so the result is the whole size below.
        // Width does not limit it: "COLLECT" needs 7 x 0.55 x 83, about 320 of 330 units. No frame
        // runs after the resize, so the size must come from the current box.
        Assert.Equal(83f, text.ResolvedFontSize(scene.Ui.TextMeasurer));
    }

    [Fact]
    public void Without_a_draw_list_the_pointer_still_finds_what_a_frame_showed_and_nothing_is_drawn()
    {
        // A headless run lays out once a frame: a button shown in one frame's Update is pressed in the next.
        using var scene = new UiScene();
        scene.Ui.FillsDrawList = false;
        var clicks = new List<string>();
        Canvas canvas = scene.AddCanvas();
        Button later = scene.AddButton("later", canvas, new Vector2(540f, 960f), new Vector2(300f, 200f), clicks);
        later.GameObject.SetActive(false);
        scene.Host.Advance();
        // The button is shown and moved only after the frame has run, so the tap has to work with
        // a layout made during its own frames. A hit test against the old place, centred on y 960
        // and 200 tall, would miss y 400.
        later.GameObject.SetActive(true);
        later.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(540f, 400f);
        scene.Host.Tap(new Vector2(540f, 400f));

        Assert.Equal(["later"], clicks);
        Assert.Empty(scene.Ui.DrawList.Commands);
    }
}
