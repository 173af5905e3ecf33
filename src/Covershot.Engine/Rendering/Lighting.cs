using System.Numerics;

namespace Covershot.Engine.Rendering;

/// <summary>The scene's light setting: the sun, the ambient light from the sky and from the ground, the distance fog, the sky and the shadows.</summary>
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

    /// <summary>Light from the sky, on surfaces facing up; surfaces facing sideways get the mean of it and <see cref="GroundAmbient"/>.</summary>
    public Color Ambient { get; set; } = new(0.34f, 0.37f, 0.44f);

    /// <summary>Light thrown back by the ground, on surfaces facing down.</summary>
    public Color GroundAmbient { get; set; } = new(0.22f, 0.21f, 0.2f);

    /// <summary>Whether cameras that clear to a colour paint the sky instead: <see cref="SkyColor"/> overhead fading into <see cref="FogColor"/> at the horizon.</summary>
    public bool Sky { get; set; }

    public Color SkyColor { get; set; } = new(0.36f, 0.56f, 0.86f);

    /// <summary>How dark the shadows under objects are, from 0 (none) to 1 (as each <see cref="BlobShadow"/> sets).</summary>
    public float ShadowStrength { get; set; } = 1f;

    public Color FogColor { get; set; } = new(0.62f, 0.72f, 0.84f);

    public bool Fog { get; set; } = true;

    /// <summary>Linear fog: none nearer than <see cref="FogStart"/> metres from the camera, all of it from <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 120f;

    /// <summary>Back to the values a scene without a <see cref="SceneLighting"/> shows; the sun stays.</summary>
    public void ResetScene()
    {
        var defaults = new Lighting();
        Ambient = defaults.Ambient;
        GroundAmbient = defaults.GroundAmbient;
        FogColor = defaults.FogColor;
        Fog = defaults.Fog;
        FogStart = defaults.FogStart;
        FogEnd = defaults.FogEnd;
        Sky = defaults.Sky;
        SkyColor = defaults.SkyColor;
        ShadowStrength = defaults.ShadowStrength;
    }
}
