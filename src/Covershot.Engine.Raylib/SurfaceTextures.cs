using Covershot.Engine.Pictures;
using Covershot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Covershot.Engine.Raylib;

/// <summary>The GPU textures of the surface patterns, painted on first use: repeating, with mipmaps so far ground does not shimmer.</summary>
internal sealed class SurfaceTextures : IDisposable
{
    /// <summary>Pixels along a pattern's side: a brick course is 32 of them, enough at the distances a wall is seen from.</summary>
    public const int Side = 256;

    private readonly Texture2D?[] textures = new Texture2D?[Enum.GetValues<SurfaceKind>().Length];
    private byte[]? pixels;

    public Texture2D Get(SurfaceKind kind)
    {
        int index = (int)kind;
        if ((uint)index >= (uint)textures.Length || kind == SurfaceKind.None) throw new ArgumentOutOfRangeException(nameof(kind), kind, "No pattern to paint.");
        if (textures[index] is Texture2D made) return made;

        pixels ??= new byte[Side * Side * 4];
        SurfacePattern.Paint(kind, pixels, Side);
        Texture2D texture = RgbaTexture.Load(pixels, Side, Side);
        GenTextureMipmaps(ref texture);
        // Bilinear within the nearest mipmap: trilinear reads twice the texels, dear on a software renderer, for little gain.
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Repeat);
        textures[index] = texture;
        return texture;
    }

    public void Dispose()
    {
        for (int i = 0; i < textures.Length; i++)
        {
            if (textures[i] is Texture2D texture) UnloadTexture(texture);
            textures[i] = null;
        }
    }
}
