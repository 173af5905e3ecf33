using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A scene's light setting as a component, so scene data can set it: ambient light and distance fog.</summary>
/// <remarks>While enabled it writes its values into the engine's <see cref="Lighting"/>; the last one enabled wins.</remarks>
public sealed class SceneLighting : Behaviour
{
    [SerializeField] private Color ambient = new(0.34f, 0.37f, 0.44f);
    [SerializeField] private bool fog = true;
    [SerializeField] private Color fogColor = new(0.62f, 0.72f, 0.84f);
    [SerializeField] private float fogStart = 20f;
    [SerializeField] private float fogEnd = 120f;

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

    protected override void OnEnable() => Apply();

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
    }
}
