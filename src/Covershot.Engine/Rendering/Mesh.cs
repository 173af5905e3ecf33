using System.Numerics;

namespace Covershot.Engine.Rendering;

/// <summary>A mesh asset generated from a primitive shape and a few sizes; scene data sets its fields by name.</summary>
/// <remarks>Meshes are shared by the renderers that use them. The geometry is built on first use and again after a field changes.</remarks>
public sealed class Mesh
{
    public PrimitiveType primitive = PrimitiveType.Box;

    /// <summary>Box: the edge lengths; plane: X by Z; quad: X by Y.</summary>
    public Vector3 size = Vector3.One;

    public float radius = 0.5f;

    /// <summary>Capsule and cylinder: the length along Y.</summary>
    public float height = 2f;

    /// <summary>Steps around the round shapes (sphere, capsule, cylinder), 3 or more.</summary>
    public int segments = 16;

    /// <summary>Steps from pole to pole of the sphere and the capsule's caps, 2 or more.</summary>
    public int rings = 8;

    private MeshGeometry? geometry;
    private (PrimitiveType, Vector3, float, float, int, int) builtFrom;

    public Mesh() { }

    public Mesh(PrimitiveType primitive) => this.primitive = primitive;

    /// <summary>Counts the rebuilds, so that a backend knows when to upload the geometry again.</summary>
    public int Version { get; private set; }

    /// <summary>The triangles for the current fields; rebuilt only when a field changed since the last call.</summary>
    public MeshGeometry Geometry
    {
        get
        {
            var key = (primitive, size, radius, height, segments, rings);
            if (geometry is null || key != builtFrom)
            {
                geometry = MeshGenerator.Build(this);
                builtFrom = key;
                Version++;
            }
            return geometry;
        }
    }

    public static Mesh Box(Vector3 size) => new(PrimitiveType.Box) { size = size };

    public static Mesh Sphere(float radius = 0.5f) => new(PrimitiveType.Sphere) { radius = radius };

    public static Mesh Capsule(float radius = 0.5f, float height = 2f) => new(PrimitiveType.Capsule) { radius = radius, height = height };

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f) => new(PrimitiveType.Cylinder) { radius = radius, height = height };

    public static Mesh Plane(float width, float length) => new(PrimitiveType.Plane) { size = new Vector3(width, 0f, length) };

    public static Mesh Quad(float width = 1f, float height = 1f) => new(PrimitiveType.Quad) { size = new Vector3(width, height, 0f) };

    public override string ToString() => $"{primitive} mesh";
}
