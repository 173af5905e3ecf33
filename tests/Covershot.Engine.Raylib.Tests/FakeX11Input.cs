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

    /// <summary>The key of an X keysym: a character's code for printable keys ('.', 'r', '1').</summary>
    public void Key(ulong keysym, bool down) => Send(XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), down ? 1 : 0, 0));

    /// <summary>The colour shown at screen pixel (<paramref name="x"/>, <paramref name="y"/>), as the screen's root window holds it.</summary>
    public unsafe (int R, int G, int B) Pixel(int x, int y)
    {
        const int ZPixmap = 2;
        byte* image = XGetImage(display, XDefaultRootWindow(display), x, y, 1, 1, ulong.MaxValue, ZPixmap);
        if (image is null) throw new InvalidOperationException($"XGetImage failed at {x},{y}.");
        // An XImage (64-bit Linux): data at 16; a 24-bit screen keeps 32 bits a pixel, red in bits 16-23.
        uint pixel = **(uint**)(image + 16);
        // XDestroyImage is a macro over the image's own destroy function, at 96.
        _ = ((delegate* unmanaged<byte*, int>)*(IntPtr*)(image + 96))(image);
        return ((int)(pixel >> 16) & 0xff, (int)(pixel >> 8) & 0xff, (int)pixel & 0xff);
    }

    /// <summary>Asks every top-level window to close, as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public unsafe void CloseWindows()
    {
        IntPtr root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out IntPtr children, out uint count) == 0) throw new InvalidOperationException("XQueryTree failed.");
        ulong protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        ulong delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        // An XClientMessageEvent laid out in the 192 bytes of an XEvent (64-bit Linux).
        byte* e = stackalloc byte[192];
        for (int i = 0; i < count; i++)
        {
            ulong window = ((ulong*)children)[i];
            new Span<byte>(e, 192).Clear();
            *(int*)e = 33;                 // ClientMessage
            *(int*)(e + 16) = 1;           // send_event
            *(IntPtr*)(e + 24) = display;
            *(ulong*)(e + 32) = window;
            *(ulong*)(e + 40) = protocols; // message_type
            *(int*)(e + 48) = 32;          // format
            *(ulong*)(e + 56) = delete;    // data.l[0]
            _ = XSendEvent(display, window, 0, 0, e);
        }
        if (children != IntPtr.Zero) _ = XFree(children);
        _ = XSync(display, 0);
    }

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

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial byte* XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
