using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Game.Enemies;

namespace Covershot.Game.Flow;

/// <summary>A per-level data asset kept for designers; the game reads its levels from <see cref="LevelDescription"/>.</summary>
[Serializable]
public sealed class InitLevelData
{
    public GameObject? level;
    public Transform? playerSpawn;
    public GameObject? playerWaypoints;
    public EnemyMovement[] levelEnemies = [];
    public float[] enemyHealths = [];
    public int[] enemyDamages = [];
    public Vector2 enemyMoveTime;
    public float fireRate;
}
