using System.Text;

namespace Covershot.Engine.Diagnostics;

/// <summary>Appends lines to a file; a file grown past its limit is kept as "name.1" and a new one begun.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultLimitBytes = 4 * 1024 * 1024;

    private readonly StreamWriter writer;

    public FileLogSink(string path, long limitBytes = DefaultLimitBytes)
    {
        Path = path;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > limitBytes) File.Move(path, path + ".1", overwrite: true);
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
        {
            AutoFlush = true,   // a crash must not swallow the lines that explain it
        };
    }

    public string Path { get; }

    public void Write(LogLevel level, string line) => writer.WriteLine(line);

    public void Dispose() => writer.Dispose();
}
