namespace Covershot.Bench;

/// <summary>One entry of the harness: it measures and reports figures for its group.</summary>
public interface IBenchmark
{
    string Group { get; }

    void Run(Report report);
}
