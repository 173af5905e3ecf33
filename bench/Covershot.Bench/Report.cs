using System.Globalization;

namespace Covershot.Bench;

/// <summary>Prints figures as "name value unit", one per line, for scripts to read; what a ratio compares goes to the notes.</summary>
public sealed class Report(TextWriter output, TextWriter notes)
{
    public void Figure(string name, double value, string unit) =>
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {value:0.####} {unit}"));

    /// <summary>A ratio of two times, <paramref name="ours"/> over <paramref name="theirs"/>, and a note of what each side does.</summary>
    public void Ratio(string name, double ours, double theirs, string oursDoes, string theirsDoes)
    {
        Figure(name, ours / theirs, "x");
        Note($"{name}: {oursDoes}, over {theirsDoes}");
    }

    /// <summary>A line for the reader, apart from the figures.</summary>
    public void Note(string line) => notes.WriteLine(line);
}
