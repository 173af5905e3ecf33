namespace Covershot.Engine.Rendering;

/// <summary>A static or moving mesh: walls, cover, crates, the ground, the weapon.</summary>
public sealed class MeshRenderer : Renderer;
