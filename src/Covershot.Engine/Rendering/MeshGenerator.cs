/*
 * Turns a mesh's shape and sizes into vertex and index arrays by arithmetic alone. Build makes a
 * fresh Builder, hands it to the code for the shape and wraps the result in a MeshGeometry, so
 * nothing is kept between calls. Shapes add their vertices first and then join them by index, with
 * Face for flat rectangles, Strip for bands of quads and Triangle beneath both. That order
 * matters, because Triangle reads the positions and normals of its corners.
 */
using System.Numerics;

namespace Covershot.Engine.Rendering;

/// <summary>Builds the triangles of the primitive shapes.</summary>
internal static class MeshGenerator
{
    public static MeshGeometry Build(Mesh mesh)
    {
        var b = new Builder();
        // Counts out of range are clamped without an error, and the mesh's own fields stay as set:
        // 1000 segments are built as 128. The largest capsule is then 66 rows of 129 vertices,
        // 8,514 in all, far below the limit in Vertex.
        int segments = Math.Clamp(mesh.segments, 3, 128);
        int rings = Math.Clamp(mesh.rings, 2, 64);
        float radius = MathF.Max(mesh.radius, 1e-4f);
        switch (mesh.primitive)
        {
            case PrimitiveType.Box:
                Box(b, mesh.size * 0.5f);
                break;
            case PrimitiveType.Sphere:
                Capsule(b, radius, 0f, segments, rings);
                break;
            case PrimitiveType.Capsule:
                // The caps take one radius at each end, so height 2 with radius 0.5 leaves a half
                // middle of 0.5; a height below twice the radius gives a plain sphere. Rounding
                // rings down to even (7 becomes 6) puts a row exactly on the equator; without it
                // the straight middle would be narrower than the radius.
                Capsule(b, radius, MathF.Max(0f, (mesh.height * 0.5f) - radius), segments, Math.Max(2, rings / 2 * 2));
                break;
            case PrimitiveType.Cylinder:
                Cylinder(b, radius, mesh.height * 0.5f, segments);
                break;
            case PrimitiveType.Plane:
                b.Face(Vector3.Zero, new Vector3(mesh.size.X * 0.5f, 0f, 0f), new Vector3(0f, 0f, mesh.size.Z * 0.5f), Vector3.UnitY);
                break;
            case PrimitiveType.Quad:
                b.Face(Vector3.Zero, new Vector3(mesh.size.X * 0.5f, 0f, 0f), new Vector3(0f, mesh.size.Y * 0.5f, 0f), -Vector3.UnitZ);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mesh), mesh.primitive, "Unknown primitive.");
        }
        return b.ToGeometry();
    }

    /// <summary>
    /// Takes half the edge lengths. Faces share no corners, which makes 24 vertices, because a
    /// shared corner could carry just one normal and the edges would shade as if rounded.
    /// </summary>
    private static void Box(Builder b, Vector3 h)
    {
        b.Face(new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        b.Face(new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        b.Face(new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY);
        b.Face(new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY);
        b.Face(new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        b.Face(new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
    }

    // A sphere split at its equator with a straight middle of 2 * halfLength: a capsule, or a sphere when 0.
    private static void Capsule(Builder b, float radius, float halfLength, int segments, int rings)
    {
        int half = Math.Max(1, rings / 2);
        int start = b.Count;
        int rows = 0;
        for (int r = 0; r <= rings; r++)
        {
            // Latitude from the north pole (0) to the south pole (pi); the equator row appears twice on a capsule.
            float lat = MathF.PI * r / rings;
            // With 8 rings, rows 0 to 4 are lifted, row 4 is repeated lowered, and rows 5 to 8 are
            // lowered: 10 rows, with the straight middle between the two equators.
            Row(lat, r <= half ? halfLength : -halfLength, r / (float)rings);
            if (r == half && halfLength > 0f) Row(lat, -halfLength, r / (float)rings);
        }
        for (int r = 0; r + 1 < rows; r++) b.Strip(start + (r * (segments + 1)), segments);

        void Row(float lat, float offset, float v)
        {
            float y = MathF.Cos(lat), ring = MathF.Sin(lat);
            // The last vertex repeats the first one's place with u = 1 instead of 0; sharing one
            // vertex would run the texture backwards across the last segment.
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(ring * MathF.Cos(lon), y, ring * MathF.Sin(lon));
                b.Vertex((n * radius) + new Vector3(0f, offset, 0f), n, new Vector2(s / (float)segments, v));
            }
            rows++;
        }
    }

    private static void Cylinder(Builder b, float radius, float halfHeight, int segments)
    {
        int side = b.Count;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? halfHeight : -halfHeight;
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Cos(lon), 0f, MathF.Sin(lon));
                b.Vertex((n * radius) + new Vector3(0f, y, 0f), n, new Vector2(s / (float)segments, row));
            }
        }
        b.Strip(side, segments);
        // The side's rim vertices have sideways normals, so each cap adds its own rim and a
        // centre: 16 segments give 34 side and 36 cap vertices.
        for (int cap = 0; cap < 2; cap++)
        {
            float y = cap == 0 ? halfHeight : -halfHeight;
            Vector3 n = cap == 0 ? Vector3.UnitY : -Vector3.UnitY;
            int centre = b.Count;
            b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float lon = 2f * MathF.PI * s / segments;
                float x = MathF.Cos(lon), z = MathF.Sin(lon);
                b.Vertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + (x * 0.5f), 0.5f + (z * 0.5f)));
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, centre + 1 + s, centre + 2 + s);
        }
    }

    private sealed class Builder
    {
        private readonly List<Vector3> vertices = [];
        private readonly List<Vector3> normals = [];
        private readonly List<Vector2> uvs = [];
        private readonly List<ushort> indices = [];

        public int Count => vertices.Count;

        public void Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            // Keeps the highest index at 65,534, so the ushort casts in Triangle lose nothing.
            if (vertices.Count >= ushort.MaxValue) throw new InvalidOperationException("A generated mesh is limited to 65,535 vertices: lower its segments or rings.");
            vertices.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        /// <summary>A rectangle about <paramref name="centre"/> spanned by two half edges, facing <paramref name="normal"/>.</summary>
        public void Face(Vector3 centre, Vector3 halfU, Vector3 halfV, Vector3 normal)
        {
            int i = Count;
            Vertex(centre - halfU - halfV, normal, new Vector2(0, 1));
            Vertex(centre + halfU - halfV, normal, new Vector2(1, 1));
            Vertex(centre + halfU + halfV, normal, new Vector2(1, 0));
            Vertex(centre - halfU + halfV, normal, new Vector2(0, 0));
            Triangle(i, i + 1, i + 2);
            Triangle(i, i + 2, i + 3);
        }

        /// <summary>Quads between a row of segments + 1 vertices at <paramref name="rowStart"/> and the next row.</summary>
        public void Strip(int rowStart, int segments)
        {
            // Both rows must already be added, one straight after the other, since the next row is
            // found by offset alone.
            int next = rowStart + segments + 1;
            for (int s = 0; s < segments; s++)
            {
                Triangle(rowStart + s, rowStart + s + 1, next + s + 1);
                Triangle(rowStart + s, next + s + 1, next + s);
            }
        }

        // Winding is fixed here from the normals, so the shapes above need not care about it.
        public void Triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            Vector3 outward = normals[a] + normals[b] + normals[c];
            // The cross product's length is twice the area, so a doubled area under 1e-7 is
            // dropped. A pole's row lies on one point, which flattens one triangle of each quad
            // there.
            if (face.LengthSquared() < 1e-14f) return;   // a pole's sliver
            if (Vector3.Dot(face, outward) > 0f) (b, c) = (c, b);
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        /// <summary>
        /// Copies the lists into new arrays; the same position in the first three describes one
        /// vertex.
        /// </summary>
        public MeshGeometry ToGeometry() => new([.. vertices], [.. normals], [.. uvs], [.. indices]);
    }
}
