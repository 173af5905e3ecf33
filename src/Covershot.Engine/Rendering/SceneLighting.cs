using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A scene's light setting as a component, so scene data can set it: ambient light, distance fog, the sky and the shadows' strength.</summary>
/// <remarks>
/// While enabled it writes its values into the engine's <see cref="Lighting"/>; the last one enabled wins. The sun is a
/// directional <see cref="Light"/>: its object's rotation aims it, its colour and intensity colour it.
/// </remarks>
public sealed class SceneLighting : Behaviour
{
    [SerializeField] private Color ambient = new(0.34f, 0.37f, 0.44f);
    [SerializeField] private bool fog = true;
    [SerializeField] private Color fogColor = new(0.62f, 0.72f, 0.84f);
    [SerializeField] private float fogStart = 20f;
    [SerializeField] private float fogEnd = 120f;
    [SerializeField] private Color groundAmbient = new(0.22f, 0.21f, 0.2f);
    [SerializeField] private bool sky = true;
    [SerializeField] private Color skyColor = new(0.36f, 0.56f, 0.86f);
    [SerializeField] private float shadowStrength = 1f;

    public Color Ambient
    {
        get => ambient;
        set => Set(ref ambient, value);
    }

    public bool Fog
    {
        get => fog;
        set => Set(ref fog, value);
    }

    public Color FogColor
    {
        get => fogColor;
        set => Set(ref fogColor, value);
    }

    /// <summary>Metres from the camera where the fog begins.</summary>
    public float FogStart
    {
        get => fogStart;
        set => Set(ref fogStart, value);
    }

    /// <summary>Metres from the camera where the fog hides everything; beyond <see cref="FogStart"/>.</summary>
    public float FogEnd
    {
        get => fogEnd;
        set => Set(ref fogEnd, value);
    }

    /// <summary>Light thrown back by the ground onto surfaces facing down; sideways ones get the mean of this and <see cref="Ambient"/>.</summary>
    public Color GroundAmbient
    {
        get => groundAmbient;
        set => Set(ref groundAmbient, value);
    }

    /// <summary>Whether the view clears to the sky (<see cref="SkyColor"/> overhead into <see cref="FogColor"/> at the horizon) instead of the camera's colour.</summary>
    public bool Sky
    {
        get => sky;
        set => Set(ref sky, value);
    }

    public Color SkyColor
    {
        get => skyColor;
        set => Set(ref skyColor, value);
    }

    /// <summary>0 hides the shadows under objects, 1 shows them as dark as each sets; a night or an overcast day lies between.</summary>
    public float ShadowStrength
    {
        get => shadowStrength;
        set => Set(ref shadowStrength, value);
    }

    protected override void OnEnable() => Apply();

    // A scene loaded after this one without a setting of its own (the splash) must not keep this one's sky and fog.
    protected override void OnDisable() => Runtime.RenderWorld.Lighting.ResetScene();

    private void Set<T>(ref T field, T value)
    {
        field = value;
        if (IsActiveAndEnabled) Apply();
    }

    private void Apply()
    {
        if (fogEnd <= fogStart) Log.Warning($"{this}: FogEnd ({fogEnd}) is not beyond FogStart ({fogStart}); the fog starts and ends at once.");
        Lighting lighting = Runtime.RenderWorld.Lighting;
        lighting.Ambient = ambient;
        lighting.Fog = fog;
        lighting.FogColor = fogColor;
        lighting.FogStart = fogStart;
        lighting.FogEnd = MathF.Max(fogEnd, fogStart);
        lighting.GroundAmbient = groundAmbient;
        lighting.Sky = sky;
        lighting.SkyColor = skyColor;
        lighting.ShadowStrength = Math.Clamp(shadowStrength, 0f, 1f);
    }
}
