namespace Covershot.Engine.Diagnostics;

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
