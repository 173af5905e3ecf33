using System.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Raylib;
using Covershot.Engine.Rendering;

namespace Covershot.Bench.Render;

/// <summary>
/// A level-sized scene in the real window at 540 x 960, vsync off: 300 meshes seen by two cameras, 200 particles,
/// 20 trails and 30 interface rectangles, against a plain raylib program drawing the same picture (<see cref="BareRaylibScene"/>).
/// </summary>
/// <remarks>Runs on a private Xvfb display when there is no display; under Xvfb GL is Mesa's software renderer.</remarks>
public sealed class RenderBench : IBenchmark
{
    private const int WarmUpFrames = 60;
    private const int Frames = 300;
    private const int Rounds = 5;

    /// <summary>A folder to write both sides' pictures to, for a look that they show the same.</summary>
    private const string ShotsVariable = "COVERSHOT_BENCH_SHOTS";

    public string Group => "render";

    public IReadOnlyList<string> Figures { get; } = ["render.fps", "render.raylib_fps", "render.ratio_vs_raylib", "render.frame_bytes"];

    public void Run(Report report, RunSize size)
    {
        XvfbDisplay? xvfb = null;
        if (X11Display.Problem() is string problem)
        {
            if (!XvfbDisplay.IsInstalled())
            {
                Console.Error.WriteLine($"bench: render skipped: {problem}, and Xvfb is not installed");
                return;
            }
            xvfb = XvfbDisplay.Start(TimeSpan.FromSeconds(20));
        }
        try
        {
            Measure(report, size);
        }
        finally
        {
            xvfb?.Dispose();
        }
    }

    private static void Measure(Report report, RunSize size)
    {
        int warmUp = size.Of(WarmUpFrames, 2), frames = size.Of(Frames, 3), rounds = size.Of(Rounds, 1);
        using var host = new HeadlessHost(seed: 1, rethrowExceptions: true);
        UiDrawList ui = BenchScene.Interface();
        using var window = new RaylibWindow(host.Runtime, new RaylibWindowOptions { Interface = () => ui, TargetFps = 0, VSync = false });
        BenchScene.Build(host.Runtime);
        double frameSeconds = host.Clock.FrameSeconds;

        for (int i = 0; i < warmUp; i++) window.Frame(frameSeconds);

        var ours = new double[rounds];
        var bare = new double[rounds];
        long bytes = 0;
        using var bareLoop = new BareRaylibLoop(host.Runtime, ui);
        bareLoop.Run(warmUp, 0f);
        // Rounds alternate, so both loops see the same load from the rest of the machine.
        for (int round = 0; round < rounds; round++)
        {
            // Both loops show the same views, so they shade the same pixels.
            float startSeconds = host.Runtime.Time.SinceStart;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) window.Frame(frameSeconds);
            ours[round] = Stopwatch.GetElapsedTime(started).TotalSeconds / frames;
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;

            bareLoop.Take();
            started = Stopwatch.GetTimestamp();
            bareLoop.Run(frames, startSeconds);
            bare[round] = Stopwatch.GetElapsedTime(started).TotalSeconds / frames;
            if (Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } shots) SaveBoth(window, bareLoop, host.Runtime.Time.SinceStart, shots);
            // The same view on both sides (the last of the round): the same meshes must have been drawn.
            if (bareLoop.MeshesDrawn != window.MeshesDrawn || window.MeshesDrawn == 0)
                throw new InvalidOperationException($"The engine drew {window.MeshesDrawn} meshes and raylib {bareLoop.MeshesDrawn}.");
        }

        double oursSeconds = Stats.Median(ours), bareSeconds = Stats.Median(bare);
        report.Figure("render.fps", 1.0 / oursSeconds, "fps");
        report.Figure("render.raylib_fps", 1.0 / bareSeconds, "fps");
        report.Ratio("render.ratio_vs_raylib", oursSeconds, bareSeconds,
            "the engine's frame (behaviours, particles and trails moved, two cameras, culling, the interface list) drawn by its renderer into the window",
            "a plain raylib program drawing the same picture with its own shader, meshes and calls straight into the window, culling the same meshes");
        report.Figure("render.frame_bytes", (double)bytes / (frames * rounds), "B");
    }

    // Both pictures of the view the engine's last frame showed.
    private static void SaveBoth(RaylibWindow window, BareRaylibLoop bareLoop, float engineSeconds, string folder)
    {
        Directory.CreateDirectory(folder);
        window.SaveScreenshot(Path.Combine(folder, "render-engine.png"));
        bareLoop.Run(1, engineSeconds - (1f / 60f), Path.Combine(folder, "render-raylib.png"));
    }
}
