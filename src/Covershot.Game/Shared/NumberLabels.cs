using System.Globalization;

namespace Covershot.Game.Shared;

/// <summary>The texts of whole numbers, each made once: a label that shows a number again builds no new string.</summary>
/// <remarks>One per component, never static: a cache shared by the process would outlive the engine that filled it.</remarks>
public sealed class NumberLabels(string prefix = "")
{
    // Room for a scene's worth of numbers: the table does not grow as a label first shows one.
    private readonly Dictionary<int, string> made = new(64);

    public string Of(int value)
    {
        if (!made.TryGetValue(value, out string? label))
        {
            label = prefix + value.ToString(CultureInfo.InvariantCulture);
            made[value] = label;
        }
        return label;
    }
}
