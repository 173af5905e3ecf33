namespace Covershot.Engine.Tests.Animation;

/// <summary>The tween and animation tests run on their own after the parallel ones: they take no thread-pool
/// threads away from tests that wait for background work within a few frames.</summary>
[CollectionDefinition("Animation", DisableParallelization = true)]
public sealed class AnimationCollection;
