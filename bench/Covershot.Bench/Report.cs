using System.Globalization;

namespace Covershot.Bench;

/// <summary>Prints figures as "name value unit", one per line, for scripts to read.</summary>
public sealed class Report(TextWriter output)
{
    public void Figure(string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.####} {unit}"));
}
