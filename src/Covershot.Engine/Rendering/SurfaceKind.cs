namespace Covershot.Engine.Rendering;

/// <summary>The detail painted over a material's colour: a pattern generated in code, repeating without seams.</summary>
/// <remarks>Each pattern is light around 1 and darker in its joints and stains, so the material's colour stays its colour.</remarks>
public enum SurfaceKind
{
    /// <summary>The plain colour.</summary>
    None,

    /// <summary>Fine grit with a few cracks and patches: roads.</summary>
    Asphalt,

    /// <summary>Courses of bricks, each a little lighter or darker, in mortar joints.</summary>
    Brick,

    /// <summary>Mottled, with formwork joints every repeat: walls, barriers, kerbs.</summary>
    Concrete,

    /// <summary>Square slabs with narrow joints: pavements and yards.</summary>
    Paving,

    /// <summary>Boards with grain and gaps, running along the repeat's width: floors, fences, sheds.</summary>
    Planks,

    /// <summary>A crate face: a frame and a diagonal brace over boards. Meant for <see cref="SurfaceMapping.Mesh"/>.</summary>
    Crate,

    /// <summary>Vertical ribs of corrugated sheet with rust streaks: shipping containers, sheds.</summary>
    Corrugated,

    /// <summary>Brushed steel with scratches: barrels, cranes, machines.</summary>
    Metal,

    /// <summary>Soft drifts with sparkle: snow on the ground and roofs.</summary>
    Snow,

    /// <summary>Smooth with long cracks and frosted patches: frozen ponds, icy roads.</summary>
    Ice,

    /// <summary>Chain-link wire with holes that show what is behind it: fences. The holes are cut out, not blended.</summary>
    Fence,

    /// <summary>Ripples and grains: sand and dirt.</summary>
    Sand,

    /// <summary>Rough render with blotches: adobe and plastered walls.</summary>
    Plaster,

    /// <summary>A close weave: clothes.</summary>
    Fabric,
}
