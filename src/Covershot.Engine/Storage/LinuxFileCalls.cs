using System.Runtime.InteropServices;

namespace Covershot.Engine.Storage;

/// <summary>The system calls of a file replacement, straight to the C library: the managed file classes make a stream,
/// a handle and path strings on every save.</summary>
/// <remarks>Flag values are those of x64 and arm64 Linux, the only systems it is used on.</remarks>
internal static unsafe partial class LinuxFileCalls
{
    public const int WriteOnly = 0x1;
    public const int Create = 0x40;
    public const int Truncate = 0x200;
    public const int CloseOnExec = 0x80000;

    /// <summary>rw-rw-rw- before the umask, as the managed classes create files.</summary>
    public const uint CreateMode = 0b110_110_110;

    public const int LockExclusive = 2;
    public const int LockNonBlocking = 4;

    private const string Library = "libc";

    public static bool Available { get; } =
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    [LibraryImport(Library, EntryPoint = "open")]
    public static partial int Open(byte* path, int flags, uint mode);

    [LibraryImport(Library, EntryPoint = "write")]
    public static partial nint Write(int descriptor, byte* bytes, nuint count);

    [LibraryImport(Library, EntryPoint = "fsync")]
    public static partial int FlushToDisk(int descriptor);

    [LibraryImport(Library, EntryPoint = "flock")]
    public static partial int Lock(int descriptor, int operation);

    [LibraryImport(Library, EntryPoint = "close")]
    public static partial int Close(int descriptor);

    [LibraryImport(Library, EntryPoint = "rename")]
    public static partial int Rename(byte* from, byte* to);
}
