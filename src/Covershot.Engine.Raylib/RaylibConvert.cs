using System.Numerics;
using EngineColor = Covershot.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Covershot.Engine.Raylib;

/// <summary>Between the engine's left-handed world (+Z forward) and raylib's right-handed one: Z changes sign.</summary>
internal static class RaylibConvert
{
    /// <summary>The mirror that maps engine coordinates to raylib's (row-vector convention).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine object's local-to-world matrix as raylib wants it: mirrored, then transposed to column vectors.</summary>
    public static Matrix4x4 ModelMatrix(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
