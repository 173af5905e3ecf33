/*
 * Tests a horizontal slider driven by the pointer and by code. The constructor builds a track with
 * a fill and a handle and records each value passed to onValueChanged, so the tests can check how
 * often a change is reported as well as the final value. A pointer's x along the track maps
 * linearly onto the range from minValue to maxValue.
 */
using System.Numerics;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

public sealed class SliderTests : IDisposable
{
    private const float Left = 140f;   // the track runs from x 140 to 940 at y 500
    private const float Width = 800f;

    private readonly UiScene scene = new();
    private readonly List<float> reported = [];
    private readonly Slider slider;

    public SliderTests()
    {
        Image track = scene.AddImage("slider", scene.AddCanvas(), new Vector2(540f, 500f), new Vector2(Width, 40f));
        slider = track.GameObject.AddComponent<Slider>();
        RectTransform fill = scene.Add("fill", track);
        // The fill covers the whole track with no extra size, so its right edge depends on
        // anchorMax.X alone, which the slider sets to the value's fraction.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        RectTransform handle = scene.Add("handle", track);
        handle.sizeDelta = new Vector2(40f, 60f);
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.onValueChanged.AddListener(reported.Add);
    }

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(false, 0f, 1f, 0.25f, 0.25f)]
    [InlineData(true, 0f, 10f, 0.34f, 3f)]
    [InlineData(true, 0f, 10f, 0.75f, 8f)]
    [InlineData(false, -5f, 5f, 0.5f, 0f)]
    public void A_press_sets_the_value_where_it_lands(bool wholeNumbers, float min, float max, float fraction, float expected)
    {
        slider.wholeNumbers = wholeNumbers;
        slider.minValue = min;
        slider.maxValue = max;
        // Written before the first frame, and not expected in the reported list: only the press
        // may add an entry. With whole numbers from 0 to 10, a press at 0.34 gives 3.4 and is
        // rounded to 3.
        slider.value = min;
        scene.Host.Advance();
        scene.Input.PointerDown(new Vector2(Left + (Width * fraction), 500f));
        scene.Host.Advance();

        Assert.Equal(expected, slider.value, 3);
        Assert.Equal([expected], reported);
    }

    [Fact]
    public void A_drag_moves_the_value_the_fill_and_the_handle()
    {
        scene.Host.Drag(new Vector2(Left, 500f), new Vector2(Left + (Width * 0.5f), 520f), frames: 5);
        scene.Host.Advance();

        Assert.Equal(0.5f, slider.value, 3);
        Assert.Equal(0.5f, slider.fillRect!.anchorMax.X, 3);
        Assert.Equal(Left + (Width * 0.5f), slider.handleRect!.ScreenRect.Center.X, 1);
        Assert.Equal(Left + (Width * 0.5f), slider.fillRect.ScreenRect.XMax, 1);
        Assert.Equal(5, reported.Count);   // each move; the press at the left end changed nothing

        // The pointer is still down after the drag, so this move continues it beyond the track's
        // right end at 940.
        scene.Input.PointerMove(new Vector2(1200f, 500f));   // past the end: clamped
        scene.Host.Advance();
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void A_value_written_by_code_is_clamped_and_reported_at_the_next_layout()
    {
        scene.Host.Advance();
        slider.value = 3f;
        Assert.Empty(reported);
        scene.Host.Advance();

        Assert.Equal(1f, slider.value);
        Assert.Equal([1f], reported);

        slider.interactable = false;   // and a slider that is not interactable ignores the pointer
        // The left end stands for 0, so a slider that still listened would drop from 1.
        scene.Host.Tap(new Vector2(Left, 500f));
        Assert.Equal(1f, slider.value);
    }
}
