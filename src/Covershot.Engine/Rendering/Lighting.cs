using System.Numerics;

namespace Covershot.Engine.Rendering;

/// <summary>The scene's light setting: the sun, the ambient light and the distance fog.</summary>
/// <remarks>An enabled directional <see cref="Light"/> in the scene takes the place of the sun given here.</remarks>
public sealed class Lighting
{
    private Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f));

    /// <summary>The direction the sunlight travels in (pointing away from the sun), normalised.</summary>
    public Vector3 SunDirection
    {
        get => sunDirection;
        set
        {
            if (!(value.LengthSquared() > 1e-12f)) throw new ArgumentException($"The sun direction {value} has no length.", nameof(value));
            sunDirection = Vector3.Normalize(value);
        }
    }

    public Color SunColor { get; set; } = new(0.95f, 0.9f, 0.82f);

    public Color Ambient { get; set; } = new(0.34f, 0.37f, 0.44f);

    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.84f);

    public bool Fog { get; set; } = true;

    /// <summary>Linear fog: none nearer than <see cref="FogStart"/> metres from the camera, all of it from <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 120f;
}
