using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A soft dark patch on the ground under the object, so characters and props stand on it instead of floating.</summary>
/// <remarks>
/// The patch lies flat at the height of <see cref="offset"/> (in the object's own space, so a crate centred on its
/// middle sets half its height down) and turns and scales with the object. It fades with the scene's fog and
/// <see cref="Lighting.ShadowStrength"/>.
/// </remarks>
public sealed class BlobShadow : Behaviour
{
    private const float MaxOpacity = 1f;

    [SerializeField] private Vector2 size = new(0.9f, 0.9f);
    [SerializeField] private float opacity = 0.55f;

    /// <summary>Where the patch's middle lies, in the object's space: [0, 0, 0] for an object standing on its origin.</summary>
    public Vector3 offset = Vector3.Zero;

    /// <summary>An ellipse when true; a rectangle with soft edges (crates, walls, containers) when false.</summary>
    public bool round = true;

    /// <summary>Width (the object's X) and depth (its Z) of the patch in the object's units, above 0.</summary>
    public Vector2 Size
    {
        get => size;
        set => size = value.X > 0f && value.Y > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow's width and depth must be above 0.");
    }

    /// <summary>How dark the middle of the patch is, from 0 to 1.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = value is >= 0f and <= MaxOpacity ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A shadow's opacity lies between 0 and 1.");
    }

    /// <summary>The patch's four corners on the ground in world space, in winding order; all at the height of its middle.</summary>
    public void GetCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points.", nameof(corners));
        Matrix4x4 toWorld = Transform.LocalToWorld;
        float ground = Vector3.Transform(offset, toWorld).Y;
        float x = size.X * 0.5f, z = size.Y * 0.5f;
        corners[0] = Flat(new Vector3(offset.X - x, offset.Y, offset.Z - z), toWorld, ground);
        corners[1] = Flat(new Vector3(offset.X - x, offset.Y, offset.Z + z), toWorld, ground);
        corners[2] = Flat(new Vector3(offset.X + x, offset.Y, offset.Z + z), toWorld, ground);
        corners[3] = Flat(new Vector3(offset.X + x, offset.Y, offset.Z - z), toWorld, ground);
    }

    // A tilted object (a body falling over) still casts its patch flat on the ground.
    private static Vector3 Flat(Vector3 local, Matrix4x4 toWorld, float ground)
    {
        Vector3 world = Vector3.Transform(local, toWorld);
        return new Vector3(world.X, ground, world.Z);
    }

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);
}
