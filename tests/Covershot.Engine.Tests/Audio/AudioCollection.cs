namespace Covershot.Engine.Tests.Audio;

/// <summary>The audio tests run on their own, after the others.</summary>
/// <remarks>
/// Run alongside, they occupied enough pool threads that the background scene-load test's preparation had not
/// started within its first three frames, and that test failed.
/// </remarks>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AudioCollection
{
    public const string Name = "Audio";
}
