namespace Covershot.Engine.Pictures;

/// <summary>Value noise that repeats: a lattice of random values with a whole number of cells across the repeat, smoothly blended.</summary>
/// <remarks>Coordinates run from 0 to 1 across the repeat; the same seed gives the same values on every run and machine.</remarks>
internal static class Noise
{
    /// <summary>A random value from 0 to 1 for a lattice point.</summary>
    public static float Hash(int x, int y, uint seed)
    {
        uint h = ((uint)x * 0x8DA6B343u) ^ ((uint)y * 0xD8163841u) ^ (seed * 0xCB1AB31Fu);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    public static float Value(float u, float v, int period, uint seed) => Value(u, v, period, period, seed);

    /// <summary>Smooth noise from 0 to 1 with <paramref name="periodU"/> cells across and <paramref name="periodV"/> down the repeat.</summary>
    public static float Value(float u, float v, int periodU, int periodV, uint seed)
    {
        float x = u * periodU, y = v * periodV;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        int ax = Wrap(x0, periodU), bx = Wrap(x0 + 1, periodU), ay = Wrap(y0, periodV), by = Wrap(y0 + 1, periodV);
        float top = Lerp(Hash(ax, ay, seed), Hash(bx, ay, seed), fx);
        float bottom = Lerp(Hash(ax, by, seed), Hash(bx, by, seed), fx);
        return Lerp(top, bottom, fy);
    }

    public static float Fractal(float u, float v, int period, int octaves, uint seed) => Fractal(u, v, period, period, octaves, seed);

    /// <summary>Octaves of <see cref="Value(float, float, int, int, uint)"/>, each twice as fine and half as strong; 0 to 1.</summary>
    public static float Fractal(float u, float v, int periodU, int periodV, int octaves, uint seed)
    {
        float sum = 0f, amplitude = 1f, total = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(u, v, periodU << i, periodV << i, seed + (uint)i) * amplitude;
            total += amplitude;
            amplitude *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>Distance from the noise's middle contour, 0 on thin winding lines: cracks.</summary>
    public static float Ridge(float u, float v, int period, uint seed) => MathF.Abs(Fractal(u, v, period, 2, seed) - 0.5f);

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
