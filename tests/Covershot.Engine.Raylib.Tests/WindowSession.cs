using System.Runtime.CompilerServices;
using Covershot.Engine.Hosting;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Raylib.Tests;

/// <summary>A headless-clocked engine drawing into a real window on a private Xvfb display; disposing closes both.</summary>
internal sealed class WindowSession : IDisposable
{
    private readonly XvfbDisplay display;

    public WindowSession(Func<UiDrawList?>? ui = null, int windowWidth = RaylibWindow.PictureWidth, int windowHeight = RaylibWindow.PictureHeight, int? multisample = null)
    {
        display = XvfbDisplay.Start(TimeSpan.FromSeconds(20));
        try
        {
            Host = new HeadlessHost(seed: 1);
            Window = new RaylibWindow(Host.Runtime, new RaylibWindowOptions { Interface = ui, TargetFps = 0, WindowWidth = windowWidth, WindowHeight = windowHeight, Multisample = multisample });
        }
        catch
        {
            Host?.Dispose();
            display.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public RaylibWindow Window { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>Runs frames on the fixed clock, drawing each, and returns the last picture's pixels.</summary>
    /// <remarks>With COVERSHOT_TEST_SHOTS set to a folder, the picture is also written there as a PNG named after the caller.</remarks>
    public Picture Run(int frames = 3, [CallerMemberName] string caller = "")
    {
        for (int i = 0; i < frames; i++) Window.Frame(Host.Clock.FrameSeconds);
        Window.Render();
        string? shots = Environment.GetEnvironmentVariable("COVERSHOT_TEST_SHOTS");
        if (!string.IsNullOrEmpty(shots)) Window.SaveScreenshot(Path.Combine(shots, caller + ".png"));
        return new Picture(Window.CapturePixels(), RaylibWindow.PictureWidth, RaylibWindow.PictureHeight);
    }

    public void Dispose()
    {
        Window.Dispose();
        Host.Dispose();
        display.Dispose();
    }

    /// <summary>RGBA pixels, rows from the top.</summary>
    internal sealed record Picture(byte[] Rgba, int Width, int Height)
    {
        public (int R, int G, int B) At(int x, int y)
        {
            int i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }
}
