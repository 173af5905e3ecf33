namespace Covershot.Engine.Tests.Ui;

/// <summary>The interface tests run on their own, after the parallel ones.</summary>
/// <remarks>
/// The background scene-load test reads a progress value a pool thread writes without waiting for it; extra
/// classes running beside it made it lose that race. Running these apart keeps the suite's load as it was.
/// </remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiTestCollection
{
    public const string Name = "Interface";
}
