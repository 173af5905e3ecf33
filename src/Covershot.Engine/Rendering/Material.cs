using Covershot.Engine.Content;

namespace Covershot.Engine.Rendering;

/// <summary>How a surface looks: its colour, a tint, a generated pattern, light it gives off, a rim, and whether it is lit or see-through.</summary>
/// <remarks>Materials are shared by the renderers that use them; scene data sets the fields by name.</remarks>
public sealed class Material : IContentCheck
{
    public Color color = Color.White;

    /// <summary>Multiplies <see cref="color"/>: a hit flash or a team colour without a second material.</summary>
    public Color tint = Color.White;

    /// <summary>Added after lighting, so the surface glows in the dark.</summary>
    public Color emission = Color.Black;

    /// <summary>Drawn in its colour alone, without lights or fog.</summary>
    public bool unlit;

    /// <summary>Drawn after the opaque surfaces, far to near, blended by alpha.</summary>
    public bool transparent;

    /// <summary>The generated pattern multiplied into <see cref="color"/>.</summary>
    public SurfaceKind texture = SurfaceKind.None;

    public SurfaceMapping textureMapping = SurfaceMapping.World;

    /// <summary>With <see cref="SurfaceMapping.World"/>: metres of surface one repeat of the pattern covers, above 0.</summary>
    public float textureScale = 2f;

    /// <summary>How much of the pattern shows: 0 the plain colour, 1 the whole pattern.</summary>
    public float textureStrength = 1f;

    /// <summary>Light added where the surface turns away from the eye, so the outline glows against any background; black: none.</summary>
    public Color rim = Color.Black;

    public Material() { }

    public Material(Color color) => this.color = color;

    /// <summary>The colour drawn before lighting: colour times tint.</summary>
    public Color FinalColor => color * tint;

    /// <summary>Scene data's values out of range, or null.</summary>
    public string? Validate()
    {
        if (!(textureScale > 0f)) return $"textureScale {textureScale} must be above 0 (metres of surface per repeat)";
        if (!(textureStrength is >= 0f and <= 1f)) return $"textureStrength {textureStrength} must lie between 0 and 1";
        return null;
    }

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}
