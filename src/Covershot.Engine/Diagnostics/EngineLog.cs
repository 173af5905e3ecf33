namespace Covershot.Engine.Diagnostics;

/// <summary>Information, warning and error lines, written to every sink.</summary>
/// <remarks>
/// Lines read "2026-01-31T12:00:00.000Z error: text". Thread-safe: the ads thread logs too. An interpolated message
/// is formatted into a reused buffer (<see cref="LogMessageHandler"/>) and the line is put together in another, so a
/// line whose holes are strings, numbers, bools or enums costs no allocation on its way to a span-writing sink.
/// </remarks>
public sealed class EngineLog : IDisposable
{
    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;
    private char[] line = new char[256];

    public EngineLog(Func<DateTime>? utcNow = null) => this.utcNow = utcNow ?? (() => DateTime.UtcNow);

    /// <summary>Lines written at error level so far.</summary>
    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public EngineLog AddSink(ILogSink sink)
    {
        lock (gate) sinks.Add(sink);
        return this;
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Info(ref LogMessageHandler message) => Write(LogLevel.Info, ref message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Warning(ref LogMessageHandler message) => Write(LogLevel.Warning, ref message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(ref LogMessageHandler message) => Write(LogLevel.Error, ref message);

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ref LogMessageHandler message)
    {
        Write(level, message.Text);
        message.Release();
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        DateTime now = utcNow();
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            ReadOnlySpan<char> text = Compose(now, level, message);
            foreach (ILogSink sink in sinks) sink.Write(level, text);
        }
    }

    // Under the gate: the line buffer is shared by every thread that logs.
    private ReadOnlySpan<char> Compose(DateTime now, LogLevel level, ReadOnlySpan<char> message)
    {
        string name = LevelName(level);
        int written;
        while (!now.TryFormat(line, out written, TimeFormat, null)) line = new char[line.Length * 2];
        int size = written + 1 + name.Length + 2 + message.Length;
        if (size > line.Length)
        {
            var larger = new char[Math.Max(size, line.Length * 2)];
            line.AsSpan(0, written).CopyTo(larger);
            line = larger;
        }
        Span<char> rest = line.AsSpan(written);
        rest[0] = ' ';
        name.CopyTo(rest[1..]);
        rest = rest[(1 + name.Length)..];
        ": ".CopyTo(rest);
        message.CopyTo(rest[2..]);
        return line.AsSpan(0, size);
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    public void Dispose()
    {
        lock (gate)
        {
            foreach (ILogSink sink in sinks)
                if (sink is IDisposable disposable) disposable.Dispose();
            sinks.Clear();
        }
    }
}
