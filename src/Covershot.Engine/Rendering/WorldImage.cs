using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A picture in the world at its object's position, turned to face the camera: the alert icon over an enemy.</summary>
public sealed class WorldImage : Behaviour, IFadable
{
    [field: SerializeField] public Picture? Picture { get; set; }

    /// <summary>Width and height in metres.</summary>
    [field: SerializeField] public Vector2 Size { get; set; } = Vector2.One;

    [field: SerializeField] public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
