using System.Numerics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Autoplay;

namespace Covershot.Game.Tests.Autoplay;

public sealed class VirtualPointerTests : IDisposable
{
    private static readonly Vector2 Centre = new(270, 480);

    private readonly GameTestHost game = new();
    private readonly VirtualPointer pointer;
    private readonly GameObject buttonA;
    private readonly GameObject buttonB;

    public VirtualPointerTests()
    {
        pointer = new VirtualPointer(game.Runtime);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        buttonA = Element(canvas, "A", new Vector2(270, 300));
        buttonB = Element(canvas, "B", new Vector2(270, 700));
        game.Runtime.Scenes.ActiveScene.Add(canvas);
    }

    public void Dispose() => game.Dispose();

    private static GameObject Element(GameObject canvas, string name, Vector2 at)
    {
        var go = new GameObject(name);
        RectTransform rect = go.AddComponent<RectTransform>();
        (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta) = (Vector2.Zero, Vector2.Zero, at, new Vector2(200, 100));
        go.Transform.SetParent(canvas.Transform);
        return go;
    }

    private static string Idle(int frames) => new('.', frames);

    private static string None(int frames) => new('-', frames);

    // What the player does on each frame (A, B: press that button; T: tap the centre; H: hold the centre; M: move;
    // R: release; '.': nothing), the touch each frame then shows (Began, Stationary, Moved, Ended, '-' none), and the
    // buttons that counted as pressed.
    public static TheoryData<string, string, string[]> Scripts => new()
    {
        // a press lifts by itself after one frame
        { "A...", "BE--", ["A"] },
        // the frame of the lift is spent on it: a press asked for then is not made
        { "ABB..", "BEBE-", ["A", "B"] },
        // the same button is not pressed again within the debounce, and is pressed again right after it
        { "A" + Idle(VirtualPointer.DebounceFrames - 2) + "A" + "A.", "BE" + None(VirtualPointer.DebounceFrames - 2) + "BE", ["A", "A"] },
        // another button is pressed at once
        { "A.B..", "BEBE-", ["A", "B"] },
        // a tap in between lets the same button be pressed again at once
        { "A.T.A..", "BEBEBE-", ["A", "A"] },
        // a hold stays down, moves, and lifts only when released
        { "H..M.R.", "BSSMSE-", [] },
        // a press while holding lifts the hold first; the press's own touch follows
        { "H.A...", "BSEBE-", ["A"] },
        // releasing a finger that is up does nothing
        { "R.H", "--B", [] },
    };

    [Theory, MemberData(nameof(Scripts))]
    public void Presses_holds_and_releases_show_as_touch_phases_frame_by_frame(string script, string phases, string[] pressed)
    {
        var seen = new char[script.Length];
        for (int frame = 0; frame < script.Length; frame++)
        {
            if (!pointer.FinishPress()) Act(script[frame], frame);
            game.Host.Advance();
            seen[frame] = game.Runtime.Input.TouchCount == 0 ? '-' : Letter(game.Runtime.Input.GetTouch(0).Phase);
        }

        Assert.Equal(phases, new string(seen));
        Assert.Equal(pressed, pointer.Pressed);
    }

    private void Act(char action, int frame)
    {
        switch (action)
        {
            case 'A': pointer.Press(buttonA); break;
            case 'B': pointer.Press(buttonB); break;
            case 'T': pointer.Tap(Centre); break;
            case 'H': pointer.Hold(Centre); break;
            case 'M': pointer.MoveTo(Centre + new Vector2(frame, 0)); break;
            case 'R': pointer.Release(); break;
        }
    }

    private static char Letter(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => 'B',
        TouchPhase.Stationary => 'S',
        TouchPhase.Moved => 'M',
        TouchPhase.Ended => 'E',
        _ => '?',
    };

    [Fact]
    public void A_press_lands_on_the_middle_of_the_button()
    {
        pointer.Press(buttonB);
        game.Host.Advance();

        Assert.Equal(buttonB.GetComponent<RectTransform>()!.ScreenRect.Center, game.Runtime.Input.GetTouch(0).Position);
    }
}
