/*
 * Sends several pointer events with no frame between them, then runs enough frames for the input
 * to hand them out one at a time. A button records its clicks in a shared list while a
 * PhaseRecorder notes the touch phase seen in each Update, so losing or merging an event shows up
 * in one of the two.
 */
using System.Numerics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Tests.Ui;

/// <summary>Presses and releases that arrive between two frames: each reaches the buttons and the touch readers, in order.</summary>
public sealed class QuickClickTests : IDisposable
{
    private static readonly Vector2 Centre = new(540f, 960f);

    private readonly UiScene scene = new();
    private readonly List<string> clicks = [];

    public void Dispose() => scene.Dispose();

    private sealed class PhaseRecorder : Behaviour
    {
        public readonly List<TouchPhase> Phases = [];

        protected override void Update()
        {
            if (Input.TouchCount > 0) Phases.Add(Input.GetTouch(0).Phase);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_click_within_one_frame_presses_the_button_and_shows_as_a_touch(int count)
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("play", canvas, Centre, new Vector2(300f, 200f), clicks);
        PhaseRecorder rig = scene.Host.Runtime.CreateObject("rig").AddComponent<PhaseRecorder>();
        // Lays the button out before any input arrives.
        scene.Host.Advance();

        for (int i = 0; i < count; i++)
        {
            scene.Host.Input.PointerDown(Centre);
            scene.Host.Input.PointerUp(Centre);
        }
        // A press and a release need a frame each, with one to spare: three clicks give six phases
        // in seven frames.
        scene.Host.Advance((2 * count) + 1);

        Assert.Equal(Enumerable.Repeat("play", count), clicks);
        TouchPhase[] one = [TouchPhase.Began, TouchPhase.Ended];
        Assert.Equal(Enumerable.Repeat(one, count).SelectMany(p => p), rig.Phases);
    }

    [Fact]
    public void A_quick_click_beside_the_button_then_one_on_it_press_it_once()
    {
        Canvas canvas = scene.AddCanvas();
        scene.AddButton("play", canvas, Centre, new Vector2(300f, 200f), clicks);
        scene.Host.Advance();

        // This point is well outside the button, which covers x 390 to 690 and y 860 to 1060, so
        // its press must not carry over to the second click.
        scene.Host.Input.PointerDown(new Vector2(10f, 10f));
        scene.Host.Input.PointerUp(new Vector2(10f, 10f));
        scene.Host.Input.PointerMove(Centre);
        scene.Host.Input.PointerDown(Centre);
        scene.Host.Input.PointerUp(Centre);
        scene.Host.Advance(5);

        Assert.Equal(["play"], clicks);
    }
}
