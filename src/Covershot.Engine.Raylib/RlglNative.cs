using System.Runtime.InteropServices;

namespace Covershot.Engine.Raylib;

/// <summary>rlgl functions whose Raylib-cs binding does not match the native library.</summary>
internal static partial class RlglNative
{
    /// <summary>glBlitFramebuffer from the bound read framebuffer to the bound draw one, nearest filtering; corners, not sizes.</summary>
    /// <remarks>Raylib-cs 7.0.2 declares it without parameters; raylib 5.5 takes these nine.</remarks>
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    public static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
