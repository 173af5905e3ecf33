/*
 * Checks on Linux that opening a web address passes it unchanged to the system opener, using a
 * fake xdg-open script placed first on the PATH.
 */
using System.Runtime.Versioning;

namespace Covershot.Engine.Raylib.Tests;

public sealed class BrowserTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-browser-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact, SupportedOSPlatform("linux")]
    public void An_address_reaches_the_system_opener_as_one_argument_never_through_a_shell()
    {
        // A stand-in xdg-open that writes down its arguments, one per line.
        string record = Path.Combine(folder, "args.txt");
        string opener = Path.Combine(folder, "xdg-open");
        // The script writes to a temporary name and then renames it, so the record is complete as
        // soon as it exists and the wait below cannot read half of it.
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string? path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", folder + ":" + path);
        try
        {
            using var session = new WindowSession();
            // The characters &, $( ) and ; would split the address or run a command if a shell
            // read it.
            string address = "https://example.com/shop?item=1&then=$(touch%20pwned);rm";

            Assert.True(session.Runtime.OpenUrl(address));
            Assert.False(session.Runtime.OpenUrl("file:///etc/passwd"));

            // The opener is a child process: give it a bounded while to write its record.
            for (int i = 0; i < 200 && !File.Exists(record); i++) Thread.Sleep(50);
            // One matching line proves a single argument, since the script writes a line for each.
            // The wait before it lasts at most 200 × 50 ms, or 10 seconds.
            Assert.Equal([address], File.ReadAllLines(record));
            Assert.False(File.Exists(Path.Combine(folder, "pwned")));
        }
        finally
        {
            // PATH belongs to the whole process, so it is restored even when an assertion fails.
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }
}
