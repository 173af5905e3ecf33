using System.Runtime.InteropServices;
using Raylib_cs;

namespace Covershot.Engine.Raylib;

/// <summary>A multisampled framebuffer the picture is drawn into, resolved into the picture's texture after each frame: smooth edges.</summary>
/// <remarks>
/// raylib makes multisampled buffers only for the window itself, and the game draws into a texture, so the buffers come
/// from OpenGL directly. <see cref="TryCreate"/> gives null where the context cannot (no OpenGL library, too few
/// samples, an incomplete framebuffer); the picture is then drawn as before, without smoothing.
/// </remarks>
internal sealed partial class MultisampleTarget : IDisposable
{
    private const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, Rgba8 = 0x8058, Depth24 = 0x81A6;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5, MaxSamples = 0x8D57;
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const uint RendererName = 0x1F01;

    /// <summary>Samples a pixel where the window's options leave it to the driver.</summary>
    public const int DefaultSamples = 4;

    private readonly uint framebuffer;
    private readonly uint color;
    private readonly uint depth;
    private readonly int width;
    private readonly int height;

    private MultisampleTarget(uint framebuffer, uint color, uint depth, int width, int height, int samples)
    {
        this.framebuffer = framebuffer;
        this.color = color;
        this.depth = depth;
        this.width = width;
        this.height = height;
        Samples = samples;
        // BeginTextureMode takes the framebuffer's id and the size from its texture; the texture itself is never sampled.
        Target = new RenderTexture2D { Id = framebuffer, Texture = new Texture2D { Width = width, Height = height } };
    }

    public int Samples { get; }

    /// <summary>What to pass to BeginTextureMode instead of the picture.</summary>
    public RenderTexture2D Target { get; }

    /// <summary>A target of <paramref name="samples"/> samples a pixel (fewer where the context's most is lower), or null where there can be none.</summary>
    /// <remarks>Null <paramref name="samples"/>: <see cref="DefaultSamples"/> on a graphics card, none on a software renderer.</remarks>
    public static MultisampleTarget? TryCreate(int width, int height, int? samples, Action<string> log)
    {
        try
        {
            if (samples is null && IsSoftware(out string renderer))
            {
                // Measured under Mesa's llvmpipe: 4 samples (and 2, which it rounds up) took a 540 x 960 frame from 6.7 to 13 ms.
                log($"No multisampling on the software renderer {renderer}: it would halve the frame rate.");
                return null;
            }
            int wanted = samples ?? DefaultSamples;
            if (wanted < 2) return null;
            samples = wanted;
            Rlgl.DrawRenderBatchActive();
            int most = 0;
            GetIntegerv(MaxSamples, ref most);
            samples = Math.Min(wanted, most);
            if (samples < 2)
            {
                log($"No multisampling: the OpenGL context offers {most} samples a pixel.");
                return null;
            }
            uint framebuffer = 0, color = 0, depth = 0;
            GenFramebuffers(1, ref framebuffer);
            GenRenderbuffers(1, ref color);
            GenRenderbuffers(1, ref depth);
            BindRenderbuffer(Renderbuffer, color);
            RenderbufferStorageMultisample(Renderbuffer, samples.Value, Rgba8, width, height);
            BindRenderbuffer(Renderbuffer, depth);
            RenderbufferStorageMultisample(Renderbuffer, samples.Value, Depth24, width, height);
            BindRenderbuffer(Renderbuffer, 0);
            BindFramebuffer(Framebuffer, framebuffer);
            FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
            FramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
            uint status = CheckFramebufferStatus(Framebuffer);
            BindFramebuffer(Framebuffer, 0);
            var target = new MultisampleTarget(framebuffer, color, depth, width, height, samples.Value);
            if (status == FramebufferComplete) return target;
            log($"No multisampling: the framebuffer of {samples} samples is incomplete (status 0x{status:X}).");
            target.Dispose();
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log($"No multisampling: {e.Message}");
            return null;
        }
    }

    private static bool IsSoftware(out string renderer)
    {
        renderer = Marshal.PtrToStringUTF8(GetString(RendererName)) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Averages the samples into <paramref name="picture"/>'s texture; call after EndTextureMode.</summary>
    public void ResolveInto(RenderTexture2D picture)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, picture.Id);
        RlglNative.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
    }

    public void Dispose()
    {
        uint f = framebuffer, c = color, d = depth;
        DeleteFramebuffers(1, ref f);
        DeleteRenderbuffers(1, ref c);
        DeleteRenderbuffers(1, ref d);
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(uint name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GetIntegerv(uint name, ref int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenFramebuffers")]
    private static partial void GenFramebuffers(int count, ref uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glGenRenderbuffers")]
    private static partial void GenRenderbuffers(int count, ref uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(uint target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindRenderbuffer")]
    private static partial void BindRenderbuffer(uint target, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glRenderbufferStorageMultisample")]
    private static partial void RenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    [LibraryImport("libGL.so.1", EntryPoint = "glFramebufferRenderbuffer")]
    private static partial void FramebufferRenderbuffer(uint target, uint attachment, uint renderbufferTarget, uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glCheckFramebufferStatus")]
    private static partial uint CheckFramebufferStatus(uint target);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteFramebuffers")]
    private static partial void DeleteFramebuffers(int count, ref uint id);

    [LibraryImport("libGL.so.1", EntryPoint = "glDeleteRenderbuffers")]
    private static partial void DeleteRenderbuffers(int count, ref uint id);
}
