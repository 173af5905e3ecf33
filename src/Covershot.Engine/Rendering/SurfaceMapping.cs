namespace Covershot.Engine.Rendering;

/// <summary>How a material's <see cref="SurfaceKind"/> is laid onto a surface.</summary>
public enum SurfaceMapping
{
    /// <summary>Projected from world space along the surface's main axis, one repeat every <see cref="Material.textureScale"/>
    /// metres: the pattern keeps its size on a box of any size, and neighbouring boxes line up.</summary>
    World,

    /// <summary>The mesh's own coordinates: one repeat across each face of a box, whatever its size (crates).</summary>
    Mesh,
}
