namespace Covershot.Engine.Diagnostics;

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);

    /// <summary>The line in the log's own buffer, valid only during the call.</summary>
    /// <remarks>A sink that keeps lines as strings gets them through <see cref="Write(LogLevel, string)"/>; one that writes
    /// them out implements this to make no string.</remarks>
    void Write(LogLevel level, ReadOnlySpan<char> line) => Write(level, line.ToString());
}
