namespace Covershot.Engine.Tests.Physics;

/// <summary>The physics tests step many small worlds; run alone, they leave the other tests' background work its threads.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PhysicsCollection
{
    public const string Name = "Physics";
}
