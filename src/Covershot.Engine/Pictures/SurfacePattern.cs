/*
 * Computes repeating surface textures pixel by pixel from sines, cell arithmetic and seeded noise.
 * Paint checks its arguments, makes one Painter for the kind and calls its At for each pixel; At
 * turns the pixel into u and v, from 0 up to but not including 1, and picks the pattern's method.
 * That method returns brightness around 1, which Paint scales to bytes. Nothing is kept between
 * pixels. Counts such as bricks, ribs and ripples are whole numbers so that a pattern meets itself
 * at the edges.
 */
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Pictures;

/// <summary>Paints the detail of each <see cref="SurfaceKind"/>: square, repeating without seams, the same on every run.</summary>
/// <remarks>
/// A channel of 128 leaves the material's colour as it is; the backend doubles the pattern before multiplying, so a
/// pattern lightens as well as darkens. Alpha is 255 except in a fence's holes, which are cut out.
/// </remarks>
public static class SurfacePattern
{
    /// <summary>The brightness a pattern is painted around, as a byte.</summary>
    public const float Neutral = 127.5f;

    /// <summary>Paints <paramref name="kind"/> into <paramref name="rgba"/>: <paramref name="size"/> x <paramref name="size"/> pixels, rows top first.</summary>
    public static void Paint(SurfaceKind kind, Span<byte> rgba, int size)
    {
        // A power of two has one bit set: 16 & 15 is 0, 24 & 23 is 16. It also keeps the pixel
        // step exact and lets Fabric's 8-pixel weave fit a whole number of times.
        if (size < 16 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), size, "A pattern's side is a power of two, 16 or more.");
        if (rgba.Length < size * size * 4) throw new ArgumentException($"{size} x {size} pixels need {size * size * 4} bytes, not {rgba.Length}.", nameof(rgba));
        var painter = new Painter(kind, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                (float r, float g, float b, float a) = painter.At(x, y);
                int i = ((y * size) + x) * 4;
                // Brightness 1 becomes 127.5 and rounds to 128, the neutral byte; 2 reaches 255
                // and anything brighter is clamped.
                rgba[i] = Byte(r * Neutral);
                rgba[i + 1] = Byte(g * Neutral);
                rgba[i + 2] = Byte(b * Neutral);
                rgba[i + 3] = Byte(a * 255f);
            }
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>One pattern's sampler: brightness around 1 per channel, alpha 0 or 1.</summary>
    private readonly struct Painter(SurfaceKind kind, int size)
    {
        private readonly float pixel = 1f / size;

        public (float R, float G, float B, float A) At(int x, int y)
        {
            float u = x * pixel, v = y * pixel;
            return kind switch
            {
                SurfaceKind.Asphalt => Asphalt(x, y, u, v),
                SurfaceKind.Brick => Brick(x, y, u, v),
                SurfaceKind.Concrete => Concrete(x, y, u, v),
                SurfaceKind.Paving => Paving(x, y, u, v),
                SurfaceKind.Planks => Planks(x, y, u, v, boards: 6, 11u),
                SurfaceKind.Crate => Crate(x, y, u, v),
                SurfaceKind.Corrugated => Corrugated(x, y, u, v),
                SurfaceKind.Metal => Metal(x, y, u, v),
                SurfaceKind.Snow => Snow(x, y, u, v),
                SurfaceKind.Ice => Ice(u, v),
                SurfaceKind.Fence => Fence(u, v),
                SurfaceKind.Sand => Sand(x, y, u, v),
                SurfaceKind.Plaster => Plaster(x, y, u, v),
                SurfaceKind.Fabric => Fabric(x, y),
                _ => (1f, 1f, 1f, 1f),
            };
        }

        private static (float, float, float, float) Grey(float l) => (l, l, l, 1f);

        // Grit of single pixels, -1 to 1.
        private static float Grit(int x, int y, uint seed) => (Noise.Hash(x, y, seed) * 2f) - 1f;

        private (float, float, float, float) Asphalt(int x, int y, float u, float v)
        {
            float l = 0.9f + (0.18f * Noise.Fractal(u, v, 8, 4, 1u)) + (0.09f * Grit(x, y, 2u));
            if (Noise.Fractal(u, v, 3, 3, 3u) < 0.32f) l -= 0.08f;   // patches of newer tar
            if (Noise.Ridge(u, v, 5, 4u) < 0.006f && Noise.Value(u, v, 3, 5u) > 0.6f) l *= 0.72f;   // a few cracks
            return Grey(l);
        }

        private (float, float, float, float) Brick(int x, int y, float u, float v)
        {
            const int courses = 8, perCourse = 4;
            float row = v * courses;
            int course = (int)row;
            // Odd courses shift by half a brick. At u = 0.9 that gives 3.6 + 0.5 = 4.1, brick 4,
            // which wraps to 0 below, so a brick cut by the right edge continues at the left with
            // the same tone.
            float shifted = (u * perCourse) + ((course & 1) * 0.5f);
            int brick = (int)shifted;
            float inRow = row - course, inBrick = shifted - brick;
            // Joint width in pixels turned into fractions of a brick, so it stays the same at each
            // size. At 256 pixels a course is 32 high and mortarV is 0.078, which covers its first
            // three rows.
            float mortarV = 2.5f * pixel * courses, mortarU = 2.5f * pixel * perCourse;
            if (inRow < mortarV || inBrick < mortarU)
            {
                // Mortar: greyer than the brick, so the joints read on any brick colour.
                float m = 0.78f + (0.06f * Grit(x, y, 5u));
                return (m * 0.92f, m * 1.02f, m * 1.1f, 1f);
            }
            int wrapped = brick % perCourse;
            float tone = 0.86f + (0.24f * Noise.Hash(wrapped, course, 6u));
            float l = tone + (0.07f * Noise.Fractal(u, v, 16, 3, 7u)) + (0.04f * Grit(x, y, 8u));
            // Worn edges: a little darker near the joints.
            if (inRow < mortarV * 2f || inBrick < mortarU * 2f) l *= 0.93f;
            float warm = 0.04f * (Noise.Hash(wrapped, course, 9u) - 0.5f);
            return (l * (1f + warm), l, l * (1f - warm), 1f);
        }

        private (float, float, float, float) Concrete(int x, int y, float u, float v)
        {
            float l = 0.93f + (0.14f * Noise.Fractal(u, v, 4, 5, 21u)) + (0.04f * Grit(x, y, 22u));
            if (Noise.Hash(x, y, 23u) > 0.992f) l *= 0.7f;                      // air pores
            if (x < 2 || y < 2) l *= 0.8f;                                     // formwork joints along the repeat's edges
            float tieU = (u * 2f) % 1f, tieV = (v * 2f) % 1f;                  // tie holes at the quarter points
            float dx = tieU - 0.5f, dy = tieV - 0.5f;
            // Centres lie at 0.25 and 0.75 on both axes; the radius is 0.03 of half the side,
            // about 4 pixels at 256.
            if ((dx * dx) + (dy * dy) < 0.0009f) l *= 0.65f;
            return Grey(l);
        }

        private (float, float, float, float) Paving(int x, int y, float u, float v)
        {
            const int slabs = 2;
            int sx = (int)(u * slabs), sy = (int)(v * slabs);
            int half = size / slabs;
            // Pixels from the slab's own left and top. At size 256, x = 130 is in slab 1 with lx =
            // 2, so it falls in the 3-pixel joint.
            int lx = x - (sx * half), ly = y - (sy * half);
            if (lx < 3 || ly < 3) return Grey(0.62f + (0.05f * Grit(x, y, 31u)));
            float l = 0.9f + (0.16f * Noise.Hash(sx, sy, 32u)) + (0.07f * Noise.Fractal(u, v, 8, 3, 33u)) + (0.04f * Grit(x, y, 34u));
            if (lx < 6 || ly < 6) l *= 0.94f;
            return Grey(l);
        }

        /// <summary>
        /// Shared by the planks and the crate's panel. It uses seed, seed + 1 and seed + 2, so a
        /// caller's own noise must stay off all three to vary independently.
        /// </summary>
        private (float, float, float, float) Planks(int x, int y, float u, float v, int boards, uint seed)
        {
            float row = v * boards;
            int board = (int)row;
            float inRow = row - board;
            if (inRow < 2f * pixel * boards) return Grey(0.5f);            // the gap between boards
            // Each board ends once across the repeat, at its own place.
            float end = Noise.Hash(board, 0, seed);
            // Distance to the right of the board's end, wrapped round the repeat: end 0.7 and u
            // 0.1 give 0.4. Adding 1 matters because % keeps the sign of a negative operand.
            float along = (u - end + 1f) % 1f;
            if (along < 1.5f * pixel) return Grey(0.55f);
            float tone = 0.86f + (0.22f * Noise.Hash(board, 1, seed));
            float grain = MathF.Sin(((inRow * 9f) + (3f * Noise.Fractal(u, v, 4, 1, 3, seed + 1u))) * MathF.PI * 2f);
            float l = tone + (0.07f * grain) + (0.03f * Grit(x, y, seed + 2u));
            return (l * 1.02f, l, l * 0.96f, 1f);
        }

        private (float, float, float, float) Crate(int x, int y, float u, float v)
        {
            const float frame = 0.13f, brace = 0.085f;
            bool onFrame = u < frame || u > 1f - frame || v < frame || v > 1f - frame;
            // The brace runs from one corner to the other, inside the frame.
            bool onBrace = !onFrame && MathF.Abs(u - v) < brace;
            if (onFrame || onBrace)
            {
                // Distance to the nearest border: the repeat's edge on the frame, the brace's side
                // on the brace. The frame's inner border is tested separately below, where edge
                // comes close to frame.
                float edge = onFrame ? MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) : brace - MathF.Abs(u - v);
                float l = 1.08f + (0.05f * Noise.Fractal(u, v, 32, 8, 2, 41u)) + (0.03f * Grit(x, y, 42u));
                if (edge < 2.5f * pixel || (onFrame && MathF.Abs(edge - frame) < 2.5f * pixel)) l *= 0.6f;   // the board's outline
                // Ten cells each way, with centres at 0.05, 0.15 and so on. The limit of 0.078
                // from either side keeps just the columns at 0.05 and 0.95.
                float nx = ((u * 10f) % 1f) - 0.5f, ny = ((v * 10f) % 1f) - 0.5f;
                if (onFrame && (nx * nx) + (ny * ny) < 0.004f && (u < frame * 0.6f || u > 1f - (frame * 0.6f))) l *= 0.6f;   // nails
                return (l * 1.02f, l, l * 0.95f, 1f);
            }
            var (r, g, b, a) = Planks(x, y, u, v, boards: 5, 43u);
            return (r * 0.86f, g * 0.86f, b * 0.86f, a);
        }

        private (float, float, float, float) Corrugated(int x, int y, float u, float v)
        {
            const int ribs = 12;
            float rib = MathF.Sin(u * ribs * MathF.PI * 2f);
            float l = 0.95f + (0.13f * rib) + (0.05f * Noise.Fractal(u, v, 6, 3, 51u)) + (0.02f * Grit(x, y, 52u));
            // Rust runs down from the ribs' valleys, more of it lower down.
            float streak = Noise.Fractal(u, v, 24, 1, 3, 53u);
            // Starts at streak 0.55, is full near 0.88, and is weighted from 0.4 at the top
            // towards 1 at the bottom. Streak 0.75 at v = 0.5 gives 0.6 * 0.7 = 0.42, so blue
            // loses 10.5%.
            float rust = Math.Clamp((streak - 0.55f) * 3f, 0f, 1f) * (0.4f + (0.6f * v));
            return (l * (1f + (0.18f * rust)), l * (1f - (0.08f * rust)), l * (1f - (0.25f * rust)), 1f);
        }

        private (float, float, float, float) Metal(int x, int y, float u, float v)
        {
            // The hash takes a fixed x, so a whole row shares one value and reads as a brushed
            // line.
            float brushed = (Noise.Value(u, v, 4, 61u) * 0.5f) + (Noise.Hash(0, y, 62u) * 0.5f);
            float l = 0.94f + (0.08f * brushed) + (0.06f * Noise.Fractal(u, v, 4, 3, 63u));
            // Scratches: short light strokes along the brushing.
            int lane = y / 3;
            float start = Noise.Hash(lane, 1, 64u), length = 0.05f + (0.15f * Noise.Hash(lane, 2, 64u));
            float along = (u - start + 1f) % 1f;
            // Each lane of three rows has at most one scratch, on its first row. The wrapped
            // distance lets one that starts at 0.95 with length 0.1 carry on to 0.05 past the
            // seam.
            if (Noise.Hash(lane, 3, 64u) > 0.82f && along < length && y % 3 == 0) l += 0.16f;
            return Grey(l + (0.02f * Grit(x, y, 65u)));
        }

        private (float, float, float, float) Snow(int x, int y, float u, float v)
        {
            float drift = Noise.Fractal(u, v, 4, 4, 71u);
            float l = 0.98f + (0.08f * drift) + (0.02f * Grit(x, y, 72u));
            // Replaces the brightness rather than adding to it, so sparkles are equally strong
            // whatever lies beneath, but for the tint below.
            if (Noise.Hash(x, y, 73u) > 0.996f) l = 1.45f;                       // sparkle
            float cool = 0.03f * (0.5f - drift);                                  // the hollows a little blue
            return (l * (1f - cool), l, l * (1f + cool), 1f);
        }

        private (float, float, float, float) Ice(float u, float v)
        {
            float l = 0.98f + (0.1f * Noise.Fractal(u, v, 3, 4, 81u));
            if (Noise.Fractal(u, v, 6, 3, 82u) > 0.62f) l += 0.1f;               // frosted patches
            if (Noise.Ridge(u, v, 4, 83u) < 0.01f || Noise.Ridge(u, v, 7, 84u) < 0.006f) l += 0.28f;   // cracks
            return (l * 0.98f, l, l * 1.02f, 1f);
        }

        private (float, float, float, float) Fence(float u, float v)
        {
            const int diamonds = 10;
            const float wire = 0.14f;
            // Two sets of diagonal stripes, ten to the side; the + 1 keeps the second from going
            // negative. A whole count makes both repeat without a seam.
            float d1 = ((u + v) * diamonds) % 1f, d2 = ((u - v + 1f) * diamonds) % 1f;
            float w1 = MathF.Abs(d1 - 0.5f), w2 = MathF.Abs(d2 - 0.5f);
            float near = MathF.Min(w1, w2);
            // Each wire takes up 0.28 of its stripe's period. Brightness falls from 1.12 in the
            // middle to about 0.9 at the rim, and further out the pixel is a hole.
            if (near > wire) return (0f, 0f, 0f, 0f);
            // Round wire: lit along its middle.
            float l = 1.12f - (1.6f * near);
            return (l, l, l, 1f);
        }

        private (float, float, float, float) Sand(int x, int y, float u, float v)
        {
            float ripple = MathF.Sin(((v * 9f) + (1.6f * Noise.Fractal(u, v, 3, 3, 91u))) * MathF.PI * 2f);
            float l = 0.95f + (0.06f * ripple) + (0.07f * Noise.Fractal(u, v, 8, 3, 92u)) + (0.07f * Grit(x, y, 93u));
            return (l * 1.01f, l, l * 0.98f, 1f);
        }

        private (float, float, float, float) Plaster(int x, int y, float u, float v)
        {
            float l = 0.92f + (0.15f * Noise.Fractal(u, v, 5, 5, 101u)) + (0.04f * Grit(x, y, 102u));
            if (Noise.Ridge(u, v, 3, 103u) < 0.007f && Noise.Value(u, v, 2, 104u) > 0.55f) l *= 0.75f;   // a few cracks
            return Grey(l);
        }

        private static (float, float, float, float) Fabric(int x, int y)
        {
            // A plain weave: warp and weft threads over and under each other every 4 pixels.
            bool over = (((x >> 2) + (y >> 2)) & 1) == 0;
            // The position across the thread runs from 0 to 3, giving sines of 0, 0.87, 0.87 and
            // 0: dark rims and a lit middle. Threads running down the picture use x, those running
            // across it y.
            float across = MathF.Sin(((over ? x : y) & 3) * MathF.PI / 3f);
            float l = 0.9f + (0.12f * across) + (0.05f * Grit(x, y, 111u));
            return Grey(l);
        }
    }
}
