using System.Diagnostics;

namespace Covershot.Desktop.Tests;

/// <summary>Runs the built game executable in a process of its own, as a person or a script would.</summary>
internal static class CovershotProcess
{
    /// <returns>The exit code and everything written to standard output and standard error.</returns>
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        using Process process = Start(args);
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"covershot {string.Join(' ', args)} did not end within 2 minutes");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game with its standard output and standard error read through the process.</summary>
    public static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(GameLauncher).Assembly.Location);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }
}
