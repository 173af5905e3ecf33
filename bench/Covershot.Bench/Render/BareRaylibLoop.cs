using Covershot.Engine.Hosting;
using Covershot.Engine.Raylib;
using Covershot.Engine.Rendering;

namespace Covershot.Bench.Render;

/// <summary>The yardstick: a plain raylib program drawing the bench scene's picture, its cameras moving as the scene's do.</summary>
internal sealed class BareRaylibLoop : IDisposable
{
    private readonly EngineRuntime runtime;
    private readonly BareRaylibScene scene;

    public BareRaylibLoop(EngineRuntime runtime, UiDrawList ui)
    {
        this.runtime = runtime;
        scene = new BareRaylibScene(runtime.RenderWorld, runtime.RenderWorld.MainCamera!.Transform, ui);
    }

    /// <summary>Takes the scene's particles and trails where the engine's last frame left them.</summary>
    public void Take() => scene.Take(runtime.RenderWorld, runtime.RenderWorld.MainCamera!.Transform);

    /// <summary>Meshes the last frame drew.</summary>
    public int MeshesDrawn => scene.MeshesDrawn;

    /// <summary>Draws <paramref name="frames"/> frames with the camera moving as the scene's does from <paramref name="startSeconds"/>
    /// on, and writes the last one's picture to <paramref name="screenshotPath"/> when given.</summary>
    public void Run(int frames, float startSeconds, string? screenshotPath = null)
    {
        for (int i = 0; i < frames; i++)
        {
            // The engine's sway moves its clock on before it poses the eye.
            var (position, rotation) = BenchScene.Sway.Pose(startSeconds + ((i + 1) / 60f));
            scene.Frame(position, rotation, i == frames - 1 ? screenshotPath : null);
        }
    }

    public void Dispose() => scene.Dispose();
}
