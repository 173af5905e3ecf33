namespace Covershot.Engine.Diagnostics;

/// <summary>Appends lines to a file capped like every log of the game: past its limit it is kept as "name.1" and a new one begun.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultLimitBytes = RotatingLogFile.DefaultLimitBytes;

    private readonly RotatingLogFile file;

    public FileLogSink(string path, long limitBytes = DefaultLimitBytes) => file = new RotatingLogFile(path, limitBytes);

    public string Path => file.Path;

    public void Write(LogLevel level, string line) => file.WriteLine(line);

    public void Write(LogLevel level, ReadOnlySpan<char> line) => file.WriteLine(line);

    public void Dispose() => file.Dispose();
}
