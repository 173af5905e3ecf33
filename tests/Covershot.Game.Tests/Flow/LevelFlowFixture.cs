using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Shared;
using Covershot.Game.Tests.Player;

namespace Covershot.Game.Tests.Flow;

/// <summary>A game scene with one level built in code: a route of stops 4 m apart along z, each with its group of
/// enemies 8 m beyond it, a player rig that runs the route, and the controller that loads the level and starts it.</summary>
/// <remarks>The layout is written as the groups of the stops in route order, separated by "/", each enemy named by
/// its stop and a letter: "1a 1b / 2a" is two stops, with two enemies at the first and one at the second.</remarks>
internal sealed class LevelFlowFixture
{
    public const float StopSpacing = 4f;
    private const float EnemyHealth = 5f;

    private readonly GameTestHost game;
    private readonly GameObject shot;

    public LevelFlowFixture(GameTestHost game, string layout)
    {
        this.game = game;
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        var scene = game.Runtime.Scenes.ActiveScene;
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 20f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 80f);
        scene.Add(floor);

        var level = new GameObject("Level1");
        level.SetActive(false);
        var route = new GameObject("Waypoints");
        route.Transform.SetParent(level.Transform);
        var spawn = new GameObject("Spawn");
        spawn.Transform.SetParent(level.Transform);
        spawn.Transform.Position = new Vector3(0f, 0f, -StopSpacing);
        string[] groups = layout.Split('/', StringSplitOptions.TrimEntries);
        for (int s = 0; s < groups.Length; s++)
        {
            var stop = new GameObject("Stop" + (s + 1));
            stop.Transform.SetParent(route.Transform);
            stop.Transform.Position = new Vector3(0f, 0f, StopSpacing * s);
            waypointHandler handler = stop.AddComponent<waypointHandler>();
            string[] names = groups[s].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int e = 0; e < names.Length; e++)
            {
                EnemyMovement enemy = Enemy(names[e], new Vector3(3f * e - 1.5f, 0f, (StopSpacing * s) + 8f), level);
                handler.currentEnemies.Add(enemy);
                Enemies[names[e]] = enemy;
            }
            Stops.Add(handler);
        }
        scene.Add(level);

        var player = new GameObject("Player") { Tag = Tags.Player };
        var body = player.AddComponent<Rigidbody>();
        (body.isKinematic, body.constraints) = (true, RigidbodyConstraints.FreezeRotation);
        var capsule = player.AddComponent<CapsuleCollider>();
        (capsule.center, capsule.radius, capsule.height) = (new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f);
        Rig = player.AddComponent<PlayerBehaviour>();
        Rig.myPlayer = player.AddComponent<FPS_Controller>();
        scene.Add(player);

        var poolNode = new GameObject("Pool");
        Pool = poolNode.AddComponent<objectPooling>();
        Pool.totalDeathParticlesCount = 0;
        Pool.playerBulletPrefabs = [BulletFixtures.Bullet("PlayerBullet")];
        scene.Add(poolNode);
        var killCam = new GameObject("KillCam") { Tag = Tags.LastBulletCam };
        killCam.AddComponent<Camera>();
        scene.Add(killCam);

        var manager = new GameObject("GameManager");
        Manager = manager.AddComponent<GameManager>();
        Manager.mainPlayer = player;
        Manager.bulletsPooler = Pool;
        Manager.Levels =
        [
            new LevelDescription
            {
                level = level,
                playerSpawn = spawn.Transform,
                playerWaypoints = route,
                enemyHealths = [.. Enumerable.Repeat(EnemyHealth, Enemies.Count)],
                enemyDamages = [.. Enumerable.Repeat(1, Enemies.Count)],
                enemyMoveTime = new Vector2(1f, 2f),
                fireRate = 1f,
                levelReward = 50,
            },
        ];
        scene.Add(manager);
        shot = BulletFixtures.Bullet("KillingShot");
    }

    public GameManager Manager { get; }

    public PlayerBehaviour Rig { get; }

    public objectPooling Pool { get; }

    public List<waypointHandler> Stops { get; } = [];

    /// <summary>The enemies by name, as in the layout.</summary>
    public Dictionary<string, EnemyMovement> Enemies { get; } = [];

    /// <summary>The weapon is ready and the start tap is made: the player turns to the first stop and runs.</summary>
    public void Start()
    {
        game.Host.Advance();
        Manager.ShowStartButton();
        Manager.StartGame();
    }

    /// <summary>A player bullet from the player's eye lands on <paramref name="name"/> for more than its health.</summary>
    public void Kill(string name) => Hit(name, Enemies[name].health + 1f);

    /// <summary>A player bullet from the player's eye lands on <paramref name="name"/> for <paramref name="damage"/>.</summary>
    public void Hit(string name, float damage)
    {
        EnemyMovement enemy = Enemies[name];
        Bullet bullet = shot.GetComponent<Bullet>()!;
        // From the muzzle, clear of the player's body, as the weapon fires: the finisher's replay starts there.
        bullet.startPoint = Rig.Transform.Position + new Vector3(0f, 1.5f, 0f) + Rig.Transform.Forward;
        bullet.startRotation = Quaternion.Identity;
        bullet.shootPoint = enemy.Transform.Position + new Vector3(0f, 1.3f, 0f);
        enemy.TakeHit(false, damage, null, shot);
    }

    /// <summary>The player has arrived at stop <paramref name="stop"/> (1 for the first) and is free to act: no kill's
    /// slow motion holds it.</summary>
    public bool FreeAt(int stop) => Rig.currentWaypoint == stop && Rig.isStopped && !Rig.Arriving;

    /// <summary>The living enemies of the stops the player has left, or is leaving: none in a sound flow.</summary>
    public IEnumerable<string> LeftBehindAlive()
    {
        bool leaving = Rig.playerCurrentState == playerState.Running || Rig.Arriving;
        int behind = Math.Min(leaving ? Rig.currentWaypoint : Rig.currentWaypoint - 1, Stops.Count);
        for (int s = 0; s < behind; s++)
            foreach (EnemyMovement enemy in Stops[s].currentEnemies)
                if (!enemy.isDead) yield return enemy.Name;
    }

    public string Describe() =>
        $"player at waypoint {Rig.currentWaypoint} {Rig.Transform.Position}, state {Rig.playerCurrentState}, running {Rig.isRunning}, arriving {Rig.Arriving}, " +
        $"stopped {Rig.isStopped}, aiming {Rig.canAim}; stop counts [{string.Join(", ", Stops.Select(s => s.enemiesCount))}]; " +
        $"killed {Manager.killedEnemies} of {Manager.totalEnemies}; dead [{string.Join(", ", Enemies.Values.Where(e => e.isDead).Select(e => e.Name))}]; " +
        $"hidden [{string.Join(", ", Enemies.Values.Where(e => !e.GameObject.ActiveSelf).Select(e => e.Name))}]; time scale {game.Runtime.Time.TimeScale}";

    private static EnemyMovement Enemy(string name, Vector3 position, GameObject level)
    {
        var root = new GameObject(name);
        root.Transform.SetParent(level.Transform);
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        EnemyMovement enemy = root.AddComponent<EnemyMovement>();
        var muzzle = new GameObject("Muzzle");
        muzzle.Transform.SetParent(root.Transform, worldPositionStays: false);
        muzzle.Transform.LocalPosition = new Vector3(0.25f, 1.3f, 0.5f);
        enemy.BulletSpawn = muzzle.Transform;
        return enemy;
    }
}
