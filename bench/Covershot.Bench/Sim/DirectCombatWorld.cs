/*
 * Builds static blocks, kinematic enemies with hit zones, props and sphere bullets in a Jitter2
 * world, then moves them by hand along the paths that CombatLayout gives. The constructor creates
 * the bodies once. Each Step poses enemies, arms and props for the current time, sweeps and places
 * the bullets, and then steps the world. A bullet's state is spread over parallel arrays that
 * share one index, and its body is reused from shot to shot. SimStepBench compares Hits with the
 * engine's count and throws when they drift too far apart, so motion and sweeps must stay matched.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Bench.Sim;

/// <summary>The benchmark's combat world written against Jitter2 alone: the yardstick for the engine's overhead.</summary>
public sealed class DirectCombatWorld : IDisposable
{
    private readonly World world = new() { SubstepCount = 2 };
    private readonly RigidBody[] enemies = new RigidBody[CombatLayout.EnemyCount];
    /// <summary>
    /// The swinging zones of all enemies in one flat list, so Step can pose them without walking
    /// bodies and zones.
    /// </summary>
    private readonly List<TransformedShape> arms = [];
    private readonly RigidBody[] props = new RigidBody[CombatLayout.PropCount];
    private readonly RigidBody[] bullets = new RigidBody[CombatLayout.BulletCount];
    private readonly Vector3[] positions = new Vector3[CombatLayout.BulletCount];
    private readonly Vector3[] velocities = new Vector3[CombatLayout.BulletCount];
    private readonly Vector3[] origins = new Vector3[CombatLayout.BulletCount];
    /// <summary>
    /// Shots fired so far per bullet; 0 makes the first Step fire it, since position and origin
    /// still coincide then.
    /// </summary>
    private readonly int[] rounds = new int[CombatLayout.BulletCount];
    /// <summary>
    /// Set when a sweep strikes, and cleared when the next Step fires that bullet again.
    /// </summary>
    private readonly bool[] hit = new bool[CombatLayout.BulletCount];
    private readonly HashSet<Shape> bulletShapes = [];
    private readonly DynamicTree.SweepCastFilterPre notBullet;
    private int step;

    /// <summary>Shots that ended on something, counted like the engine side's: one per shot that struck.</summary>
    public int Hits { get; private set; }

    public DirectCombatWorld()
    {
        // Returning false makes a sweep pass through a proxy, so bullets strike neither themselves
        // nor each other. The set is read at each call, so it may be filled later.
        notBullet = proxy => proxy is not Shape s || !bulletShapes.Contains(s);
        foreach (var (center, size) in CombatLayout.Statics())
        {
            RigidBody block = world.CreateRigidBody();
            block.MotionType = MotionType.Static;
            block.Position = center;
            block.AddShape(new BoxShape(size.X, size.Y, size.Z));
        }
        for (int i = 0; i < enemies.Length; i++)
        {
            RigidBody enemy = world.CreateRigidBody();
            enemy.MotionType = MotionType.Kinematic;
            enemy.Position = CombatLayout.EnemyPosition(i, 0f);
            foreach (CombatLayout.Zone zone in CombatLayout.Zones)
            {
                var shape = new TransformedShape(Inner(zone), zone.Offset, JMatrix.Identity);
                // Preserve leaves the body's mass and inertia alone as zones are added.
                enemy.AddShape(shape, MassInertiaUpdateMode.Preserve);
                if (zone.Swings) arms.Add(shape);
            }
            enemies[i] = enemy;
        }
        for (int j = 0; j < props.Length; j++)
        {
            RigidBody prop = world.CreateRigidBody();
            prop.MotionType = MotionType.Kinematic;
            prop.Position = CombatLayout.PropPosition(j, 0f);
            prop.AddShape(new CapsuleShape(0.3f, 1f));
            props[j] = prop;
        }
        for (int b = 0; b < bullets.Length; b++)
        {
            RigidBody bullet = world.CreateRigidBody();
            bullet.MotionType = MotionType.Kinematic;
            var shape = new SphereShape(CombatLayout.BulletRadius);
            bullet.AddShape(shape);
            bulletShapes.Add(shape);
            bullets[b] = bullet;
        }
    }

    private static RigidBodyShape Inner(CombatLayout.Zone zone) => zone.Kind switch
    {
        CombatLayout.ZoneKind.Box => new BoxShape(zone.Size.X, zone.Size.Y, zone.Size.Z),
        CombatLayout.ZoneKind.Sphere => new SphereShape(zone.Size.X),
        _ => new CapsuleShape(zone.Size.X, zone.Size.Y),
    };

    public void Step()
    {
        const float dt = 0.02f;
        // The counter is read before it rises, so the calls see 0, 0.02, 0.04; multiplying avoids
        // the rounding drift of a running sum.
        float t = step++ * dt;
        for (int i = 0; i < enemies.Length; i++)
        {
            enemies[i].Position = CombatLayout.EnemyPosition(i, t);
            enemies[i].Orientation = CombatLayout.EnemyRotation(i, t);
        }
        JMatrix swing = JMatrix.CreateFromQuaternion(CombatLayout.ArmSwing(t));
        for (int i = 0; i < arms.Count; i++)
        {
            arms[i].Transformation = swing;
            // The box depends on the body's pose and the shape's own transformation, so it is
            // refreshed after both have changed and before the sweeps.
            arms[i].UpdateWorldBoundingBox(0f);
        }
        for (int j = 0; j < props.Length; j++) props[j].Position = CombatLayout.PropPosition(j, t);
        for (int b = 0; b < bullets.Length; b++)
        {
            // A bullet that struck or used up its range is fired again here, one Step later;
            // squared distances spare a root.
            if (hit[b] || rounds[b] == 0 || Vector3.DistanceSquared(positions[b], origins[b]) >= CombatLayout.BulletRange * CombatLayout.BulletRange)
            {
                var (origin, velocity) = CombatLayout.Shot(b, rounds[b]++, t);
                positions[b] = origins[b] = origin;
                velocities[b] = velocity;
                hit[b] = false;
            }
            Vector3 delta = velocities[b] * dt;
            float length = delta.Length();
            JVector from = positions[b];
            // A unit direction makes lambda a distance: at speed 100 the sweep is 2 long, and a
            // strike at lambda 0.5 moves the bullet 0.5.
            JVector direction = delta / length;
            if (world.DynamicTree.SweepCastSphere(CombatLayout.BulletRadius, from, direction, length, notBullet, null,
                    out _, out _, out _, out _, out float lambda))
            {
                delta = (Vector3)direction * lambda;
                hit[b] = true;
                Hits++;
            }
            positions[b] += delta;
            bullets[b].Position = positions[b];
        }
        world.Step(dt, multiThread: false);
    }

    public void Dispose() => world.Dispose();
}
