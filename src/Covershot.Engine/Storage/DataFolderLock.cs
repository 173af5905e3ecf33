using System.Diagnostics.CodeAnalysis;

namespace Covershot.Engine.Storage;

/// <summary>Keeps a second game off a data folder: an exclusive lock on its "covershot.lock", held until disposed.</summary>
/// <remarks>
/// The lock is the operating system's, on the open file (on Linux .NET takes it with flock for an unshared open), so
/// it ends with the process however the process ends: a killed game leaves no stale lock behind. The empty file
/// itself stays and means nothing. (Setting DOTNET_SYSTEM_IO_DISABLEFILELOCKING turns such locks off.)
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "covershot.lock";

    private readonly FileStream file;

    private DataFolderLock(FileStream file) => this.file = file;

    public string Path => file.Name;

    /// <summary>Takes the lock of <paramref name="folder"/>, which must exist.</summary>
    /// <returns>True with the lock held; false with one line that says why it is not.</returns>
    public static bool TryAcquire(string folder, [NotNullWhen(true)] out DataFolderLock? held, [NotNullWhen(false)] out string? problem)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        held = null;
        try
        {
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            problem = null;
            return true;
        }
        catch (IOException e)
        {
            problem = $"The data folder {folder} is in use by another game (its lock {path} is held: {e.Message})";
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"The data folder {folder} cannot be locked ({path}: {e.Message})";
        }
        return false;
    }

    public void Dispose() => file.Dispose();
}
