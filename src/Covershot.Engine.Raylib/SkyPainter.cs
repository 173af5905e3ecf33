using Covershot.Engine.Mathematics;
using Covershot.Engine.Rendering;
using static Raylib_cs.Raylib;
using Camera = Covershot.Engine.Rendering.Camera;

namespace Covershot.Engine.Raylib;

/// <summary>Clears a camera's picture to the scene's sky: the fog's colour at the horizon rising into the sky's colour overhead.</summary>
/// <remarks>Two-dimensional, before the meshes: it writes no depth, so everything drawn after covers it.</remarks>
internal static class SkyPainter
{
    /// <summary>Degrees above the horizon where the sky has its full colour.</summary>
    private const float FullSkyDegrees = 35f;

    public static void Paint(Camera camera, Lighting lighting, int width, int height)
    {
        ClearBackground(RaylibConvert.ToRaylib(lighting.FogColor.WithAlpha(1f)));
        float pitch = MathF.Asin(Math.Clamp(camera.Transform.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        float half = camera.FieldOfView * 0.5f;
        // The horizon straight ahead, in pixels from the top.
        float horizon = (1f - (MathF.Tan(-pitch * Mathf.Deg2Rad) / MathF.Tan(half * Mathf.Deg2Rad))) * 0.5f * height;
        if (horizon <= 0f) return;
        float bottom = MathF.Min(horizon, height);
        float bottomElevation = horizon > height ? pitch - half : 0f;
        Color top = SkyAt(lighting, pitch + half), low = SkyAt(lighting, bottomElevation);
        DrawRectangleGradientV(0, 0, width, (int)MathF.Ceiling(bottom), RaylibConvert.ToRaylib(top), RaylibConvert.ToRaylib(low));
    }

    private static Color SkyAt(Lighting lighting, float elevation)
    {
        float t = Math.Clamp(elevation / FullSkyDegrees, 0f, 1f);
        return Color.Lerp(lighting.FogColor, lighting.SkyColor, MathF.Sqrt(t)).WithAlpha(1f);
    }
}
