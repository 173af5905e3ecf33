using System.Diagnostics;
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Bench.Sim;

/// <summary>
/// A physics step of a combat-sized world through the engine (colliders, bodies, sweeps, callbacks), against the same
/// bodies stepped in Jitter2 directly, in one run.
/// </summary>
public sealed class PhysicsStepBench : IBenchmark
{
    private const int Steps = 1000;
    private const int Runs = 7;
    private const int WarmUp = 300;

    public string Group => "sim";

    public void Run(Report report)
    {
        using var host = new HeadlessHost(seed: 1, frameSeconds: 0.02);
        BuildEngineWorld(host.Runtime);
        using var direct = new DirectCombatWorld();

        host.Advance(WarmUp);   // JIT, pair and island growth, first shots landing
        for (int i = 0; i < WarmUp; i++) direct.Step();

        var engineMs = new double[Runs];
        var directMs = new double[Runs];
        long engineBytes = 0;
        for (int run = 0; run < Runs; run++)
        {
            // Interleaved, so that a noisy neighbour slows both sides alike.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            host.Advance(Steps);
            engineMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / Steps;
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;

            started = Stopwatch.GetTimestamp();
            for (int i = 0; i < Steps; i++) direct.Step();
            directMs[run] = Stopwatch.GetElapsedTime(started).TotalMilliseconds / Steps;
        }

        double engine = Stats.Median(engineMs);
        double jitter = Stats.Median(directMs);
        report.Figure("sim.physics_step_ms", engine, "ms");
        report.Figure("sim.jitter_step_ms", jitter, "ms");
        report.Figure("sim.ratio_vs_jitter", engine / jitter, "x");
        report.Figure("sim.physics_step_bytes", (double)engineBytes / (Steps * Runs), "B");
        report.Figure("sim.bullet_hits", host.Runtime.FindObjectOfType<CombatDriver>()!.Hits, "count");
    }

    private static void BuildEngineWorld(EngineRuntime runtime)
    {
        PhysicsWorld.Of(runtime).Matrix.IgnoreLayerCollision(CombatLayout.BulletLayer, CombatLayout.BulletLayer);
        GameObject level = runtime.CreateObject("Level");
        foreach (var (center, size) in CombatLayout.Statics())
        {
            GameObject block = runtime.CreateObject("Block", level.Transform);
            block.Transform.Position = center;
            block.AddComponent<BoxCollider>().size = size;
        }

        GameObject driverObject = runtime.CreateObject("Driver");
        driverObject.SetActive(false);
        var driver = driverObject.AddComponent<CombatDriver>();
        for (int i = 0; i < CombatLayout.EnemyCount; i++)
        {
            GameObject enemy = runtime.CreateObject("Enemy" + i);
            enemy.Layer = CombatLayout.EnemyLayer;
            enemy.Transform.Position = CombatLayout.EnemyPosition(i, 0f);
            enemy.AddComponent<Rigidbody>().isKinematic = true;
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
            body.collisionDetectionMode = CollisionDetectionMode.Continuous;
            body.useGravity = false;
            body.mass = 0.01f;
            driver.Bullets.Add(bullet.AddComponent<BulletProbe>());
        }
        driverObject.SetActive(true);
    }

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
    private sealed class CombatDriver : Behaviour
    {
        public readonly List<Transform> Enemies = [];
        public readonly List<Transform> Arms = [];
        public readonly List<Transform> Props = [];
        public readonly List<BulletProbe> Bullets = [];
        public int Hits;
        private int step;

        protected override void FixedUpdate()
        {
            float t = step++ * 0.02f;
            for (int i = 0; i < Enemies.Count; i++)
                Enemies[i].SetPositionAndRotation(CombatLayout.EnemyPosition(i, t), CombatLayout.EnemyRotation(i, t));
            Quaternion swing = CombatLayout.ArmSwing(t);
            for (int i = 0; i < Arms.Count; i++) Arms[i].LocalRotation = swing;
            for (int j = 0; j < Props.Count; j++) Props[j].Position = CombatLayout.PropPosition(j, t);
            for (int b = 0; b < Bullets.Count; b++)
            {
                BulletProbe bullet = Bullets[b];
                if (bullet.Hit) Hits++;
                if (!bullet.Hit && bullet.Fired && Vector3.DistanceSquared(bullet.Transform.Position, bullet.Origin) < CombatLayout.BulletRange * CombatLayout.BulletRange)
                    continue;
                var (origin, velocity) = CombatLayout.Shot(b, bullet.Round++, t);
                bullet.Fire(origin, velocity);
            }
        }
    }

    private sealed class BulletProbe : Behaviour
    {
        public bool Hit;
        public bool Fired;
        public int Round;
        public Vector3 Origin;
        private Rigidbody? body;

        protected override void Awake() => body = GetComponent<Rigidbody>();

        public void Fire(Vector3 origin, Vector3 velocity)
        {
            Origin = origin;
            Transform.Position = origin;
            body!.velocity = velocity;
            Hit = false;
            Fired = true;
        }

        protected override void OnCollisionEnter(Collision collision) => Hit = true;
    }
}
