/*
 * Sets up the combat world as engine objects and keeps it moving, so that physics steps have a
 * constant load of moving colliders and fast bullets. Build creates the objects from
 * CombatLayout's tables and hands their transforms and bullets to one CombatDriver. In each
 * FixedUpdate the driver poses enemies, arms and props for the current time, then looks through
 * the bullets and fires again those that are done. BulletProbe carries the state between the two:
 * the collision callback sets Hit, and the driver reads it on a later step.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Bench.Sim;

/// <summary>The combat world of <see cref="CombatLayout"/> as engine objects: static blocks, kinematic enemies with
/// hit zones, kinematic props and engine-swept bullets, moved by one driver.</summary>
public static class CombatScene
{
    /// <summary>Builds the world in <paramref name="runtime"/>'s active scene; the driver moves it every physics step.</summary>
    public static CombatDriver Build(EngineRuntime runtime)
    {
        // Bullets pass through one another; otherwise two that met in the air would count as hits.
        runtime.Physics.Matrix.IgnoreLayerCollision(CombatLayout.BulletLayer, CombatLayout.BulletLayer);
        GameObject level = runtime.CreateObject("Level");
        foreach (var (center, size) in CombatLayout.Statics())
        {
            GameObject block = runtime.CreateObject("Block", level.Transform);
            block.Transform.Position = center;
            block.AddComponent<BoxCollider>().size = size;
        }

        GameObject driverObject = runtime.CreateObject("Driver");
        // The driver stays inactive until its lists are full, so it cannot step a half-built
        // world.
        driverObject.SetActive(false);
        var driver = driverObject.AddComponent<CombatDriver>();
        for (int i = 0; i < CombatLayout.EnemyCount; i++)
        {
            GameObject enemy = runtime.CreateObject("Enemy" + i);
            enemy.Layer = CombatLayout.EnemyLayer;
            enemy.Transform.Position = CombatLayout.EnemyPosition(i, 0f);
            enemy.AddComponent<Rigidbody>().isKinematic = true;
            // The list index is the enemy number that CombatLayout takes, so the order of adding
            // matters; the same holds for props and bullets.
            driver.Enemies.Add(enemy.Transform);
            foreach (CombatLayout.Zone zone in CombatLayout.Zones)
            {
                GameObject part = runtime.CreateObject("Zone", enemy.Transform);
                part.Layer = CombatLayout.EnemyLayer;
                part.Transform.LocalPosition = zone.Offset;
                AddZone(part, zone);
                if (zone.Swings) driver.Arms.Add(part.Transform);
            }
        }
        for (int j = 0; j < CombatLayout.PropCount; j++)
        {
            GameObject prop = runtime.CreateObject("Prop" + j);
            prop.Transform.Position = CombatLayout.PropPosition(j, 0f);
            var capsule = prop.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.6f;
            prop.AddComponent<Rigidbody>().isKinematic = true;
            driver.Props.Add(prop.Transform);
        }
        for (int b = 0; b < CombatLayout.BulletCount; b++)
        {
            GameObject bullet = runtime.CreateObject("Bullet" + b);
            bullet.Layer = CombatLayout.BulletLayer;
            bullet.AddComponent<SphereCollider>().radius = CombatLayout.BulletRadius;
            var body = bullet.AddComponent<Rigidbody>();
            // At speed 100 and 0.02 s a step a bullet covers 2 units, four times the thickness of
            // a wall, so without a swept test it could pass through between steps.
            body.collisionDetectionMode = CollisionDetectionMode.Continuous;
            body.useGravity = false;
            body.mass = 0.01f;
            driver.Bullets.Add(bullet.AddComponent<BulletProbe>());
        }
        driverObject.SetActive(true);
        return driver;
    }

    /// <summary>
    /// Size means something else for each kind: full extents for a box, radius in X for a sphere,
    /// and for a capsule radius in X with the straight part in Y. The collider's height includes
    /// both caps, so an arm of 0.6 and radius 0.07 becomes 0.74 high.
    /// </summary>
    private static void AddZone(GameObject part, CombatLayout.Zone zone)
    {
        switch (zone.Kind)
        {
            case CombatLayout.ZoneKind.Box:
                part.AddComponent<BoxCollider>().size = zone.Size;
                break;
            case CombatLayout.ZoneKind.Sphere:
                part.AddComponent<SphereCollider>().radius = zone.Size.X;
                break;
            default:
                var capsule = part.AddComponent<CapsuleCollider>();
                capsule.radius = zone.Size.X;
                capsule.height = zone.Size.Y + (2f * zone.Size.X);
                break;
        }
    }

    /// <summary>Moves the enemies, their arms and the props, and fires the bullets again once they hit or fly out.</summary>
    public sealed class CombatDriver : Behaviour
    {
        public readonly List<Transform> Enemies = [];
        public readonly List<Transform> Arms = [];
        public readonly List<Transform> Props = [];
        public readonly List<BulletProbe> Bullets = [];
        /// <summary>
        /// Counts hits on anything a bullet can strike, walls and props included, not just enemies.
        /// </summary>
        public int Hits;
        private int step;

        protected override void FixedUpdate()
        {
            // Time comes from the step count, not from the engine's clock, so the motion repeats
            // exactly from run to run; step 50 is t = 1.
            float t = step++ * 0.02f;
            for (int i = 0; i < Enemies.Count; i++)
                Enemies[i].SetPositionAndRotation(CombatLayout.EnemyPosition(i, t), CombatLayout.EnemyRotation(i, t));
            Quaternion swing = CombatLayout.ArmSwing(t);
            for (int i = 0; i < Arms.Count; i++) Arms[i].LocalRotation = swing;
            for (int j = 0; j < Props.Count; j++) Props[j].Position = CombatLayout.PropPosition(j, t);
            for (int b = 0; b < Bullets.Count; b++)
            {
                BulletProbe bullet = Bullets[b];
                // Fire clears Hit below, so a hit is counted once however many contacts it had.
                if (bullet.Hit) Hits++;
                // A bullet flies on while it has been fired, has not hit and is within 60 units of
                // its origin. Comparing squares (3600) spares a square root, and a bullet not yet
                // fired falls through to its first shot.
                if (!bullet.Hit && bullet.Fired && Vector3.DistanceSquared(bullet.Transform.Position, bullet.Origin) < CombatLayout.BulletRange * CombatLayout.BulletRange)
                    continue;
                // Round is passed before it goes up, so the first shot is round 0. The enemies
                // were already moved to t above, so the aim matches where they now stand.
                var (origin, velocity) = CombatLayout.Shot(b, bullet.Round++, t);
                bullet.Fire(origin, velocity);
            }
        }
    }

    public sealed class BulletProbe : Behaviour
    {
        public bool Hit;
        public bool Fired;
        public int Round;
        public Vector3 Origin;
        private Rigidbody? body;

        /// <summary>
        /// Needs the Rigidbody to be on the object before this component is added, as Build does;
        /// Fire relies on it being found.
        /// </summary>
        protected override void Awake() => body = GetComponent<Rigidbody>();

        public void Fire(Vector3 origin, Vector3 velocity)
        {
            Origin = origin;
            Transform.Position = origin;
            body!.velocity = velocity;
            Hit = false;
            Fired = true;
        }

        /// <summary>
        /// Just records the hit; moving the bullet is left to the driver's next step, outside the
        /// collision callback.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => Hit = true;
    }
}
