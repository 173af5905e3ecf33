using Covershot.Engine.Objects;

namespace Covershot.Bench.Content;

/// <summary>The environment's catalogue of levels.</summary>
public sealed class BenchLevels : Behaviour
{
    public BenchLevel[] Levels = [];
}
