using System.Globalization;

namespace Covershot.Game.Shared;

/// <summary>Texts composed with a small whole number (keys such as "EnvironmentLevel3"), each made once.</summary>
/// <remarks>
/// Unlike <see cref="NumberLabels"/> it may be static: the texts depend on nothing but the number, and threads that
/// race on it at worst make a text twice.
/// </remarks>
public sealed class NumberedTexts(Func<int, string> make, int limit = 256)
{
    private string?[] made = [];

    /// <summary>The number between two fixed parts: "Gameplay:Level" and ":Start" give "Gameplay:Level3:Start" for 3.</summary>
    public static NumberedTexts Between(string prefix, string suffix = "", int limit = 256) =>
        new(n => prefix + n.ToString(CultureInfo.InvariantCulture) + suffix, limit);

    public string Of(int n)
    {
        if ((uint)n >= (uint)limit) return make(n);
        string?[] cache = made;
        if (n >= cache.Length)
        {
            var grown = new string?[Math.Min(limit, Math.Max(n + 1, cache.Length * 2))];
            cache.CopyTo(grown, 0);
            made = cache = grown;
        }
        return cache[n] ??= make(n);
    }
}
