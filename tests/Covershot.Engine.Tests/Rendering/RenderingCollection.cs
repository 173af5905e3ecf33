namespace Covershot.Engine.Tests.Rendering;

/// <summary>The rendering tests run on their own, after the parallel ones: they add no load to the timing-sensitive scene-loading tests.</summary>
[CollectionDefinition("Rendering", DisableParallelization = true)]
public sealed class RenderingCollection;
