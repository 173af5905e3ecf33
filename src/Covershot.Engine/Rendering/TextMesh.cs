using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>Text in the world at its object's position, turned to face the camera: damage numbers, health labels.</summary>
public sealed class TextMesh : Behaviour, IFadable
{
    [field: SerializeField] public string Text { get; set; } = "";

    /// <summary>Height of a line of text in metres.</summary>
    [field: SerializeField] public float CharacterSize { get; set; } = 0.5f;

    [field: SerializeField] public Color Color { get; set; } = Color.White;

    [field: SerializeField] public bool Bold { get; set; }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
