/*
 * Stores each line with its level under one lock, which the readers take too.
 */
namespace Covershot.Engine.Diagnostics;

/// <summary>Keeps lines in memory, for tests and for showing recent lines.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = [];
    private readonly Lock gate = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        // A copy, so callers can enumerate it while other threads log.
        get { lock (gate) return [.. lines]; }
    }

    /// <summary>
    /// Span lines arrive here through the interface's default overload, already copied out of the
    /// log's reused buffer.
    /// </summary>
    public void Write(LogLevel level, string line)
    {
        lock (gate) lines.Add((level, line));
    }

    /// <summary>
    /// Matches that exact level only, case-sensitively, anywhere in the line.
    /// </summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (gate)
        {
            foreach (var (l, line) in lines)
                if (l == level && line.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }
}
