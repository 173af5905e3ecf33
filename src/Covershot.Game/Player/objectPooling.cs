using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>The shared rings of player bullets, enemy bullets and death effects, handed out in strict rotation.</summary>
public sealed class objectPooling : Behaviour
{
    public List<GameObject> playerBulletPrefabs = [];
    public List<GameObject> playerBullets = [];
    public List<GameObject> enemyBullets = [];
    public List<GameObject> enemyDeathParticle = [];
    public List<GameObject> totalDeathParticles = [];
    public int currentDeathParticle;
    public int totalDeathParticlesCount = 5;
    public int totalPlayerBullets = 20;
    public int currentEnemyBullet;
    public int currentPlayerBullet;

    /// <summary>Fills the player's ring with bullets of the chosen type ("CurrentBullet").</summary>
    public void populatePlayerBullets() { }

    /// <summary>The next player bullet, reset and inactive; the caller places and launches it.</summary>
    public GameObject? avalaibleBulletforPlayer(Vector3 spawnPoint, Quaternion spawnRotation) => null;

    /// <summary>The next enemy bullet, reset, inactive and placed at <paramref name="spawnPoint"/>.</summary>
    public GameObject? avalaibleBulletforEnemy(Transform spawnPoint) => null;

    /// <summary>The next death effect, inactive and placed at (x, y, z); the caller activates it.</summary>
    public GameObject? avalaibleParticlesforEnemy(float x, float y, float z) => null;
}
