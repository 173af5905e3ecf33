/*
 * Builds a small shooting scene in code so that enemy tests can run without loaded content. The
 * constructor wires the route, player rig, bullet pool, enemies, kill camera, badge and manager in
 * that order, because later parts take references to earlier ones. Tests then read the result
 * through the properties, engage an enemy with its own startEnemy, and send bullets with Shoot,
 * which draws from the same Pool that the manager holds. Time moves only when a test advances the
 * host, so a constructed fight stands still until then.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Audio;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Tests.Player;

namespace Covershot.Game.Tests.Enemies;

/// <summary>One stop's fight built in code: a controller, a player at the stop with two cameras, a pool, enemies at z = 10.</summary>
internal sealed class EnemyFixtures
{
    public static readonly Color[] Palette = [Color.Red, Color.Green, Color.Blue, Color.Yellow];

    /// <summary>
    /// A single state is enough because the tests read parameters back with GetBool and GetFloat
    /// and don't look at poses. The asset is static and shared by the enemies, so a test that
    /// changed it would change it for later tests too.
    /// </summary>
    private static readonly StateMachineAsset Controller = new()
    {
        name = "TestEnemy",
        entryState = "Idle",
        parameters =
        [
            Bool("Idle"), Bool("Run"), Bool("Shoot"), Bool("Crouch"), Bool("StandUp"), Bool("Left"), Bool("Right"),
            new MachineParameter { name = "moveSpeed", kind = ParameterKind.Float },
        ],
        states = [new MachineState { name = "Idle", loop = true }],
    };

    private readonly GameTestHost game;

    public EnemyFixtures(GameTestHost game, int enemiesAtStop = 1, int levelEnemies = 3)
    {
        this.game = game;
        var scene = game.Runtime.Scenes.ActiveScene;
        var route = new GameObject("Waypoints");
        // The stops lie at z = 0 and z = 20. The enemies at z = 10 stand between them, which
        // leaves room for a test to place another enemy beyond the second stop.
        for (int i = 0; i < 2; i++)
        {
            var node = new GameObject("Stop" + (i + 1));
            node.Transform.SetParent(route.Transform);
            node.Transform.Position = new Vector3(0f, 0f, 20f * i);
        }
        // Stop is the first child. The second gets its handler too, and tests reach it through
        // Player.WayPoints[1].
        Stop = route.Transform.GetChild(0).GameObject.AddComponent<waypointHandler>();
        route.Transform.GetChild(1).GameObject.AddComponent<waypointHandler>();
        scene.Add(route);

        var rig = new RigFixture(new RigOptions { Body = false, Tagged = true, SceneCameras = true });
        GameObject player = rig.Player;
        Player = rig.Rig;
        Player.WayPoints = [route.Transform.GetChild(0), route.Transform.GetChild(1)];
        Player.TotalWaypoints = 2;
        Player.currentWaypoint = 1;
        Player.playerCurrentState = Covershot.Game.Shared.playerState.Shooting;
        Eye = rig.Eye;
        rig.AddTo(scene);

        var poolNode = new GameObject("Pool");
        // Twenty bullets bound what EnemyShots can tell apart: it counts active ones, so a test
        // must stay below that number of shots.
        for (int i = 0; i < 20; i++) BulletFixtures.Bullet("EnemyBullet" + i, isPlayers: false).Transform.SetParent(poolNode.Transform);
        Pool = poolNode.AddComponent<objectPooling>();
        var puff = new GameObject("Puff");
        // The template starts inactive, so an active entry in totalDeathParticles means that a
        // puff was really shown.
        puff.SetActive(false);
        Pool.enemyDeathParticle = [puff];
        Pool.totalDeathParticlesCount = 2;
        GameObject template = BulletFixtures.Bullet("PlayerBullet");
        var cam = new GameObject("CamPosition");
        // Parenting without keeping the world position makes the next line a pure offset: 0.1
        // above the bullet and 0.4 behind it. The kill camera is expected to hang from this
        // transform during the finisher.
        cam.Transform.SetParent(template.Transform, worldPositionStays: false);
        cam.Transform.LocalPosition = new Vector3(0f, 0.1f, -0.4f);
        template.GetComponent<Bullet>()!.camPosition = cam.Transform;
        // The finisher test expects the replayed bullet to have a 0.1 box, twice this size, so the
        // two numbers must change together.
        template.AddComponent<BoxCollider>().size = new Vector3(0.05f);
        Pool.playerBulletPrefabs = [template];
        scene.Add(poolNode);

        for (int i = 0; i < enemiesAtStop; i++) Enemies.Add(Enemy("Enemy" + i, new Vector3(2f * i, 0f, 10f)));
        Stop.currentEnemies = [.. Enemies];

        // Nothing here hands this camera to the manager. Its tag is what marks it out, and tests
        // read it back as Manager.LastBulletCam.
        var killCam = new GameObject("KillCam") { Tag = Tags.LastBulletCam };
        killCam.AddComponent<Camera>();
        scene.Add(killCam);
        var badge = new GameObject("HeadShot");
        badge.SetActive(false);
        badge.Transform.LocalScale = Vector3.Zero;
        HeadShot = badge.AddComponent<Image>();
        scene.Add(badge);
        var manager = new GameObject("GameManager");
        Manager = manager.AddComponent<GameManager>();
        Manager.mainPlayer = player;
        Manager.bulletsPooler = Pool;
        Manager.headShotImage = HeadShot;
        scene.Add(manager);
        Manager.totalEnemies = levelEnemies;
        // The ring is filled after playerBulletPrefabs is set, because it is built from that
        // template. Tests index playerBullets[0] and [1] straight after construction.
        Pool.populatePlayerBullets();
        // This reaches the listed enemies only. A test that builds another one with Enemy() has to
        // call GetMainCameras on it and put it in a stop's currentEnemies itself.
        foreach (EnemyMovement enemy in Enemies) enemy.GetMainCameras();
    }

    public GameTestHost Game => game;

    public GameManager Manager { get; }

    public PlayerBehaviour Player { get; }

    public waypointHandler Stop { get; }

    public objectPooling Pool { get; }

    public Image HeadShot { get; }

    public Transform Eye { get; }

    public List<EnemyMovement> Enemies { get; } = [];

    /// <summary>
    /// Throws when the fight was built with enemiesAtStop 0, since the list is then empty.
    /// </summary>
    public EnemyMovement First => Enemies[0];

    /// <summary>A gunman facing the player: kinematic body and head zones, a gun, faces, alert, label and marker.</summary>
    public EnemyMovement Enemy(string name, Vector3 position)
    {
        var root = new GameObject(name);
        // Half a turn about Y points the enemy's forward down -z, towards the player. Child
        // offsets turn with it: the muzzle at local (0.25, 1.3, 0.5) ends at world (-0.25, 1.3,
        // 9.5) for an enemy at (0, 0, 10).
        root.Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        root.AddComponent<AudioSource>().playOnAwake = false;
        var animator = root.AddComponent<StateAnimator>();
        animator.controller = Controller;
        EnemyMovement enemy = root.AddComponent<EnemyMovement>();
        enemy.myAnimator = animator;
        enemy.bulletColor = [.. Palette];
        enemy.FireRateDelay = 0.5f;
        enemy.lookDamping = 4f;
        enemy.desiredSide = ["Left", "Right"];
        enemy.TagObject = root;
        enemy.forceMultiplier = 2f;
        enemy.enableExpressions = true;

        // The body box spans heights 0.4 to 1.6 and the head box 1.65 to 1.95. The gap keeps a
        // shot at height 1 or 1.8 on one zone.
        Zone(root, "Body", new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.2f, 0.4f), head: false);
        Zone(root, "Head", new Vector3(0f, 1.8f, 0f), new Vector3(0.3f, 0.3f, 0.3f), head: true);
        var muzzle = Child(root, "Muzzle", new Vector3(0.25f, 1.3f, 0.5f));
        enemy.BulletSpawn = muzzle.Transform;
        GameObject gun = Child(root, "Gun", new Vector3(0.25f, 1.25f, 0.3f));
        gun.AddComponent<Rigidbody>().isKinematic = true;
        gun.AddComponent<BoxCollider>().size = new Vector3(0.07f, 0.09f, 0.5f);
        enemy.myWeapon = gun;
        GameObject alert = Child(root, "Alert", new Vector3(0f, 2.3f, 0f));
        alert.AddComponent<WorldImage>();
        alert.SetActive(false);
        enemy.AlertImage = alert.GetComponent<WorldImage>();
        GameObject health = Child(root, "Health", new Vector3(0f, 2.1f, 0f));
        // The label hangs under Health, so hiding that parent hides the text; the death test
        // checks the parent.
        enemy.bulletCount = Child(health, "Label", Vector3.Zero).AddComponent<TextMesh>();
        enemy.arrowPoint = Child(root, "Arrow", new Vector3(0f, 1f, 0f)).AddComponent<OffscreenIndicator>();
        enemy.arrowPoint.enabled = false;
        for (int f = 0; f < 4; f++)
        {
            GameObject face = Child(root, "Face" + f, new Vector3(0f, 1.8f, -0.15f));
            face.SetActive(f == 0);
            enemy.enemyFaces.Add(face);
        }
        // The enemy enters the scene once its references are filled in, so nothing that runs on
        // entry meets a half-built one.
        game.Runtime.Scenes.ActiveScene.Add(root);
        return enemy;
    }

    /// <summary>Fires a player bullet from the eye at <paramref name="target"/>, tagged live like the weapon's.</summary>
    public Bullet Shoot(Vector3 target, float damage, float headshotMultiplier = 2f)
    {
        // The pool may return null, and the next use would then throw, which ends the test at the
        // shot.
        GameObject go = Pool.avalaibleBulletforPlayer(Eye.Position, Quaternion.Identity)!;
        Bullet bullet = go.GetComponent<Bullet>()!;
        go.Transform.SetPositionAndRotation(Eye.Position, Quaternion.Identity);
        bullet.startPoint = Eye.Position;
        bullet.startRotation = Quaternion.Identity;
        bullet.shootPoint = target;
        bullet.bulletDamage = damage;
        bullet.headshotMultiplier = headshotMultiplier;
        // Launching comes last because the flight depends on the start, target and damage set
        // above.
        bullet.bulletPoint(false);
        return bullet;
    }

    /// <summary>The number of enemy bullets launched so far (the ring never wraps in a short test).</summary>
    public int EnemyShots() => Pool.enemyBullets.Count(b => b.ActiveSelf);

    private static MachineParameter Bool(string name) => new() { name = name, kind = ParameterKind.Bool };

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>
    /// The kinematic body is part of what makes a zone count: with it destroyed, a hit spends the
    /// bullet but takes no health. Exactly one of head and bodyHit is true.
    /// </summary>
    private static void Zone(GameObject root, string name, Vector3 localPosition, Vector3 size, bool head)
    {
        GameObject zone = Child(root, name, localPosition);
        zone.Tag = Tags.Enemy;
        zone.AddComponent<BoxCollider>().size = size;
        zone.AddComponent<MeshRenderer>();
        zone.AddComponent<Rigidbody>().isKinematic = true;
        EnemyCollider hit = zone.AddComponent<EnemyCollider>();
        hit.head = head;
        hit.bodyHit = !head;
    }
}
