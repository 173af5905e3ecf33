/*
 * Runs a throwaway dbus-daemon for tests that need a session bus. Callers pass the path found by
 * Daemon to Start, connect through Address, and must call Dispose, since the daemon runs detached
 * and would outlive the test.
 */
using System.Diagnostics;

namespace Covershot.Platform.Tests.Notifications;

/// <summary>A D-Bus session bus of the test's own, started with dbus-daemon and stopped at the end.</summary>
internal sealed class PrivateSessionBus : IDisposable
{
    /// <summary>
    /// Id of the forked daemon as it printed it, not of the process Start launched, which has
    /// exited by then.
    /// </summary>
    private readonly int pid;

    private PrivateSessionBus(string address, int pid)
    {
        Address = address;
        this.pid = pid;
    }

    public string Address { get; }

    /// <summary>dbus-daemon on the PATH, or null.</summary>
    public static string? Daemon() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "dbus-daemon")).FirstOrDefault(File.Exists);

    public static PrivateSessionBus Start(string daemon)
    {
        var start = new ProcessStartInfo(daemon)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Both prints go to descriptor 1, the redirected standard output, so the address and then
        // the id can be read below as two lines.
        foreach (string arg in new[] { "--session", "--fork", "--nopidfile", "--print-address=1", "--print-pid=1" }) start.ArgumentList.Add(arg);
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start");
        string address = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no address");
        string pidLine = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon printed no process id");
        // Returns while the bus keeps running: with --fork, the launched process exits and its
        // child serves the bus.
        process.WaitForExit();
        return new PrivateSessionBus(address.Trim(), int.Parse(pidLine.Trim(), System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            using Process daemon = Process.GetProcessById(pid);
            // Kill only requests the end; the wait below keeps Dispose from returning while the
            // bus still runs.
            daemon.Kill();
            daemon.WaitForExit();
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
    }
}
