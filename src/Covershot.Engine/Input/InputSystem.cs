using System.Numerics;

namespace Covershot.Engine.Input;

/// <summary>This frame's touches, keys, named axes and buttons.</summary>
/// <remarks>
/// A backend or a test feeds events at any time (<see cref="PointerDown"/>, <see cref="KeyDown"/>…); the engine
/// turns them into this frame's state at the start of each frame. The pointer is touch 0 and takes at most one
/// phase change per frame, so a press and release within one frame still shows Began, then Ended a frame later.
/// A key likewise changes at most once a frame: a tap within one frame is down for a frame, and the events wait
/// their turn in the order they came.
/// </remarks>
public sealed class InputSystem
{
    private const int KeyCount = (int)KeyCode.Mouse2 + 1;
    private const float MouseAxisScale = 0.1f;   // pixels to "Mouse X"/"Mouse Y" units
    private const float AxisSpeed = 3f;          // "Horizontal"/"Vertical" ramp, units per second

    // Room for a frame's presses, moves and releases: the first press does not grow it.
    private readonly Queue<PointerEvent> pointerEvents = new(16);
    private readonly bool[] keysHeld = new bool[KeyCount];       // as the events left them
    private readonly bool[] keysNow = new bool[KeyCount];        // this frame
    private readonly bool[] keysBefore = new bool[KeyCount];     // previous frame
    private readonly bool[] keysChanged = new bool[KeyCount];    // by this frame's events
    private readonly Queue<(KeyCode Key, bool Down)> keyEvents = new();

    private bool touchActive;
    private Touch touch;
    private Vector2 pointerPosition;
    private Vector2 mouseDelta;
    private float horizontal;
    private float vertical;

    public int TouchCount => touchActive ? 1 : 0;

    /// <summary>The pointer's position in screen pixels, bottom-left origin.</summary>
    public Vector2 MousePosition => pointerPosition;

    public Touch GetTouch(int index)
    {
        if (index != 0 || !touchActive) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches.");
        return touch;
    }

    public bool GetKey(KeyCode key) => keysNow[(int)key];

    public bool GetKeyDown(KeyCode key) => keysNow[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(KeyCode key) => !keysNow[(int)key] && keysBefore[(int)key];

    public bool GetMouseButton(int button) => GetKey(MouseKey(button));

    public bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));

    public bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));

    /// <summary>"Mouse X", "Mouse Y" (pointer movement), "Horizontal", "Vertical" (keys, ramped).</summary>
    public float GetAxis(string name) => name switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => GetAxisRaw(name),
    };

    public float GetAxisRaw(string name) => name switch
    {
        "Mouse X" => mouseDelta.X * MouseAxisScale,
        "Mouse Y" => mouseDelta.Y * MouseAxisScale,
        "Horizontal" => KeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow),
        "Vertical" => KeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow),
        _ => throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name)),
    };

    /// <summary>"Fire1", "Fire2", "Fire3", "Jump".</summary>
    public bool GetButton(string name) => ButtonKeys(name, out KeyCode a, out KeyCode b) && (GetKey(a) || GetKey(b));

    public bool GetButtonDown(string name) => ButtonKeys(name, out KeyCode a, out KeyCode b) && (GetKeyDown(a) || GetKeyDown(b));

    public bool GetButtonUp(string name) => ButtonKeys(name, out KeyCode a, out KeyCode b) && (GetKeyUp(a) || GetKeyUp(b));

    public void PointerDown(Vector2 position) => pointerEvents.Enqueue(new PointerEvent(PointerKind.Down, position));

    public void PointerMove(Vector2 position) => pointerEvents.Enqueue(new PointerEvent(PointerKind.Move, position));

    public void PointerUp(Vector2 position) => pointerEvents.Enqueue(new PointerEvent(PointerKind.Up, position));

    /// <summary>The pointer left the window or the press was taken away: the touch ends as cancelled.</summary>
    public void PointerCancel() => pointerEvents.Enqueue(new PointerEvent(PointerKind.Cancel, pointerPosition));

    public void KeyDown(KeyCode key) => keyEvents.Enqueue((key, true));

    public void KeyUp(KeyCode key) => keyEvents.Enqueue((key, false));

    /// <summary>Turns the events since the last frame into this frame's state.</summary>
    internal void BeginFrame(float unscaledDeltaTime)
    {
        Array.Copy(keysNow, keysBefore, KeyCount);
        Array.Clear(keysChanged);
        // A second change of a key waits for the next frame, and so does everything after it.
        while (keyEvents.TryPeek(out var e) && !(keysChanged[(int)e.Key] && keysHeld[(int)e.Key] != e.Down))
        {
            keyEvents.Dequeue();
            keysChanged[(int)e.Key] |= keysHeld[(int)e.Key] != e.Down;
            keysHeld[(int)e.Key] = e.Down;
        }
        Array.Copy(keysHeld, keysNow, KeyCount);
        AdvancePointer();
        horizontal = Ramp(horizontal, GetAxisRaw("Horizontal"), unscaledDeltaTime);
        vertical = Ramp(vertical, GetAxisRaw("Vertical"), unscaledDeltaTime);
    }

    private void AdvancePointer()
    {
        Vector2 before = pointerPosition;
        if (touchActive && touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) touchActive = false;

        if (!touchActive)
        {
            // Moves of a pointer that is up only move the mouse; a press starts the touch and waits for next frame.
            while (pointerEvents.TryDequeue(out PointerEvent e))
            {
                pointerPosition = e.Position;
                if (e.Kind != PointerKind.Down) continue;
                touchActive = true;
                touch = new Touch(0, e.Position, Vector2.Zero, TouchPhase.Began);
                break;
            }
        }
        else
        {
            TouchPhase phase = TouchPhase.Stationary;
            while (pointerEvents.TryDequeue(out PointerEvent e))
            {
                pointerPosition = e.Position;
                if (e.Kind == PointerKind.Up) { phase = TouchPhase.Ended; break; }
                if (e.Kind == PointerKind.Cancel) { phase = TouchPhase.Canceled; break; }
            }
            Vector2 delta = pointerPosition - touch.Position;
            if (phase == TouchPhase.Stationary && delta != Vector2.Zero) phase = TouchPhase.Moved;
            touch = new Touch(0, pointerPosition, delta, phase);
        }
        mouseDelta = pointerPosition - before;
        // The pointer's button is Mouse0 as well, so desktop controls see the same press.
        bool held = touchActive && touch.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        keysNow[(int)KeyCode.Mouse0] = held || keysHeld[(int)KeyCode.Mouse0];
    }

    private float KeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float value = 0f;
        if (GetKey(plus) || GetKey(plusAlt)) value += 1f;
        if (GetKey(minus) || GetKey(minusAlt)) value -= 1f;
        return value;
    }

    private static float Ramp(float current, float target, float deltaTime)
    {
        // Snap through zero when the direction flips.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        float step = AxisSpeed * deltaTime;
        return MathF.Abs(target - current) <= step ? target : current + (MathF.Sign(target - current) * step);
    }

    private static bool ButtonKeys(string name, out KeyCode a, out KeyCode b)
    {
        (a, b) = name switch
        {
            "Fire1" => (KeyCode.Mouse0, KeyCode.LeftControl),
            "Fire2" => (KeyCode.Mouse1, KeyCode.LeftAlt),
            "Fire3" => (KeyCode.Mouse2, KeyCode.LeftShift),
            "Jump" => (KeyCode.Space, KeyCode.Space),
            _ => throw new ArgumentException($"Input button '{name}' is not set up.", nameof(name)),
        };
        return true;
    }

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2."),
    };

    private enum PointerKind
    {
        Down,
        Move,
        Up,
        Cancel,
    }

    private readonly record struct PointerEvent(PointerKind Kind, Vector2 Position);
}
