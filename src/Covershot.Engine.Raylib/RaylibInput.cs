using System.Numerics;
using Covershot.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Covershot.Engine.Raylib;

/// <summary>Turns the window's mouse and keyboard into the engine's input events, once per frame after raylib polled them.</summary>
/// <remarks>
/// The left button is touch 0 in picture pixels (bottom-left origin, bars excluded); leaving the window while it is
/// held cancels the touch. Right and middle buttons are Mouse1 and Mouse2.
/// </remarks>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] Keys = BuildKeys();

    private readonly X11ButtonEvents? buttons = X11ButtonEvents.TryOpen();
    private readonly List<bool> changes = [];
    private bool held;
    private bool cancelled;
    private Vector2 last = new(float.NaN);

    /// <summary>Feeds this frame's changes to <paramref name="input"/>; <paramref name="picture"/> is where the picture sits in the window.</summary>
    /// <returns>The keys the window itself acts on: Esc (pause) and F11 (full screen).</returns>
    public (bool Pause, bool ToggleFullscreen) Poll(InputSystem input, Rectangle picture, int pictureWidth, int pictureHeight)
    {
        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, code) = Keys[i];
            if (IsKeyPressed(key)) input.KeyDown(code);
            if (IsKeyReleased(key)) input.KeyUp(code);
        }

        Vector2 mouse = GetMousePosition();
        var p = new Vector2(
            (mouse.X - picture.X) * pictureWidth / picture.Width,
            pictureHeight - ((mouse.Y - picture.Y) * pictureHeight / picture.Height));
        bool moved = p != last;
        last = p;
        changes.Clear();
        if (buttons is not null)
        {
            buttons.Read(changes);
        }
        else
        {
            // Without the X server's button events only raylib's per-frame state is known: a click within one frame is lost.
            if (IsMouseButtonPressed(MouseButton.Left)) changes.Add(true);
            else if (held && !IsMouseButtonDown(MouseButton.Left)) changes.Add(false);
        }
        FeedLeftButton(input, changes, p, moved, IsCursorOnScreen());

        Button(input, MouseButton.Right, KeyCode.Mouse1);
        Button(input, MouseButton.Middle, KeyCode.Mouse2);
        // raylib's queue of pressed keys keeps a press that was released within the same frame, which IsKeyPressed misses.
        bool pause = false, fullscreen = false;
        for (KeyboardKey key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            pause |= key == KeyboardKey.Escape;
            fullscreen |= key == KeyboardKey.F11;
        }
        return (pause, fullscreen);
    }

    /// <summary>Hands the left button's presses and releases since the last frame to <paramref name="input"/> in order, each at the pointer's position <paramref name="p"/>.</summary>
    /// <remarks>
    /// A press counts only over the window; a release counts for a press that is still held (also outside the window).
    /// Leaving the window while held cancels the touch and its release is then dropped.
    /// </remarks>
    internal void FeedLeftButton(InputSystem input, List<bool> presses, Vector2 p, bool moved, bool overWindow)
    {
        if (moved && !(held && cancelled)) input.PointerMove(p);
        for (int i = 0; i < presses.Count; i++)
        {
            if (presses[i])
            {
                if (held || !overWindow) continue;
                held = true;
                cancelled = false;
                input.PointerDown(p);
            }
            else if (held)
            {
                held = false;
                if (!cancelled) input.PointerUp(p);
            }
        }
        if (held && !cancelled && !overWindow)
        {
            cancelled = true;
            input.PointerCancel();
        }
    }

    public void Dispose() => buttons?.Dispose();

    private static void Button(InputSystem input, MouseButton button, KeyCode code)
    {
        if (IsMouseButtonPressed(button)) input.KeyDown(code);
        if (IsMouseButtonReleased(button)) input.KeyUp(code);
    }

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.Period, KeyCode.Period),
        };
        for (int i = 0; i < 10; i++) keys.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) keys.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) keys.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return [.. keys];
    }
}
