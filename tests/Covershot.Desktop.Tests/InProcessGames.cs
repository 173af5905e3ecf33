namespace Covershot.Desktop.Tests;

/// <summary>Tests that play whole levels in the test process: the game's single instances are process-wide, so these
/// run while nothing else does.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGames
{
    public const string Name = "In-process games";
}
