namespace Covershot.Engine.Diagnostics;

/// <summary>Writes lines to standard error, from a chosen level up.</summary>
public sealed class StandardErrorSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level >= minimum) Console.Error.WriteLine(line);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> line)
    {
        if (level >= minimum) Console.Error.WriteLine(line);
    }
}
