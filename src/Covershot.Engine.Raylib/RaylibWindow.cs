using System.Diagnostics;
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Covershot.Engine.Raylib;

/// <summary>The game's desktop window: draws the engine's scene and interface, feeds it the mouse and keyboard, keeps the picture at 9:16.</summary>
/// <remarks>
/// The game is drawn at 540 x 960 into a texture that is scaled into the window with black bars; a window of exactly
/// that size is drawn into directly, with no texture to copy. Everything here runs on the thread that made the window
/// (the GL context lives there). Only one window exists at a time.
/// </remarks>
public sealed class RaylibWindow : IDisposable
{
    public const int PictureWidth = 540;
    public const int PictureHeight = 960;
    public const string Title = "Covershot";

    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private static int openWindows;

    private readonly EngineRuntime runtime;
    private readonly Func<UiDrawList?>? ui;
    private readonly RenderTexture2D picture;
    private readonly MultisampleTarget? multisample;
    private readonly FontSet fonts;
    private readonly PictureCache pictures = new();
    private readonly TextDrawer text = new();
    private readonly SceneRenderer scene;
    private readonly UiRenderer uiRenderer;
    private readonly RaylibInput input = new();
    private bool disposed;

    // The last picture went straight into the window's back buffer, which the next present shows.
    private bool drawnInWindow;

    /// <summary>Opens the window for <paramref name="runtime"/>; throws when there is no display to open it on.</summary>
    public RaylibWindow(EngineRuntime runtime, RaylibWindowOptions? options = null)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        options ??= new RaylibWindowOptions();
        string? problem = X11Display.Problem();
        if (problem is not null) throw new InvalidOperationException($"Cannot open the window: {problem}.");
        // raylib has one window and one GL context per process.
        if (Interlocked.Exchange(ref openWindows, 1) == 1) throw new InvalidOperationException("A window is already open; close it before opening another.");
        ui = options.Interface;

        RaylibLog.Install(runtime.Log);
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | (options.VSync ? ConfigFlags.VSyncHint : 0));
        InitWindow(Math.Max(1, options.WindowWidth), Math.Max(1, options.WindowHeight), Title);
        if (!IsWindowReady())
        {
            Volatile.Write(ref openWindows, 0);
            throw new InvalidOperationException("The window did not open (see the raylib lines in the log).");
        }
        SetWindowMinSize(PictureWidth / 2, PictureHeight / 2);
        SetExitKey(KeyboardKey.Null);   // Esc pauses the game instead of closing the window
        SetTargetFPS(Math.Max(0, options.TargetFps));

        picture = LoadRenderTexture(PictureWidth, PictureHeight);
        SetTextureFilter(picture.Texture, TextureFilter.Bilinear);
        multisample = MultisampleTarget.TryCreate(PictureWidth, PictureHeight, options.Multisample, runtime.Log.Info);
        fonts = new FontSet(runtime.Log.Warning);
        scene = new SceneRenderer(pictures, fonts, text);
        uiRenderer = new UiRenderer(pictures, fonts, text);
        runtime.Ui.TextMeasurer = new RaylibTextMeasurer(fonts);

        runtime.Screen.Width = PictureWidth;
        runtime.Screen.Height = PictureHeight;
        runtime.UrlOpener = OpenInBrowser;
        runtime.Log.Info($"Window open: {GetScreenWidth()}x{GetScreenHeight()}, OpenGL {Rlgl.GetVersion()}, {multisample?.Samples ?? 1} samples a pixel");
    }

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Meshes the last frame drew, over all cameras.</summary>
    public int MeshesDrawn => scene.MeshesDrawn;

    /// <summary>The window's top-left corner on the screen, in pixels.</summary>
    public Vector2 Position => GetWindowPosition();

    /// <summary>Where the picture sits in the window now, in window pixels.</summary>
    public Rectangle PictureArea
    {
        get
        {
            int w = GetScreenWidth(), h = GetScreenHeight();
            float s = MathF.Min(w / (float)PictureWidth, h / (float)PictureHeight);
            return new Rectangle((w - (PictureWidth * s)) / 2f, (h - (PictureHeight * s)) / 2f, PictureWidth * s, PictureHeight * s);
        }
    }

    /// <summary>One frame: input, the engine's frame of <paramref name="seconds"/>, drawing, and the picture to <paramref name="screenshotPath"/> when given.</summary>
    /// <remarks>A closed window asks the engine to quit with code 0 instead.</remarks>
    /// <returns>False when the screenshot could not be written (the log says why).</returns>
    public bool Frame(double seconds, string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (CloseRequested)
        {
            runtime.Quit(0);
            return true;
        }
        PollInput();
        runtime.Frame(seconds);
        // A screenshot's frame goes through the texture, so its file is the picture drawn at any window size.
        Render(inWindow: screenshotPath is null);
        bool saved = screenshotPath is null || SaveScreenshot(screenshotPath);
        Present();
        return saved;
    }

    /// <summary>Hands the mouse and keys polled at the last present to the engine.</summary>
    public void PollInput()
    {
        var (pause, fullscreen) = input.Poll(runtime.Input, PictureArea, PictureWidth, PictureHeight);
        if (pause) runtime.RequestPause();
        if (fullscreen) ToggleBorderlessWindowed();   // monitor-sized and borderless: mode switches suit portrait badly
    }

    /// <summary>Samples a pixel of the picture: 1 without multisampling.</summary>
    public int Samples => multisample?.Samples ?? 1;

    /// <summary>Draws the scene and the interface into the picture: through the multisampled buffer where there is one,
    /// else into the window itself when it is the picture's size.</summary>
    public void Render() => Render(inWindow: true);

    private void Render(bool inWindow)
    {
        drawnInWindow = multisample is null && inWindow && GetScreenWidth() == PictureWidth && GetScreenHeight() == PictureHeight;
        if (drawnInWindow) BeginDrawing();
        else BeginTextureMode(multisample?.Target ?? picture);
        scene.Draw(runtime.RenderWorld, PictureWidth, PictureHeight);
        UiDrawList? list = ui?.Invoke();
        if (list is not null && list.Count > 0) uiRenderer.Draw(list, PictureHeight);
        if (drawnInWindow) Rlgl.DrawRenderBatchActive();
        else
        {
            EndTextureMode();
            multisample?.ResolveInto(picture);
        }
    }

    /// <summary>Shows the picture in the window, scaled and centred between bars, and polls the window's events.</summary>
    public void Present() => Present(capture: false);

    /// <summary>Presents and returns the whole window's pixels as shown (RGBA, rows from the top), for the letterbox tests.</summary>
    internal byte[] PresentAndCapture() => Present(capture: true)!;

    private unsafe byte[]? Present(bool capture)
    {
        if (drawnInWindow)
        {
            // The picture is already in the back buffer: only the swap is left.
            byte[]? shown = capture ? ReadWindow() : null;
            drawnInWindow = false;
            EndDrawing();
            return shown;
        }
        Rectangle area = PictureArea;
        bool unscaled = area.Width == PictureWidth && area.Height == PictureHeight;
        byte[]? pixels = null;
        BeginDrawing();
        if (!unscaled || GetScreenWidth() != PictureWidth || GetScreenHeight() != PictureHeight) ClearBackground(Raylib_cs.Color.Black);
        if (unscaled)
        {
            // A pixel-for-pixel copy is far cheaper than a textured quad for a software GL.
            Rlgl.DrawRenderBatchActive();
            int x = (int)area.X, y = GetScreenHeight() - (int)area.Y - PictureHeight;
            Rlgl.BindFramebuffer(GlReadFramebuffer, picture.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            RlglNative.BlitFramebuffer(0, 0, PictureWidth, PictureHeight, x, y, x + PictureWidth, y + PictureHeight, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        }
        else
        {
            // Stored bottom-up: a negative source height turns it the right way.
            DrawTexturePro(picture.Texture, new Rectangle(0, 0, PictureWidth, -PictureHeight), area, Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        // Read before the swap: the back buffer is undefined after it.
        if (capture) pixels = ReadWindow();
        EndDrawing();
        return pixels;
    }

    private static byte[] ReadWindow()
    {
        Rlgl.DrawRenderBatchActive();
        return Pixels(LoadImageFromScreen());
    }

    private static unsafe byte[] Pixels(Image image)
    {
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        UnloadImage(image);
        return pixels;
    }

    /// <summary>The picture's pixels, RGBA, rows from the top.</summary>
    public byte[] CapturePixels() => Pixels(LoadPicture());

    // Where the last picture is: the window's back buffer (read before the swap), else the texture, stored bottom-up.
    private Image LoadPicture()
    {
        if (drawnInWindow)
        {
            Rlgl.DrawRenderBatchActive();
            return LoadImageFromScreen();
        }
        Image image = LoadImageFromTexture(picture.Texture);
        ImageFlipVertical(ref image);
        return image;
    }

    /// <summary>Writes the picture as a PNG; a failure is logged and returned, the game goes on.</summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Screenshot not written to {path}: {e.Message}");
            return false;
        }
        Image image = LoadPicture();
        bool written = ExportImage(image, path);
        UnloadImage(image);
        if (written) runtime.Log.Info($"Screenshot written to {path}");
        else runtime.Log.Error($"Screenshot not written to {path}: raylib could not write the PNG there.");
        return written;
    }

    private void OpenInBrowser(string address)
    {
        try
        {
            // The address is one argument of the program, never a shell command line.
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(address);
            using Process? process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            runtime.Log.Warning($"Could not open {address} in the browser: {e.Message}");
        }
    }

    /// <summary>Releases the GPU resources, then closes the window; the engine keeps running headless if asked to.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (runtime.UrlOpener == OpenInBrowser) runtime.UrlOpener = null;
        input.Dispose();
        scene.Dispose();
        pictures.Dispose();
        fonts.Dispose();
        multisample?.Dispose();
        UnloadRenderTexture(picture);
        CloseWindow();
        Volatile.Write(ref openWindows, 0);
    }
}
