using System.Text;

namespace Covershot.Engine.Storage;

/// <summary>Replaces one file whole, again and again, as <see cref="AtomicFile"/> does, making nothing per write.</summary>
/// <remarks>
/// The names are made once. On Linux the temporary file is written, flushed to disk and renamed over the old one
/// through the system calls themselves; a step that fails there (or any other system) goes the managed way, which
/// then succeeds or fails with its own exception and leaves no temporary file behind.
/// </remarks>
public sealed class AtomicFileWriter
{
    private readonly byte[]? nativePath;
    private readonly byte[]? nativeTemporaryPath;
    private bool nativeFailed;

    public AtomicFileWriter(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        TemporaryPath = AtomicFile.TemporaryPathOf(path);
        // The managed classes refuse a name with a NUL in it; the C library would cut it there.
        if (!LinuxFileCalls.Available || path.Contains('\0')) return;
        nativePath = NullTerminated(Path);
        nativeTemporaryPath = NullTerminated(TemporaryPath);
    }

    public string Path { get; }

    public string TemporaryPath { get; }

    /// <summary>Writes <paramref name="content"/> to <see cref="Path"/>, replacing what was there.</summary>
    /// <exception cref="IOException">The write failed; no temporary file is left behind.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refused the write; no temporary file is left behind.</exception>
    public void Replace(ReadOnlySpan<byte> content)
    {
        if (!nativeFailed && nativePath is not null && TryReplaceNatively(content)) return;
        AtomicFile.Replace(Path, TemporaryPath, content);
    }

    private unsafe bool TryReplaceNatively(ReadOnlySpan<byte> content)
    {
        try
        {
            fixed (byte* final = nativePath, temporary = nativeTemporaryPath, bytes = content)
            {
                int file = LinuxFileCalls.Open(temporary, LinuxFileCalls.WriteOnly | LinuxFileCalls.Create | LinuxFileCalls.Truncate | LinuxFileCalls.CloseOnExec, LinuxFileCalls.CreateMode);
                if (file < 0) return false;
                // Locked like a managed stream that shares nothing, so a second writer is refused the same way.
                bool written = LinuxFileCalls.Lock(file, LinuxFileCalls.LockExclusive | LinuxFileCalls.LockNonBlocking) == 0
                    && WriteAll(file, bytes, content.Length)
                    && LinuxFileCalls.FlushToDisk(file) == 0;
                written &= LinuxFileCalls.Close(file) == 0;
                return written && LinuxFileCalls.Rename(temporary, final) == 0;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeFailed = true;   // a C library without these names: the managed way from now on
            return false;
        }
    }

    private static unsafe bool WriteAll(int file, byte* bytes, int count)
    {
        int done = 0;
        while (done < count)
        {
            nint n = LinuxFileCalls.Write(file, bytes + done, (nuint)(count - done));
            if (n <= 0) return false;
            done += (int)n;
        }
        return true;
    }

    private static byte[] NullTerminated(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }
}
