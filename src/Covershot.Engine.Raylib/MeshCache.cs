/*
 * Maps each engine mesh to its uploaded raylib mesh and the version that was uploaded. Get returns
 * the stored copy while the versions agree; otherwise it frees any old copy and has Upload build a
 * new one. The cache owns the GPU copies, so a returned mesh is valid only until Get replaces it
 * or Dispose runs.
 */
using static Raylib_cs.Raylib;
using EngineMesh = Covershot.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Covershot.Engine.Raylib;

/// <summary>The GPU copies of the engine's meshes, uploaded on first draw and again when a mesh's geometry is rebuilt.</summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, (int Version, RlMesh Mesh)> meshes = new(ReferenceEqualityComparer.Instance);

    public RlMesh Get(EngineMesh mesh)
    {
        Rendering.MeshGeometry geometry = mesh.Geometry;   // may rebuild, which bumps the version
        if (meshes.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Mesh;
        // TryGetValue fills entry even when the versions differ, say 3 stored against 4 now, so
        // this frees the stale copy.
        if (meshes.ContainsKey(mesh)) UnloadMesh(entry.Mesh);
        RlMesh uploaded = Upload(geometry);
        meshes[mesh] = (mesh.Version, uploaded);
        return uploaded;
    }

    private static RlMesh Upload(Rendering.MeshGeometry g)
    {
        // Normals and Uvs need at least n entries too. Four vertices take 48 bytes each for
        // positions and normals, and 32 for texture coordinates.
        int n = g.Vertices.Length;
        // raylib frees these buffers itself in UnloadMesh, so they come from its heap.
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = g.TriangleCount,
            Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(g.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            m.Vertices[(i * 3) + 0] = g.Vertices[i].X;
            m.Vertices[(i * 3) + 1] = g.Vertices[i].Y;
            m.Vertices[(i * 3) + 2] = g.Vertices[i].Z;
            m.Normals[(i * 3) + 0] = g.Normals[i].X;
            m.Normals[(i * 3) + 1] = g.Normals[i].Y;
            m.Normals[(i * 3) + 2] = g.Normals[i].Z;
            m.TexCoords[(i * 2) + 0] = g.Uvs[i].X;
            m.TexCoords[(i * 2) + 1] = g.Uvs[i].Y;
        }
        for (int i = 0; i < g.Indices.Length; i++) m.Indices[i] = g.Indices[i];
        // UploadMesh writes the GPU buffer ids into m, so m must be returned after it; false asks
        // for static buffers.
        UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values) UnloadMesh(entry.Mesh);
        meshes.Clear();
    }
}
