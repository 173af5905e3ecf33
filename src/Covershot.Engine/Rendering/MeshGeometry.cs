using System.Numerics;

namespace Covershot.Engine.Rendering;

/// <summary>Triangles of a generated mesh: positions, unit normals, texture coordinates and indices.</summary>
/// <remarks>Triangles are clockwise seen from outside (front faces) in the engine's left-handed space.</remarks>
public sealed class MeshGeometry
{
    internal MeshGeometry(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        // The centre of the box around the vertices, and the farthest vertex from it: tight enough for culling.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsCenter = vertices.Length == 0 ? Vector3.Zero : (min + max) * 0.5f;
        float radius = 0f;
        foreach (Vector3 v in vertices) radius = MathF.Max(radius, Vector3.Distance(v, BoundsCenter));
        BoundsRadius = radius;
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>The centre of a sphere around every vertex, in the mesh's own space.</summary>
    public Vector3 BoundsCenter { get; }

    /// <summary>The radius of that sphere.</summary>
    public float BoundsRadius { get; }
}
