using System.Runtime.InteropServices;

namespace Covershot.Engine.Raylib;

/// <summary>Whether an X display can be reached: opening a window without one kills the process instead of failing.</summary>
public static partial class X11Display
{
    /// <returns>Null when a display answers, else one line saying why there is none.</returns>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        IntPtr handle;
        try
        {
            handle = XOpenDisplay(null);
        }
        catch (DllNotFoundException)
        {
            return "no X11 library (libX11.so.6) is installed, so no window can be opened";
        }
        if (handle == IntPtr.Zero)
            return display.Length == 0
                ? "no display: DISPLAY is not set (run under xvfb-run, or use --headless)"
                : $"the display '{display}' cannot be reached (run under xvfb-run, or use --headless)";
        _ = XCloseDisplay(handle);
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    internal static partial int XCloseDisplay(IntPtr display);
}
