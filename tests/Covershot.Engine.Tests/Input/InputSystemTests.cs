/*
 * Checks how raw pointer and key events become the state that a game polls frame by frame. Each
 * test feeds events through Input and then calls host.Advance, since an event shows only once a
 * frame has run. Phase reduces the first touch to a word, and Feed turns short texts into key
 * events. xUnit builds a new instance, and so a new host, for each test case, which keeps held
 * keys and touches from leaking between them.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Input;

namespace Covershot.Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private InputSystem Input => host.Input;

    private string Phase() => Input.TouchCount == 0 ? "none" : Input.GetTouch(0).Phase.ToString();

    [Fact]
    public void A_drag_goes_through_began_moved_stationary_ended_with_pixel_deltas()
    {
        var seen = new List<string>();
        Input.PointerDown(new Vector2(100, 100));
        host.Advance();
        seen.Add(Phase());
        Input.PointerMove(new Vector2(110, 100));
        // Two moves land in one frame, and the delta must cover both: from (100, 100) to (130, 90)
        // is (30, -10), while the last move alone would give (20, -10).
        Input.PointerMove(new Vector2(130, 90));
        host.Advance();
        seen.Add(Phase());
        Assert.Equal(new Vector2(30, -10), Input.GetTouch(0).DeltaPosition);
        host.Advance();
        seen.Add(Phase());
        Assert.Equal(Vector2.Zero, Input.GetTouch(0).DeltaPosition);
        Input.PointerUp(new Vector2(130, 90));
        host.Advance();
        seen.Add(Phase());
        host.Advance();
        seen.Add(Phase());

        Assert.Equal(["Began", "Moved", "Stationary", "Ended", "none"], seen);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_shows_both_phases()
    {
        Input.PointerDown(new Vector2(5, 5));
        // Both events arrive before a frame runs. The release is held back until the next Advance,
        // so code that polls once a frame sees the press and the release.
        Input.PointerUp(new Vector2(5, 5));
        host.Advance();
        Assert.Equal("Began", Phase());
        Assert.True(Input.GetMouseButtonDown(0));
        host.Advance();
        Assert.Equal("Ended", Phase());
        Assert.True(Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Leaving_the_window_cancels_the_touch()
    {
        Input.PointerDown(new Vector2(5, 5));
        host.Advance();
        Input.PointerCancel();
        host.Advance();
        Assert.Equal("Canceled", Phase());
        host.Advance();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Keys_buttons_and_axes_follow_the_keyboard()
    {
        Input.KeyDown(KeyCode.Space);
        Input.KeyDown(KeyCode.D);
        host.Advance();
        Assert.True(Input.GetKeyDown(KeyCode.Space) && Input.GetButtonDown("Jump"));
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Assert.InRange(Input.GetAxis("Horizontal"), 0.01f, 0.99f);   // ramps up over a third of a second
        host.Advance(30);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.True(Input.GetKey(KeyCode.Space) && !Input.GetKeyDown(KeyCode.Space));

        Input.KeyUp(KeyCode.Space);
        host.Advance();
        Assert.True(Input.GetKeyUp(KeyCode.Space) && Input.GetButtonUp("Jump"));
        Assert.Throws<ArgumentException>(() => Input.GetAxis("Throttle"));
    }

    /// <summary>Key events before a run of frames, each "Key+" (down) or "Key-" (up), and what each frame then shows, frames joined by " | ".</summary>
    [Theory]
    [InlineData("", "Period+ Period-", "Period+ | Period- | ")]
    [InlineData("", "R+ R- T+ T-", "R+ | R- T+ | T- | ")]
    [InlineData("", "Alpha1+ Alpha1- Alpha1+ Alpha1-", "Alpha1+ | Alpha1- | Alpha1+ | Alpha1- | ")]
    [InlineData("", "F11+ W+ F11-", "W+ F11+ | F11- | ")]
    [InlineData("Space+", "Space- Space+", "Space- | Space+ | ")]
    public void Keys_pressed_and_released_within_one_frame_each_show_for_a_frame_in_order(string held, string events, string frames)
    {
        // Keys in held get a frame of their own, so their press is over before recording starts
        // and does not appear in seen.
        Feed(held);
        host.Advance();
        Feed(events);
        var seen = new List<string>();
        // One frame runs per piece of the expected text. The trailing separator adds an empty
        // piece, so "Period+ | Period- | " runs three frames and the last proves that nothing is
        // repeated.
        for (int i = 0; i < frames.Split('|').Length; i++)
        {
            host.Advance();
            // Keys are listed in enum order, not in order of arrival, which is why F11 pressed
            // before W is expected as "W+ F11+".
            seen.Add(string.Join(' ', Enum.GetValues<KeyCode>().SelectMany(k => (string[])[
                .. Input.GetKeyDown(k) ? [k + "+"] : Array.Empty<string>(),
                .. Input.GetKeyUp(k) ? [k + "-"] : Array.Empty<string>()])));
        }

        Assert.Equal(frames, string.Join(" | ", seen));
    }

    private void Feed(string events)
    {
        foreach (string e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The last character is the sign and the rest must be a KeyCode name, or Parse throws:
            // "Space+" presses Space.
            KeyCode key = Enum.Parse<KeyCode>(e[..^1]);
            if (e[^1] == '+') Input.KeyDown(key);
            else Input.KeyUp(key);
        }
    }
}
