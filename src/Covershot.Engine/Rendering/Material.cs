namespace Covershot.Engine.Rendering;

/// <summary>How a surface looks: its colour, a tint, light it gives off, and whether it is lit or see-through.</summary>
/// <remarks>Materials are shared by the renderers that use them; scene data sets the fields by name.</remarks>
public sealed class Material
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

    public Material() { }

    public Material(Color color) => this.color = color;

    /// <summary>The colour drawn before lighting: colour times tint.</summary>
    public Color FinalColor => color * tint;

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }
}
