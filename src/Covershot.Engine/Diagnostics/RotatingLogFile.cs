using System.Text;

namespace Covershot.Engine.Diagnostics;

/// <summary>A file of lines with a size cap: the line that would take it past the cap first moves it to "name.1",
/// in place of the older one, and begins the file anew. So a log takes at most about twice its cap.</summary>
/// <remarks>
/// Lines are appended to what the file already holds and reach the operating system as they are written, so a crash
/// keeps the lines that explain it; other processes may read the file meanwhile. A line is never split between the
/// two files. Thread-safe.
/// </remarks>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultLimitBytes = 4 * 1024 * 1024;

    /// <summary>Added to the name of the file that holds the older lines.</summary>
    public const string OlderSuffix = ".1";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private FileStream file;
    private long length;
    private byte[] encoded = new byte[256];

    public RotatingLogFile(string path, long limitBytes = DefaultLimitBytes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(limitBytes, 1);
        Path = path;
        LimitBytes = limitBytes;
        file = OpenForAppend(FileMode.Append);
        length = file.Length;
    }

    public string Path { get; }

    public long LimitBytes { get; }

    /// <summary>Appends <paramref name="utf8"/> and a line end.</summary>
    public void WriteLine(ReadOnlySpan<byte> utf8)
    {
        lock (gate)
        {
            Span<byte> line = Room(utf8.Length + 1);
            utf8.CopyTo(line);
            line[^1] = (byte)'\n';
            Append(line);
        }
    }

    /// <summary>Appends <paramref name="line"/> as UTF-8 and a line end.</summary>
    public void WriteLine(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        WriteLine(line.AsSpan());
    }

    /// <summary>Appends <paramref name="line"/> as UTF-8 and a line end.</summary>
    public void WriteLine(ReadOnlySpan<char> line)
    {
        lock (gate)
        {
            Span<byte> bytes = Room(Utf8.GetByteCount(line) + 1);
            Utf8.GetBytes(line, bytes);
            bytes[^1] = (byte)'\n';
            Append(bytes);
        }
    }

    // The line and its end in one buffer, kept from line to line.
    private Span<byte> Room(int size)
    {
        if (size > encoded.Length) encoded = new byte[Math.Max(size, encoded.Length * 2)];
        return encoded.AsSpan(0, size);
    }

    // The file is unbuffered: a line reaches the system in one write, as it is written.
    private void Append(ReadOnlySpan<byte> line)
    {
        if (length > 0 && length + line.Length > LimitBytes) Rotate();
        file.Write(line);
        length += line.Length;
    }

    private void Rotate()
    {
        file.Dispose();
        FileMode mode = FileMode.Append;
        try
        {
            File.Move(Path, Path + OlderSuffix, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The older lines have nowhere to go (the file vanished, or "name.1" is a folder): the cap still holds.
            mode = FileMode.Create;
        }
        file = OpenForAppend(mode);
        length = file.Length;
    }

    private FileStream OpenForAppend(FileMode mode) => new(Path, mode, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }
}
