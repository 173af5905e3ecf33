using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;

namespace Covershot.Game.Autoplay;

/// <summary>The automatic player's one finger on touch 0: presses of buttons and taps that lift by themselves, and
/// holds that stay down, move and lift when told.</summary>
/// <remarks>
/// Call <see cref="FinishPress"/> first on every frame: on the frame after a press or a tap it lifts the finger, and
/// that frame belongs to the lift. Every move feeds the engine's input, which turns it into touch phases at the start
/// of the next frame.
/// </remarks>
public sealed class VirtualPointer(EngineRuntime runtime)
{
    /// <summary>Frames a press or a tap stays down: the button sees its touch begin, then end.</summary>
    public const int PressFrames = 1;

    /// <summary>Frames in which the same button is not pressed again: what its last press opened or closed is still on its way.</summary>
    public const int DebounceFrames = 30;

    private Vector2 position;
    private bool lifting;
    private int pressedAt;
    // Held weakly: the last button pressed is often in a scene unloaded since.
    private readonly WeakReference<GameObject?> lastPressed = new(null);

    public bool IsDown { get; private set; }

    public Vector2 Position => position;

    /// <summary>How many of the latest presses <see cref="Pressed"/> keeps: a long run must not grow it without end.</summary>
    public const int PressedKept = 256;

    /// <summary>Buttons pressed so far, by name, the latest <see cref="PressedKept"/>: what the player did, for logs and tests.</summary>
    public List<string> Pressed { get; } = new(PressedKept);

    /// <summary>Presses the middle of an interface element; the finger lifts <see cref="PressFrames"/> later.</summary>
    /// <returns>False when the element was pressed less than <see cref="DebounceFrames"/> ago or has no place on screen.</returns>
    public bool Press(GameObject target)
    {
        if (lastPressed.TryGetTarget(out GameObject? last) && target == last && runtime.Time.FrameCount - pressedAt < DebounceFrames) return false;
        if (target.GetComponent<RectTransform>() is not { } rect) return false;
        Down(rect.ScreenRect.Center);
        lastPressed.SetTarget(target);
        if (Pressed.Count == PressedKept) Pressed.RemoveAt(0);
        Pressed.Add(target.Name);
        return true;
    }

    /// <summary>Touches a point of the screen and lifts <see cref="PressFrames"/> later; the next press of any button counts afresh.</summary>
    public void Tap(Vector2 at)
    {
        Down(at);
        lastPressed.SetTarget(null);
    }

    /// <summary>Puts the finger down and keeps it there until <see cref="Release"/>.</summary>
    public void Hold(Vector2 at)
    {
        Release();
        position = at;
        runtime.Input.PointerDown(at);
        IsDown = true;
    }

    public void MoveTo(Vector2 to)
    {
        position = to;
        runtime.Input.PointerMove(to);
    }

    public void Release()
    {
        if (!IsDown) return;
        runtime.Input.PointerUp(position);
        IsDown = false;
    }

    /// <summary>Lifts the finger of a press or tap on its last frame.</summary>
    /// <returns>True on that frame: it is spent on the lift, and nothing else is pressed.</returns>
    public bool FinishPress()
    {
        if (!lifting || runtime.Time.FrameCount != pressedAt + PressFrames) return false;
        lifting = false;
        Release();
        return true;
    }

    private void Down(Vector2 at)
    {
        Hold(at);
        lifting = true;
        pressedAt = runtime.Time.FrameCount;
    }
}
