/*
 * Finds a regular and a bold font on disk and falls back where no file is found. The constructor
 * passes each path list to Load, which returns a font with a flag telling whether it was loaded
 * from a file. Those flags decide the bold fallback and what Dispose unloads, so font and flag
 * must stay in step.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Covershot.Engine.Raylib;

/// <summary>The interface's fonts: a clear sans-serif from the system at a large size, raylib's own font when none is found.</summary>
internal sealed class FontSet : IDisposable
{
    private const int AtlasSize = 96;

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
    ];

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
    ];

    private readonly bool ownsRegular;
    private readonly bool ownsBold;

    public FontSet(Action<string> warn)
    {
        // Printable ASCII and Latin-1: names, prices and the odd accented letter.
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96)];
        (Regular, ownsRegular) = Load(RegularPaths, codepoints, warn, "regular");
        (Bold, ownsBold) = Load(BoldPaths, codepoints, warn, "bold");
        // With a regular file but no bold one, bold text uses the regular face rather than
        // raylib's built-in font. ownsBold stays false, so the shared font is unloaded once.
        if (!ownsBold && ownsRegular) Bold = Regular;
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private static (Font Font, bool Owned) Load(string[] paths, int[] codepoints, Action<string> warn, string what)
    {
        foreach (string path in paths)
        {
            if (!File.Exists(path)) continue;
            Font font = LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (!IsFontValid(font)) continue;
            // Glyphs are baked at 96 pixels, so text at 24 shrinks them to a quarter; the
            // trilinear filter needs these mipmaps to blend between.
            GenTextureMipmaps(ref font.Texture);
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return (font, true);
        }
        warn($"No {what} sans-serif font found (looked for {string.Join(", ", paths)}): using raylib's built-in font.");
        return (GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (ownsRegular) UnloadFont(Regular);
        if (ownsBold && Bold.Texture.Id != Regular.Texture.Id) UnloadFont(Bold);
    }
}
