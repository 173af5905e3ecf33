namespace Covershot.Engine.Storage;

/// <summary>Replaces a file whole: the bytes go to a temporary file beside it, flushed to disk, which is then renamed
/// over the old one, so a crash at any moment leaves the old file or the new one, never a part.</summary>
/// <remarks>A file replaced often (on every change) is better served by an <see cref="AtomicFileWriter"/>, which makes nothing per write.</remarks>
public static class AtomicFile
{
    // The writer of the file replaced last: a caller that saves one file again and again makes its names once.
    private static AtomicFileWriter? last;

    /// <summary>Writes <paramref name="content"/> from its start to <paramref name="path"/>, replacing what was there.</summary>
    /// <exception cref="IOException">The write failed; no temporary file is left behind.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refused the write; no temporary file is left behind.</exception>
    public static void Replace(string path, MemoryStream content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        AtomicFileWriter? writer = Volatile.Read(ref last);
        if (writer is null || writer.Path != path) Volatile.Write(ref last, writer = new AtomicFileWriter(path));
        writer.Replace(content.TryGetBuffer(out ArraySegment<byte> exposed) ? exposed : content.ToArray());
    }

    /// <summary>Where the new bytes wait before they are renamed over <paramref name="path"/>.</summary>
    internal static string TemporaryPathOf(string path) => path + ".tmp";

    internal static void Replace(string path, string temporary, ReadOnlySpan<byte> content)
    {
        try
        {
            // Unbuffered, in one write: the bytes are all in memory already.
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(content);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(temporary);
            throw;
        }
    }

    // The write has already failed: a temporary file that cannot be removed either changes nothing more.
    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
