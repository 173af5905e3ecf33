/*
 * Takes the median of measurements by sorting a copy, so the caller's array keeps its order.
 */
namespace Covershot.Bench;

public static class Stats
{
    public static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int mid = sorted.Length / 2;
        // For 1, 2, 4, 9 this gives (2 + 4) / 2 = 3.
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
