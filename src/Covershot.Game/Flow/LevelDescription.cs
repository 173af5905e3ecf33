using System.Numerics;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;
using Covershot.Game.Enemies;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>One level of an environment, as the designers set it on the scene's <c>GameManager.Levels</c>.</summary>
[Serializable]
public sealed class LevelDescription : IContentCheck
{
    /// <summary>The environment of the level; the episode number of its start and fail events.</summary>
    public int environment;

    /// <summary>The level's root, inactive until the level is loaded.</summary>
    public GameObject? level;

    public Transform? playerSpawn;

    /// <summary>The parent of the route; its children are the waypoints.</summary>
    public GameObject? playerWaypoints;

    public int playerWeaponType;

    /// <summary>Replaced at load by the enemies found in the scene.</summary>
    public EnemyMovement[] levelEnemies = [];

    public float[] enemyHealths = [];

    public int[] enemyDamages = [];

    /// <summary>x: every enemy's shortest pause between poses; y: its longest.</summary>
    public Vector2 enemyMoveTime;

    /// <summary>Seconds between an enemy's shots.</summary>
    public float fireRate;

    /// <summary>Coins paid for winning the level.</summary>
    public int levelReward;

    public string nextLevelScene = "";

    /// <summary>A reward within one payment's limit, so that no win (nor its doubling) can carry the balance round.</summary>
    public string? Validate() =>
        levelReward is < 0 or > Counters.MaxPayment ? $"levelReward is {levelReward}; a level pays 0 to {Counters.MaxPayment} coins" : null;
}
