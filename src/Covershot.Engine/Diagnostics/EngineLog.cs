namespace Covershot.Engine.Diagnostics;

/// <summary>Information, warning and error lines, written to every sink.</summary>
/// <remarks>Lines read "2026-01-31T12:00:00.000Z error: text". Thread-safe: the ads thread logs too.</remarks>
public sealed class EngineLog : IDisposable
{
    private readonly List<ILogSink> sinks = [];
    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;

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

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        string line = $"{utcNow():yyyy-MM-ddTHH:mm:ss.fffZ} {LevelName(level)}: {message}";
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            else if (level == LogLevel.Warning) WarningCount++;
            foreach (ILogSink sink in sinks) sink.Write(level, line);
        }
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
