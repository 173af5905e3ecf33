namespace Covershot.Engine.Rendering;

/// <summary>A character's body part; drawn like a <see cref="MeshRenderer"/> (poses move the objects, not the vertices).</summary>
public sealed class SkinnedMeshRenderer : Renderer;
