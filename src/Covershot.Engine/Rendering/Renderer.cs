using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's placement; shown by cameras whose culling mask holds the object's layer.</summary>
/// <remarks>Only renderers that are enabled on active objects are in the <see cref="RenderWorld"/>.</remarks>
public abstract class Renderer : Behaviour
{
    [field: SerializeField] public Mesh? Mesh { get; set; }

    [field: SerializeField] public Material? Material { get; set; }

    /// <summary>Whether <paramref name="camera"/> shows this renderer's layer.</summary>
    public bool IsVisibleTo(Camera camera) => camera.Shows(GameObject.Layer);

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
