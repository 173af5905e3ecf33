using Raylib_cs;
using static Raylib_cs.Raylib;
using Picture = Covershot.Engine.Rendering.Picture;

namespace Covershot.Engine.Raylib;

/// <summary>Textures of the pictures drawn in code, one per picture and size step, painted again when the picture's version changes.</summary>
internal sealed unsafe class PictureCache : IDisposable
{
    private const int MinSide = 32;
    private const int MaxSide = 1024;

    private readonly Dictionary<(Picture Picture, int Side), (int Version, Texture2D Texture)> textures = [];
    private byte[] pixels = [];

    /// <summary>A texture to draw <paramref name="picture"/> at about <paramref name="pixelsWide"/> x <paramref name="pixelsHigh"/>.</summary>
    public Texture2D Get(Picture picture, float pixelsWide, float pixelsHigh)
    {
        // Size steps of powers of two: a picture that grows in a tween is not painted again every frame.
        int side = MinSide;
        float wanted = MathF.Max(pixelsWide, pixelsHigh);
        while (side < wanted && side < MaxSide) side *= 2;
        var key = (picture, side);
        if (textures.TryGetValue(key, out var entry) && entry.Version == picture.Version) return entry.Texture;

        float aspect = picture.Aspect > 0f ? picture.Aspect : 1f;
        int width = aspect >= 1f ? side : Math.Max(1, (int)MathF.Round(side * aspect));
        int height = aspect >= 1f ? Math.Max(1, (int)MathF.Round(side / aspect)) : side;
        if (pixels.Length < width * height * 4) pixels = new byte[width * height * 4];
        Span<byte> rgba = pixels.AsSpan(0, width * height * 4);
        rgba.Clear();
        picture.Rasterize(rgba, width, height);

        Texture2D texture;
        fixed (byte* p = pixels)
        {
            if (textures.ContainsKey(key) && entry.Texture.Width == width && entry.Texture.Height == height)
            {
                UpdateTexture(entry.Texture, p);
                texture = entry.Texture;
            }
            else
            {
                if (textures.ContainsKey(key)) UnloadTexture(entry.Texture);
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = LoadTextureFromImage(image);
                SetTextureFilter(texture, TextureFilter.Bilinear);
            }
        }
        textures[key] = (picture.Version, texture);
        return texture;
    }

    public void Dispose()
    {
        foreach (var entry in textures.Values) UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
