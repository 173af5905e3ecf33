namespace Covershot.Engine.Tests.Storage;

/// <summary>A test of file permissions: skipped when run as root, whom permissions do not stop.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
            Skip = "run as root (or on Windows), where a file's mode does not stop its owner from reading it; the refused read is stood in for by A_file_that_cannot_be_read_is_kept_aside_like_a_corrupt_one";
    }
}
