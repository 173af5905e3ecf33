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
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
