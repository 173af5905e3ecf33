namespace Covershot.Engine.Tests.Content;

/// <summary>Content tests build thousands of objects and load on worker threads; run alone, they cannot delay
/// the scene manager's background-load test past its first frames.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ContentCollection
{
    public const string Name = "Content";
}
