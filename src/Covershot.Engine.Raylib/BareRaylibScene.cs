using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Covershot.Engine.Rendering.Color;
using EngineMesh = Covershot.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Covershot.Engine.Raylib;

/// <summary>The benchmark's yardstick: fixed meshes drawn with the game's shader in a plain raylib loop, straight into the open window.</summary>
/// <remarks>No engine, render texture, letterbox, effects or interface: what raylib alone costs for the same geometry.</remarks>
public sealed class BareRaylibScene : IDisposable
{
    private readonly LitShader lit = new();
    private readonly MeshCache cache = new();
    private readonly RlMesh[] meshes;
    private readonly Matrix4x4[] transforms;
    private readonly RlColor[] colors;

    /// <param name="items">Each mesh with its engine local-to-world matrix and colour.</param>
    public BareRaylibScene(IReadOnlyList<(EngineMesh Mesh, Matrix4x4 LocalToWorld, EngineColor Color)> items)
    {
        meshes = new RlMesh[items.Count];
        transforms = new Matrix4x4[items.Count];
        colors = new RlColor[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            meshes[i] = cache.Get(items[i].Mesh);
            transforms[i] = RaylibConvert.ModelMatrix(items[i].LocalToWorld);
            colors[i] = RaylibConvert.ToRaylib(items[i].Color);
        }
        lit.SetScene(Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f)), new Vector3(0.9f), new Vector3(0.3f), new Vector3(0.6f, 0.7f, 0.8f), new Vector2(20f, 120f));
    }

    /// <summary>Lights the meshes with one point light as well, as the game's scenes are.</summary>
    public void SetPointLight(Vector3 position, EngineColor color, float range)
    {
        lit.SetPointLight(0, RaylibConvert.ToRaylib(position), RaylibConvert.Rgb(color), range);
        lit.SetPointLightCount(1);
    }

    /// <summary>One frame seen from an engine-space eye.</summary>
    public void Frame(Vector3 eye, Quaternion rotation)
    {
        var view = new Camera3D(RaylibConvert.ToRaylib(eye), RaylibConvert.ToRaylib(eye + Vector3.Transform(Vector3.UnitZ, rotation)),
            RaylibConvert.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation)), 60f, CameraProjection.Perspective);
        BeginDrawing();
        ClearBackground(new RlColor(115, 158, 217, 255));
        BeginMode3D(view);
        lit.SetView(view.Position);
        for (int i = 0; i < meshes.Length; i++) lit.Draw(meshes[i], transforms[i], colors[i], Vector3.Zero, unlit: false);
        EndMode3D();
        EndDrawing();
    }

    public void Dispose()
    {
        cache.Dispose();
        lit.Dispose();
    }
}
