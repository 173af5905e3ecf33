using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Covershot.Engine.Raylib;

/// <summary>A private virtual X display for tests and benchmarks: started on a free number, pointed at by DISPLAY, stopped on dispose.</summary>
/// <remarks>
/// Xvfb runs with -terminate and this process holds a connection, so the server also goes when this process dies.
/// DISPLAY is set in the C library too: native code never sees <see cref="Environment.SetEnvironmentVariable(string, string)"/>.
/// </remarks>
public sealed partial class XvfbDisplay : IDisposable
{
    private readonly Process process;
    private readonly string? previousDisplay;
    private IntPtr connection;

    private XvfbDisplay(Process process, string display, string? previousDisplay)
    {
        this.process = process;
        this.previousDisplay = previousDisplay;
        Display = display;
    }

    /// <summary>The display's name, for example ":3".</summary>
    public string Display { get; }

    /// <summary>Whether the Xvfb program is on the PATH.</summary>
    public static bool IsInstalled() => FindProgram("Xvfb") is not null;

    /// <summary>Starts Xvfb and points DISPLAY at it, waiting at most <paramref name="timeout"/> for it to answer.</summary>
    public static XvfbDisplay Start(TimeSpan timeout)
    {
        string program = FindProgram("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb).");
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in (string[])["-displayfd", "1", "-terminate", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]) info.ArgumentList.Add(arg);
        Process process = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        Task<string?> line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || string.IsNullOrWhiteSpace(line.Result))
        {
            Kill(process);
            throw new InvalidOperationException($"Xvfb did not report a display within {timeout.TotalSeconds:0} s.");
        }
        string display = ":" + line.Result.Trim();
        var xvfb = new XvfbDisplay(process, display, Environment.GetEnvironmentVariable("DISPLAY"));
        xvfb.Point(display);
        xvfb.connection = X11Display.XOpenDisplay(display);
        if (xvfb.connection == IntPtr.Zero)
        {
            xvfb.Dispose();
            throw new InvalidOperationException($"Xvfb on {display} does not answer.");
        }
        return xvfb;
    }

    private void Point(string? display)
    {
        if (display is null) _ = unsetenv("DISPLAY");
        else _ = setenv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
    }

    public void Dispose()
    {
        if (connection != IntPtr.Zero)
        {
            _ = X11Display.XCloseDisplay(connection);
            connection = IntPtr.Zero;
        }
        Point(previousDisplay);
        Kill(process);
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                _ = kill(process.Id, 15);   // SIGTERM: Xvfb removes its socket and lock file
                if (!process.WaitForExit(5000)) process.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }

    private static string? FindProgram(string name)
    {
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [LibraryImport("libc")]
    private static partial int kill(int pid, int signal);
}
