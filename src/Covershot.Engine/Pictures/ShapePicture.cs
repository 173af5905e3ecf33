/*
 * Collects vector shapes in design units and turns them into RGBA bytes at the pixel size asked
 * for. The shape adders go through Add and return the picture, so calls chain, and Inflated and
 * Cutting alter the shape added just before them. Rasterize then walks the list in order, blends
 * each shape by its signed distance into a buffer of premultiplied floats, and divides alpha back
 * out as it writes the bytes.
 */
using System.Numerics;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Pictures;

/// <summary>A picture painted from vector shapes in order, each over the last, with anti-aliased edges.</summary>
/// <remarks>
/// Shapes are placed in design units (<see cref="designSize"/>, origin top left, +Y down) and scaled to the
/// pixels asked for. The output is plain (not premultiplied) RGBA and depends only on the shapes and the size.
/// After changing the shapes of a picture already drawn, call <see cref="Changed"/> so textures are remade.
/// </remarks>
public sealed class ShapePicture : Picture
{
    public Vector2 designSize = new(100f, 100f);
    public List<Shape> shapes = [];

    public ShapePicture() : base("Shape") { }

    public ShapePicture(string name, float designWidth = 100f, float designHeight = 100f) : base(name) =>
        designSize = new Vector2(designWidth, designHeight);

    public override float Aspect => designSize.Y > 0f ? designSize.X / designSize.Y : 1f;

    /// <summary>
    /// The adders, Inflated and Cutting leave Version as it is, so one call after a batch of edits
    /// is enough.
    /// </summary>
    public void Changed() => Version++;

    public ShapePicture Add(Shape shape)
    {
        shapes.Add(shape ?? throw new ArgumentNullException(nameof(shape)));
        return this;
    }

    public ShapePicture Circle(Vector2 center, float radius, Color color) =>
        Add(new Shape { kind = ShapeKind.Circle, center = center, radius = radius, color = color });

    public ShapePicture RoundedRect(Vector2 center, Vector2 size, float radius, Color color, float rotation = 0f) =>
        Add(new Shape { kind = ShapeKind.RoundedRect, center = center, size = size, radius = radius, color = color, rotation = rotation });

    public ShapePicture Polygon(Color color, params Vector2[] corners) =>
        Add(new Shape { kind = ShapeKind.Polygon, color = color, points = [.. corners] });

    public ShapePicture Stroke(Color color, float thickness, bool closed, params Vector2[] through) =>
        Add(new Shape { kind = ShapeKind.Stroke, color = color, thickness = thickness, closed = closed, points = [.. through] });

    public ShapePicture Ring(Vector2 center, float radius, float thickness, Color color) =>
        Add(new Shape { kind = ShapeKind.Ring, center = center, radius = radius, thickness = thickness, color = color });

    public ShapePicture Arc(Vector2 center, float radius, float thickness, float startAngle, float sweep, Color color) =>
        Add(new Shape { kind = ShapeKind.Arc, center = center, radius = radius, thickness = thickness, startAngle = startAngle, sweep = sweep, color = color });

    /// <summary>Grows the last shape added by <paramref name="units"/>.</summary>
    public ShapePicture Inflated(float units)
    {
        // Sets the amount rather than adding to it: a second call replaces the first.
        Last().inflate = units;
        return this;
    }

    /// <summary>Makes the last shape added erase instead of paint.</summary>
    public ShapePicture Cutting()
    {
        Last().cut = true;
        return this;
    }

    public override void Rasterize(Span<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (rgba.Length < width * height * 4)
            throw new ArgumentException($"{Name}: {width} x {height} pixels need {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        // Written as a negated test so that a NaN side is refused too, before it reaches the
        // divisions below.
        if (!(designSize.X > 0f && designSize.Y > 0f))
            throw new InvalidOperationException($"{Name}: designSize {designSize} must be above zero.");

        // Premultiplied while painting, so that "over" and erasing are plain sums.
        var paint = new Vector4[width * height];
        float unitsPerPixelX = designSize.X / width, unitsPerPixelY = designSize.Y / height;
        // Distances use the smaller of the two scales. A 100 x 100 design drawn at 200 x 100
        // pixels stretches sideways, yet its edges are measured at min(2, 1) = 1 pixel per unit.
        float pixelsPerUnit = MathF.Min(width / designSize.X, height / designSize.Y);
        foreach (Shape shape in shapes)
        {
            if (shape is null) continue;
            shape.Bounds(out Vector2 min, out Vector2 max);
            // Only pixels around the shape's bounds are visited, with a pixel's margin for the
            // soft edge. A shape wholly off the picture gives x0 > x1 or y0 > y1, and the loops do
            // nothing.
            int x0 = Math.Max(0, (int)MathF.Floor(min.X / unitsPerPixelX) - 1), x1 = Math.Min(width - 1, (int)MathF.Ceiling(max.X / unitsPerPixelX) + 1);
            int y0 = Math.Max(0, (int)MathF.Floor(min.Y / unitsPerPixelY) - 1), y1 = Math.Min(height - 1, (int)MathF.Ceiling(max.Y / unitsPerPixelY) + 1);
            Color c = shape.color;
            var source = new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            for (int y = y0; y <= y1; y++)
            {
                float v = (y + 0.5f) * unitsPerPixelY;
                for (int x = x0; x <= x1; x++)
                {
                    // Distance is negative inside. Sampled at the pixel's centre, an edge half a
                    // pixel away gives 1 from inside and 0 from outside, and one straight through
                    // the centre gives 0.5.
                    float coverage = Math.Clamp(0.5f - (shape.Distance(new Vector2((x + 0.5f) * unitsPerPixelX, v)) * pixelsPerUnit), 0f, 1f);
                    if (coverage <= 0f) continue;
                    ref Vector4 dst = ref paint[(y * width) + x];
                    // Cutting scales colour and alpha down together and ignores the shape's own
                    // colour. Painting keeps what the source's alpha leaves: opaque white at
                    // coverage 0.5 over opaque red gives (1, 0.5, 0.5, 1).
                    dst = shape.cut ? dst * (1f - coverage) : (source * coverage) + (dst * (1f - (source.W * coverage)));
                }
            }
        }

        for (int i = 0; i < paint.Length; i++)
        {
            Vector4 p = paint[i];
            float a = Math.Clamp(p.W, 0f, 1f);
            int o = i * 4;
            // Clears whatever the caller's buffer held here, and keeps the divisions below from
            // dividing by zero.
            if (a <= 0f)
            {
                rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0;
                continue;
            }
            rgba[o] = ToByte(p.X / a);
            rgba[o + 1] = ToByte(p.Y / a);
            rgba[o + 2] = ToByte(p.Z / a);
            rgba[o + 3] = ToByte(a);
        }
    }

    private Shape Last() => shapes.Count > 0 ? shapes[^1] : throw new InvalidOperationException($"{Name} has no shape yet.");

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
