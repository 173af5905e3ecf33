using System.Runtime.InteropServices;

namespace Covershot.Engine.Raylib.Tests;

/// <summary>Real mouse and key events on the test's X display, through the XTest extension on a second connection.</summary>
internal sealed partial class FakeX11Input : IDisposable
{
    private const ulong SpaceKeysym = 0x20;
    private const ulong EscapeKeysym = 0xff1b;
    private const ulong F11Keysym = 0xffc8;

    private readonly IntPtr display;

    public FakeX11Input()
    {
        display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("The test's X display does not answer.");
    }

    /// <summary>Moves the pointer to screen pixel (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void MoveTo(int x, int y) => Send(XTestFakeMotionEvent(display, 0, x, y, 0));

    /// <summary>Button 1 left, 2 middle, 3 right.</summary>
    public void Button(int button, bool down) => Send(XTestFakeButtonEvent(display, (uint)button, down ? 1 : 0, 0));

    public void Space(bool down) => Key(SpaceKeysym, down);

    public void Escape(bool down) => Key(EscapeKeysym, down);

    public void F11(bool down) => Key(F11Keysym, down);

    private void Key(ulong keysym, bool down) => Send(XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down ? 1 : 0, 0));

    // XSync: the server has handled the event before the window's next poll.
    private void Send(int ok)
    {
        if (ok == 0) throw new InvalidOperationException("XTest refused the event.");
        _ = XSync(display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
