using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Bench.Sim;

/// <summary>A pooled bullet (continuous body and sphere) switched off and back on for every shot, in a small walled
/// room: what one off/on cycle allocates once the pool and the world have settled.</summary>
public static class PooledBulletCycle
{
    private const int WarmUp = 500;
    private const int Cycles = 5000;
    private const int FlightSteps = 6;

    /// <returns>Bytes allocated per cycle: on at a new muzzle with a new velocity, flight into the wall (it lands in
    /// the fifth step), off while touching it, a step.</returns>
    public static double BytesPerCycle(RunSize size)
    {
        using var host = new HeadlessHost(seed: 1, frameSeconds: 0.02);
        EngineRuntime runtime = host.Runtime;
        GameObject floor = runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        GameObject wall = runtime.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 2f, 0.5f);

        GameObject bullet = runtime.CreateObject("Bullet");
        bullet.Layer = CombatLayout.BulletLayer;
        bullet.AddComponent<SphereCollider>().radius = CombatLayout.BulletRadius;
        var body = bullet.AddComponent<Rigidbody>();
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        body.useGravity = false;
        body.mass = 0.01f;
        host.Advance(1);

        int cycles = size.Of(Cycles, 3);
        for (int i = 0; i < size.Of(WarmUp, 3); i++) Cycle(host, bullet, body, i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < cycles; i++) Cycle(host, bullet, body, i);
        return (double)(GC.GetAllocatedBytesForCurrentThread() - before) / cycles;
    }

    private static void Cycle(HeadlessHost host, GameObject bullet, Rigidbody body, int shot)
    {
        bullet.Transform.Position = new Vector3((shot % 9) - 4f, 1f, 0f);
        bullet.SetActive(true);
        body.velocity = new Vector3(0f, 0f, 100f);
        host.Advance(FlightSteps);
        bullet.SetActive(false);
        host.Advance(1);
    }
}
