/*
 * Checks the pixels that pictures paint into a plain RGBA byte buffer. Paint allocates a buffer of
 * the right size and has the picture rasterize into it, and Pixel reads single pixels back for the
 * assertions. Shapes are placed in a design 100 units wide, whatever the pixel size, so at 64
 * pixels one unit is 0.64 of a pixel.
 */
using System.Numerics;
using Covershot.Engine.Pictures;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Pictures;

public sealed class PictureTests
{
    private const int Size = 64;

    private static byte[] Paint(Picture picture, int width = Size, int height = Size)
    {
        var rgba = new byte[width * height * 4];
        picture.Rasterize(rgba, width, height);
        return rgba;
    }

    /// <summary>
    /// Rows follow one another from the top, four bytes to a pixel: (32, 32) at width 64 starts at
    /// byte (32 x 64 + 32) x 4 = 8320. The width must be the one given to Paint, or the wrong pixel
    /// is read.
    /// </summary>
    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int x, int y, int width = Size)
    {
        int o = ((y * width) + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    [Fact]
    public void A_coin_is_gold_in_the_middle_and_clear_in_the_corners()
    {
        byte[] coin = Paint(new IconPicture(IconKind.Coin));

        var centre = Pixel(coin, Size / 2, Size / 2);
        Assert.Equal(255, centre.A);
        Assert.True(centre.R > 200 && centre.G > 150 && centre.B < 160, $"centre is {centre}");
        foreach ((int x, int y) in new[] { (0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1) })
            Assert.Equal(0, Pixel(coin, x, y).A);
    }

    [Fact]
    public void Edges_are_anti_aliased()
    {
        // The radius of 40 units is 25.6 pixels, so on the middle row the left rim falls at 32 -
        // 25.6 = 6.4, inside pixel 6, which is then only partly covered.
        var disc = new ShapePicture("disc").Circle(new Vector2(50f, 50f), 40f, Color.Red);
        byte[] rgba = Paint(disc);

        // Along the middle row the alpha climbs from 0 to 255 through partial values at the rim.
        var alphas = Enumerable.Range(0, Size / 2).Select(x => Pixel(rgba, x, Size / 2).A).ToArray();
        Assert.Contains(alphas, a => a is > 0 and < 255);
        // Equal to its own sorted copy means that the alpha never drops on the way in from the
        // edge.
        Assert.Equal(alphas.Order().ToArray(), alphas);
        Assert.Equal((255, 0, 0, 255), Pixel(rgba, Size / 2, Size / 2));   // the colour is not darkened by premultiplying
    }

    [Fact]
    public void A_cut_shape_erases_a_hole()
    {
        var washer = new ShapePicture("washer").Circle(new Vector2(50f, 50f), 45f, Color.White).Circle(new Vector2(50f, 50f), 20f, Color.White).Cutting();
        byte[] rgba = Paint(washer);

        Assert.Equal(0, Pixel(rgba, Size / 2, Size / 2).A);
        // The outer rim is 3.2 pixels from the top and the hole starts near 19, so row 6 lies in
        // the solid band.
        Assert.Equal(255, Pixel(rgba, Size / 2, 6).A);
    }

    [Theory]
    [InlineData(ShapeKind.RoundedRect)]
    [InlineData(ShapeKind.Polygon)]
    [InlineData(ShapeKind.Stroke)]
    [InlineData(ShapeKind.Ring)]
    [InlineData(ShapeKind.Arc)]
    public void Each_shape_paints_where_it_lies_and_nowhere_else(ShapeKind kind)
    {
        // Every shape covers the point (25, 25) of a 100-unit design and stays out of the lower right quarter.
        var shape = new Shape { kind = kind, color = Color.Blue, center = new Vector2(25f, 25f), size = new Vector2(30f, 20f), radius = 5f, thickness = 6f };
        if (kind is ShapeKind.Ring or ShapeKind.Arc)
        {
            // With radius 15 the ring's top passes through (25, 25) and its bottom through (25,
            // 55), the point that must stay empty for an arc.
            shape.center = new Vector2(25f, 40f);
            shape.radius = 15f;
            shape.startAngle = 180f;   // the upper half: through (25, 25)
            shape.sweep = 180f;
        }
        if (kind is ShapeKind.Polygon) shape.points = [new(10f, 10f), new(40f, 10f), new(25f, 45f)];
        if (kind is ShapeKind.Stroke) shape.points = [new(10f, 25f), new(40f, 25f)];
        // At 100 x 100 one pixel is one design unit, so the coordinates above serve as pixel
        // positions.
        byte[] rgba = Paint(new ShapePicture("one").Add(shape), 100, 100);

        Assert.Equal((0, 0, 255, 255), Pixel(rgba, 25, 25, 100));
        for (int y = 50; y < 100; y += 7)
            for (int x = 50; x < 100; x += 7)
                Assert.Equal(0, Pixel(rgba, x, y, 100).A);
        if (kind == ShapeKind.Arc) Assert.Equal(0, Pixel(rgba, 25, 55, 100).A);   // the lower half of its ring stays empty
    }

    [Fact]
    public void Every_icon_paints_something_the_same_way_every_time()
    {
        foreach (IconKind kind in Enum.GetValues<IconKind>())
        {
            var picture = new IconPicture(kind);
            // Aspect is width over height: an aspect of 2 gives a height of 32.
            int height = (int)MathF.Round(Size / picture.Aspect);
            byte[] first = Paint(picture, Size, height);
            // Painted from a new picture, so the result may not depend on the instance either.
            byte[] second = Paint(new IconPicture(kind), Size, height);

            // Each fourth byte, from index 3, is an alpha value.
            Assert.True(first.Where((_, i) => i % 4 == 3).Any(a => a == 255), $"{kind} paints nothing opaque");
            Assert.True(first.Where((_, i) => i % 4 == 3).Any(a => a == 0), $"{kind} leaves nothing clear");
            Assert.Equal(first, second);
        }
    }

    [Fact]
    public void A_buffer_too_small_is_refused_with_the_picture_named()
    {
        // 8 x 8 pixels need 256 bytes, far more than the 10 given.
        var error = Assert.Throws<ArgumentException>(() => new IconPicture(IconKind.Star).Rasterize(new byte[10], 8, 8));
        Assert.Contains("Star", error.Message);
    }
}
