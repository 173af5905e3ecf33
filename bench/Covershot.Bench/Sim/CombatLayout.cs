using System.Numerics;

namespace Covershot.Bench.Sim;

/// <summary>The combat-sized world both sides of the physics benchmark build: the same shapes, motions and shots.</summary>
public static class CombatLayout
{
    public const int StaticCount = 60;
    public const int EnemyCount = 10;
    public const int HitZonesPerEnemy = 8;
    public const int PropCount = 40;
    // Many in the air at once: the cost per bullet is what grows in a fight.
    public const int BulletCount = 240;
    public const float BulletRadius = 0.05f;
    public const float BulletSpeed = 100f;
    public const float BulletRange = 60f;
    public const int BulletLayer = 11;
    public const int EnemyLayer = 12;

    public enum ZoneKind
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>A hit zone in its enemy's frame; capsules lie along Y.</summary>
    public readonly record struct Zone(ZoneKind Kind, Vector3 Offset, Vector3 Size, bool Swings);

    public static readonly Zone[] Zones =
    [
        new(ZoneKind.Sphere, new Vector3(0f, 1.65f, 0f), new Vector3(0.13f), false),                 // head
        new(ZoneKind.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(0.07f), false),                 // neck
        new(ZoneKind.Box, new Vector3(0f, 1.15f, 0f), new Vector3(0.45f, 0.5f, 0.25f), false),       // chest
        new(ZoneKind.Box, new Vector3(0f, 0.8f, 0f), new Vector3(0.4f, 0.25f, 0.22f), false),        // pelvis
        new(ZoneKind.Capsule, new Vector3(-0.3f, 1.1f, 0f), new Vector3(0.07f, 0.6f, 0f), true),     // left arm
        new(ZoneKind.Capsule, new Vector3(0.3f, 1.1f, 0f), new Vector3(0.07f, 0.6f, 0f), true),      // right arm
        new(ZoneKind.Capsule, new Vector3(-0.12f, 0.35f, 0f), new Vector3(0.09f, 0.7f, 0f), false),  // left leg
        new(ZoneKind.Capsule, new Vector3(0.12f, 0.35f, 0f), new Vector3(0.09f, 0.7f, 0f), false),   // right leg
    ];

    /// <summary>Floor tiles, outer walls and cover: centre and full size.</summary>
    public static (Vector3 Center, Vector3 Size)[] Statics()
    {
        var list = new List<(Vector3, Vector3)>(StaticCount);
        for (int x = 0; x < 2; x++)
            for (int z = 0; z < 2; z++)
                list.Add((new Vector3(-15f + (30f * x), -0.5f, -15f + (30f * z)), new Vector3(30f, 1f, 30f)));
        list.Add((new Vector3(0f, 2f, 30f), new Vector3(60f, 4f, 0.5f)));
        list.Add((new Vector3(0f, 2f, -30f), new Vector3(60f, 4f, 0.5f)));
        list.Add((new Vector3(30f, 2f, 0f), new Vector3(0.5f, 4f, 60f)));
        list.Add((new Vector3(-30f, 2f, 0f), new Vector3(0.5f, 4f, 60f)));
        for (int i = 0; list.Count < StaticCount; i++)
        {
            float angle = i * (MathF.Tau / 52f);
            float radius = i % 2 == 0 ? 13f : 18f;
            list.Add((new Vector3(MathF.Cos(angle) * radius, 0.6f, MathF.Sin(angle) * radius), new Vector3(2f, 1.2f, 0.5f)));
        }
        return [.. list];
    }

    public static Vector3 EnemyPosition(int i, float t)
    {
        float angle = i * (MathF.Tau / EnemyCount);
        return new Vector3((MathF.Cos(angle) * 8f) + (2f * MathF.Sin((0.7f * t) + i)), 0f, MathF.Sin(angle) * 8f);
    }

    public static Quaternion EnemyRotation(int i, float t) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, (0.3f * t) + i);

    public static Quaternion ArmSwing(float t) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f * MathF.Sin(3f * t));

    public static Vector3 PropPosition(int j, float t)
    {
        float angle = j * (MathF.Tau / PropCount);
        return new Vector3(MathF.Cos(angle) * 22f, 1f + (0.5f * MathF.Sin(t + j)), MathF.Sin(angle) * 22f);
    }

    /// <summary>Shot <paramref name="round"/> of bullet <paramref name="i"/>: from the ring at 25 toward an enemy.</summary>
    public static (Vector3 Origin, Vector3 Velocity) Shot(int i, int round, float t)
    {
        float angle = (i * (MathF.Tau / BulletCount)) + (round * 0.37f);
        var origin = new Vector3(MathF.Cos(angle) * 25f, 1.2f, MathF.Sin(angle) * 25f);
        Vector3 target = EnemyPosition((i + round) % EnemyCount, t) + new Vector3(0f, 0.6f + (0.1f * (round % 10)), 0f);
        return (origin, Vector3.Normalize(target - origin) * BulletSpeed);
    }
}
