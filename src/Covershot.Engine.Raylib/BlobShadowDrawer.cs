using System.Numerics;
using Covershot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Covershot.Engine.Rendering.Camera;

namespace Covershot.Engine.Raylib;

/// <summary>Draws every <see cref="BlobShadow"/> as a soft dark patch on the ground, after the opaque meshes and before the effects.</summary>
/// <remarks>Depth-tested against the scene, so cover hides the patches behind it; written into no depth, so nothing else is hidden by them.</remarks>
internal sealed class BlobShadowDrawer : IDisposable
{
    private const int Side = 64;

    // Above the ground the patch lies on, so that it does not flicker in and out of it.
    private const float Lift = 0.03f;

    private readonly Texture2D round;
    private readonly Texture2D square;
    private readonly Vector3[] corners = new Vector3[4];

    public BlobShadowDrawer()
    {
        round = Paint(roundShape: true);
        square = Paint(roundShape: false);
    }

    /// <summary>Patches drawn in the last call, for the tests.</summary>
    public int Drawn { get; private set; }

    public void Draw(RenderWorld world, Camera camera, Vector3 eye)
    {
        Drawn = 0;
        IReadOnlyList<BlobShadow> shadows = world.Shadows;
        if (shadows.Count == 0) return;
        Lighting lighting = world.Lighting;
        if (lighting.ShadowStrength <= 0f) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // One pass per texture, so the batch is not flushed between patches.
        DrawPass(shadows, camera, eye, lighting, roundShape: true);
        DrawPass(shadows, camera, eye, lighting, roundShape: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawPass(IReadOnlyList<BlobShadow> shadows, Camera camera, Vector3 eye, Lighting lighting, bool roundShape)
    {
        bool begun = false;
        for (int i = 0; i < shadows.Count; i++)
        {
            BlobShadow shadow = shadows[i];
            if (shadow.round != roundShape || !camera.Shows(shadow.GameObject.Layer)) continue;
            float alpha = shadow.Opacity * lighting.ShadowStrength * (1f - Fog(lighting, Vector3.Distance(shadow.Transform.Position, eye)));
            if (alpha <= 0.004f) continue;
            if (!begun)
            {
                Rlgl.SetTexture(roundShape ? round.Id : square.Id);
                Rlgl.Begin((int)DrawMode.Quads);
                begun = true;
            }
            shadow.GetCorners(corners);
            Rlgl.Color4ub(0, 0, 0, (byte)MathF.Round(alpha * 255f));
            Corner(0, 0f, 0f);
            Corner(1, 0f, 1f);
            Corner(2, 1f, 1f);
            Corner(3, 1f, 0f);
            Drawn++;
        }
        if (begun) Rlgl.End();
    }

    private void Corner(int index, float u, float v)
    {
        Vector3 p = RaylibConvert.ToRaylib(corners[index]);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y + Lift, p.Z);
    }

    // The fog hides the ground far away; a patch drawn over it at full strength would show through.
    private static float Fog(Lighting lighting, float distance) =>
        !lighting.Fog ? 0f : Math.Clamp((distance - lighting.FogStart) / MathF.Max(lighting.FogEnd - lighting.FogStart, 1e-4f), 0f, 1f);

    // White with the darkness in alpha: opaque in the middle, fading smoothly to nothing at the edge.
    private static Texture2D Paint(bool roundShape)
    {
        var pixels = new byte[Side * Side * 4];
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                float dx = MathF.Abs(((x + 0.5f) / Side * 2f) - 1f), dy = MathF.Abs(((y + 0.5f) / Side * 2f) - 1f);
                float d = roundShape ? MathF.Sqrt((dx * dx) + (dy * dy)) : MathF.Max(dx, dy);
                // Full darkness to 40 % of the radius (the square: 60 %), then a smooth fall to the edge.
                float inner = roundShape ? 0.4f : 0.6f;
                float t = Math.Clamp((d - inner) / (1f - inner), 0f, 1f);
                float a = 1f - (t * t * (3f - (2f * t)));
                int i = ((y * Side) + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        }
        Texture2D texture = RgbaTexture.Load(pixels, Side, Side);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        UnloadTexture(round);
        UnloadTexture(square);
    }
}
