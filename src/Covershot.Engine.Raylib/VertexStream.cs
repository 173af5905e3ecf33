using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Covershot.Engine.Raylib;

/// <summary>Triangles made on the CPU each frame (billboards, ribbons), sent to the GPU in one buffer and drawn in ranges
/// with raylib's default shader.</summary>
/// <remarks>
/// Filled with <see cref="Add"/>, uploaded once by the first <see cref="Draw"/> after a fill, cleared with
/// <see cref="Clear"/>. The buffer grows by doubling and is kept: a steady frame allocates nothing. Draws take the
/// current modelview and projection, blend mode and depth state, like rlgl's own batch.
/// </remarks>
internal sealed unsafe class VertexStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint shader;
    private readonly int* locs;
    private readonly uint positionAttrib, uvAttrib, colorAttrib;
    private Vertex[] vertices = new Vertex[1024];
    private uint vao, vbo;
    private int uploaded = -1;
    private int capacity;

    public VertexStream()
    {
        shader = Rlgl.GetShaderIdDefault();
        locs = Rlgl.GetShaderLocsDefault();
        positionAttrib = (uint)Attribute("vertexPosition");
        uvAttrib = (uint)Attribute("vertexTexCoord");
        colorAttrib = (uint)Attribute("vertexColor");
    }

    /// <summary>Vertices added since the last <see cref="Clear"/>.</summary>
    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        uploaded = -1;
    }

    public void Add(Vector3 position, Vector2 uv, RlColor color)
    {
        if (Count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[Count++] = new Vertex(position, uv, color);
    }

    /// <summary>Draws vertices <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> as triangles,
    /// textured with <paramref name="texture"/> (0: raylib's white texture).</summary>
    public void Draw(int first, int count, uint texture = 0)
    {
        if (count <= 0) return;
        if (uploaded != Count) Upload();
        // Whatever rlgl has batched goes first, in its own order.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        if (!Rlgl.EnableVertexArray(vao)) Bind();
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Upload()
    {
        if (Count > capacity)
        {
            Release();
            capacity = vertices.Length;
            vao = Rlgl.LoadVertexArray();
            bool hasArray = Rlgl.EnableVertexArray(vao);
            fixed (Vertex* data = vertices) vbo = Rlgl.LoadVertexBuffer(data, capacity * sizeof(Vertex), true);
            // Where vertex arrays exist they keep the layout; elsewhere it is bound before each draw.
            if (hasArray)
            {
                Bind();
                Rlgl.DisableVertexArray();
            }
        }
        fixed (Vertex* data = vertices) Rlgl.UpdateVertexBuffer(vbo, data, Count * sizeof(Vertex), 0);
        uploaded = Count;
    }

    private void Bind()
    {
        Rlgl.EnableVertexBuffer(vbo);
        Rlgl.SetVertexAttribute(positionAttrib, 3, GlFloat, false, sizeof(Vertex), 0);
        Rlgl.EnableVertexAttribute(positionAttrib);
        Rlgl.SetVertexAttribute(uvAttrib, 2, GlFloat, false, sizeof(Vertex), 12);
        Rlgl.EnableVertexAttribute(uvAttrib);
        Rlgl.SetVertexAttribute(colorAttrib, 4, GlUnsignedByte, true, sizeof(Vertex), 20);
        Rlgl.EnableVertexAttribute(colorAttrib);
    }

    private int Attribute(string name)
    {
        nint text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            int location = Rlgl.GetLocationAttrib(shader, (sbyte*)text);
            return location >= 0 ? location : throw new InvalidOperationException($"raylib's default shader has no attribute {name}.");
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    private void Release()
    {
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        vbo = vao = 0;
    }

    public void Dispose() => Release();

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly record struct Vertex(Vector3 Position, Vector2 Uv, RlColor Color);
}
