using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A light: the sun (directional, along the object's forward axis) or a point light with a range.</summary>
/// <remarks>The backend shades with one directional light and the few nearest point lights.</remarks>
public sealed class Light : Behaviour
{
    [SerializeField] private float range = 10f;
    [SerializeField] private float intensity = 1f;

    [field: SerializeField] public LightType Type { get; set; } = LightType.Point;

    [field: SerializeField] public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => intensity;
        set => intensity = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A light's intensity cannot be negative.");
    }

    /// <summary>Metres at which a point light has faded out.</summary>
    public float Range
    {
        get => range;
        set => range = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A light's range must be above 0.");
    }

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
