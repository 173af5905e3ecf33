using Covershot.Engine.Pictures;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Pictures;

public sealed class SurfacePatternTests
{
    private const int Side = 128;

    public static TheoryData<SurfaceKind> Patterns()
    {
        var kinds = new TheoryData<SurfaceKind>();
        foreach (SurfaceKind kind in Enum.GetValues<SurfaceKind>())
            if (kind != SurfaceKind.None) kinds.Add(kind);
        return kinds;
    }

    private static byte[] Paint(SurfaceKind kind)
    {
        var rgba = new byte[Side * Side * 4];
        SurfacePattern.Paint(kind, rgba, Side);
        // With COVERSHOT_TEST_SHOTS set to a folder, the pattern is also written there as raw RGBA for a look.
        string? shots = Environment.GetEnvironmentVariable("COVERSHOT_TEST_SHOTS");
        if (!string.IsNullOrEmpty(shots)) File.WriteAllBytes(Path.Combine(shots, $"{kind}-{Side}.rgba"), rgba);
        return rgba;
    }

    private static float Luma(byte[] rgba, int x, int y)
    {
        int i = ((((y + Side) % Side) * Side) + ((x + Side) % Side)) * 4;
        return (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3f;
    }

    [Theory, MemberData(nameof(Patterns))]
    public void A_pattern_is_the_same_every_time_and_keeps_the_materials_colour_on_average(SurfaceKind kind)
    {
        byte[] first = Paint(kind);
        Assert.Equal(first, Paint(kind));

        // Seen from afar (its smallest mipmap) a pattern must not tint or darken the material much.
        double sum = 0;
        int opaque = 0;
        for (int i = 0; i < first.Length; i += 4)
        {
            if (first[i + 3] == 0) continue;
            sum += (first[i] + first[i + 1] + first[i + 2]) / 3.0;
            opaque++;
        }
        double mean = sum / opaque / SurfacePattern.Neutral;
        Assert.InRange(mean, 0.8, 1.12);
    }

    [Theory, MemberData(nameof(Patterns))]
    public void A_pattern_repeats_without_a_seam(SurfaceKind kind)
    {
        // A crate's face is laid once per face, framed: it is not meant to repeat.
        if (kind == SurfaceKind.Crate) return;
        byte[] rgba = Paint(kind);

        // Blocks of 4 x 4 pixels, so single-pixel grit cannot hide a seam in the broad noise.
        const int block = 4, blocks = Side / block;
        var mean = new double[blocks, blocks];
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++) mean[x / block, y / block] += Luma(rgba, x, y) / (block * block);

        // The blocks across the repeat's edges differ no more than those across the most different line inside it (a joint).
        double worstInside = 0, seam = 0;
        for (int line = 0; line < blocks; line++)
        {
            double down = 0, across = 0;
            int before = (line + blocks - 1) % blocks;
            for (int i = 0; i < blocks; i++)
            {
                down += Math.Abs(mean[line, i] - mean[before, i]);
                across += Math.Abs(mean[i, line] - mean[i, before]);
            }
            if (line == 0) seam = Math.Max(down, across);
            else worstInside = Math.Max(worstInside, Math.Max(down, across));
        }
        Assert.True(seam <= (worstInside * 1.1) + blocks, $"{kind}: blocks across the seam differ by {seam / blocks:F1}, across the worst line inside by {worstInside / blocks:F1}");
    }

    [Fact]
    public void Only_the_fence_has_holes_and_they_leave_it_a_net()
    {
        foreach (SurfaceKind kind in Enum.GetValues<SurfaceKind>())
        {
            if (kind == SurfaceKind.None) continue;
            byte[] rgba = Paint(kind);
            int holes = 0;
            for (int i = 3; i < rgba.Length; i += 4)
                if (rgba[i] == 0) holes++;
            double share = holes / (double)(Side * Side);
            if (kind == SurfaceKind.Fence) Assert.InRange(share, 0.3, 0.7);
            else Assert.Equal(0, holes);
        }
    }

    [Theory, InlineData(0), InlineData(100), InlineData(8)]
    public void A_side_that_is_not_a_power_of_two_of_16_or_more_is_refused(int side) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SurfacePattern.Paint(SurfaceKind.Brick, new byte[Math.Max(1, side * side * 4)], side));
}
