/*
 * Checks the geometry built for the primitive shapes: winding against normals, extents, and when
 * it is rebuilt. Mesh builds its geometry from its public fields and hands back the same object
 * until a field changes, so a test that changes a field reads Geometry again afterwards.
 */
using System.Numerics;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<PrimitiveType> Primitives => new(Enum.GetValues<PrimitiveType>());

    [Theory, MemberData(nameof(Primitives))]
    public void Every_triangle_faces_out_along_its_normals_with_front_faces_clockwise(PrimitiveType primitive)
    {
        MeshGeometry g = new Mesh(primitive).Geometry;

        Assert.True(g.TriangleCount >= 2);
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), precision: 4));
        // Checked before the loop below, which uses the indices to read the vertex and normal
        // arrays.
        Assert.All(g.Indices, i => Assert.InRange(i, 0, g.Vertices.Length - 1));
        for (int t = 0; t < g.Indices.Length; t += 3)
        {
            Vector3 a = g.Vertices[g.Indices[t]], b = g.Vertices[g.Indices[t + 1]], c = g.Vertices[g.Indices[t + 2]];
            Vector3 outward = g.Normals[g.Indices[t]] + g.Normals[g.Indices[t + 1]] + g.Normals[g.Indices[t + 2]];
            // Left-handed space: a clockwise front face has its right-handed cross product pointing inwards.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f, $"triangle {t / 3} of the {primitive} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Box, 0.5f, 1.5f, 0.25f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f, 0.5f)]
    public void Shapes_have_the_extents_of_their_sizes(PrimitiveType primitive, float x, float y, float z)
    {
        // Expected values are half extents: the box halves each size, giving 0.5, 1.5 and 0.25,
        // while the sphere stays at 0.5 on Y, where half of 3 would give 1.5.
        var mesh = new Mesh(primitive) { size = new Vector3(1f, 3f, 0.5f) };
        Vector3 max = mesh.Geometry.Vertices.Aggregate(Vector3.Max);
        Vector3 min = mesh.Geometry.Vertices.Aggregate(Vector3.Min);
        Assert.Equal(new Vector3(x, y, z), max, new VectorClose());
        Assert.Equal(-new Vector3(x, y, z), min, new VectorClose());
    }

    [Fact]
    public void The_geometry_is_rebuilt_only_when_a_field_changes()
    {
        Mesh mesh = Mesh.Sphere(1f);
        MeshGeometry first = mesh.Geometry;
        Assert.Same(first, mesh.Geometry);
        int version = mesh.Version;

        mesh.segments = 8;
        Assert.NotSame(first, mesh.Geometry);
        Assert.Equal(version + 1, mesh.Version);
        // Fewer segments must give a coarser sphere, which shows that the new geometry really used
        // the field.
        Assert.True(mesh.Geometry.TriangleCount < first.TriangleCount);
    }

    private sealed class VectorClose : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance must share a hash code, and a constant is the simple way to
        /// hold that for a comparison by distance.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
