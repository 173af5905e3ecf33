namespace Covershot.Bench;

/// <summary>One entry of the harness: it measures and reports figures for its group.</summary>
public interface IBenchmark
{
    string Group { get; }

    /// <summary>The names of the figures <see cref="Run"/> reports, in order.</summary>
    IReadOnlyList<string> Figures { get; }

    void Run(Report report, RunSize size);
}
