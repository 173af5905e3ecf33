/*
 * Holds one level's data, which the scene text in ContentLoadBench fills by field name, references
 * to objects included.
 */
using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Bench.Content;

/// <summary>One level of the environment's catalogue.</summary>
[Serializable]
public sealed class BenchLevel
{
    public GameObject? level;
    public GameObject? playerWaypoints;
    public float[] enemyHealths = [];
    public Vector2 enemyMoveTime;
    public int levelReward;
}
