using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Raylib;
using Covershot.Engine.Rendering;

namespace Covershot.Bench.Render;

/// <summary>The yardstick: a plain raylib loop drawing the scene's meshes with the game's shader straight into the window.</summary>
internal sealed class BareRaylibLoop : IDisposable
{
    private readonly BareRaylibScene scene;

    public BareRaylibLoop(EngineRuntime runtime)
    {
        RenderWorld world = runtime.RenderWorld;
        var meshes = new List<(Mesh, Matrix4x4, Color)>();
        foreach (Renderer renderer in world.Renderers)
            meshes.Add((renderer.Mesh!, renderer.Transform.LocalToWorld, renderer.Material!.FinalColor));
        scene = new BareRaylibScene(meshes);
        foreach (Light light in world.Lights)
            if (light.Type == LightType.Point) scene.SetPointLight(light.Transform.Position, light.Color * new Color(light.Intensity, light.Intensity, light.Intensity), light.Range);
    }

    /// <summary>Draws <paramref name="frames"/> frames with the camera moving as the scene's does from <paramref name="startSeconds"/> on.</summary>
    public void Run(int frames, float startSeconds)
    {
        for (int i = 0; i < frames; i++)
        {
            float t = startSeconds + (i / 60f);
            scene.Frame(new Vector3(MathF.Sin(t * 0.5f) * 2f, 1.7f, -4f), Quaternion.CreateFromYawPitchRoll(MathF.Sin(t * 0.7f) * 0.3f, 0.12f, 0f));
        }
    }

    public void Dispose() => scene.Dispose();
}
