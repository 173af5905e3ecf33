using System.Runtime.InteropServices;

namespace Covershot.Engine.Raylib;

/// <summary>Every press and release of the mouse buttons, in order, read from the X server's raw input events.</summary>
/// <remarks>
/// raylib keeps one button state per frame, so a press and release between two frames (a touchpad tap, a quick click)
/// never shows there. The X input extension sends raw button events to any client that asks on the root window; this
/// reads them on its own connection. They are the whole screen's: the caller counts them only while the pointer is
/// over the window.
/// </remarks>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int MiddleButton = 2;
    private const int RightButton = 3;
    private const int XEventSize = 192;

    private readonly IntPtr display;
    private readonly int opcode;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Null where there is no X display or its server lacks raw input events (version 2.1 or later).</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux()) return null;
        IntPtr display;
        try
        {
            display = X11Display.XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero) return null;
        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return Fail(display);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || (major * 100) + minor < 201) return Fail(display);
            byte* mask = stackalloc byte[3];
            mask[0] = 0;
            mask[1] = 1 << (XiRawButtonPress - 8);
            mask[2] = 1 << (XiRawButtonRelease - 16);
            var selection = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 3, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return Fail(display);
            _ = XSync(display, 0);
            return new X11ButtonEvents(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return Fail(display);   // no libXi
        }
        catch (EntryPointNotFoundException)
        {
            return Fail(display);
        }
    }

    /// <summary>Appends the left button's presses (true) and releases (false) since the last read, oldest first, and
    /// those of the middle (2) and right (3) buttons to <paramref name="others"/>.</summary>
    public void Read(List<bool> into, List<(int Button, bool Down)> others)
    {
        byte* e = stackalloc byte[XEventSize];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, e);
            // An XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48 (64-bit Linux).
            if (*(int*)e != GenericEvent || *(int*)(e + 32) != opcode || XGetEventData(display, e) == 0) continue;
            int type = *(int*)(e + 36);
            byte* data = *(byte**)(e + 48);
            // An XIRawEvent: detail (the button) at 56.
            int button = data is null ? 0 : *(int*)(data + 56);
            if (type is XiRawButtonPress or XiRawButtonRelease)
            {
                if (button == LeftButton) into.Add(type == XiRawButtonPress);
                else if (button is MiddleButton or RightButton) others.Add((button, type == XiRawButtonPress));
            }
            XFreeEventData(display, e);
        }
    }

    public void Dispose() => _ = X11Display.XCloseDisplay(display);

    private static X11ButtonEvents? Fail(IntPtr display)
    {
        _ = X11Display.XCloseDisplay(display);
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, ulong window, EventMask* masks, int count);
}
