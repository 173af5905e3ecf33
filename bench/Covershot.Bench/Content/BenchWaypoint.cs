using Covershot.Engine.Objects;

namespace Covershot.Bench.Content;

/// <summary>A stop of a route with the enemies it wakes.</summary>
public sealed class BenchWaypoint : Behaviour
{
    public int enemiesCount;
    public List<BenchEnemy> enemies = [];
}
