using System.Numerics;
using Covershot.Engine.Audio;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Player;

/// <summary>Bullets and targets built in code, shaped like the content's bullet prefabs.</summary>
internal static class BulletFixtures
{
    // Square at full sustain, long enough to outlast a test: the loudest sample of the mix is the clip's volume
    // times the play volume.
    public static readonly AudioClip Thud = new("thud")
    {
        waveform = Waveform.Square, frequency = 441f, duration = 2f, attack = 0f, decay = 0f, sustain = 1f, release = 0f, volume = 0.8f,
    };

    /// <summary>A detached, inactive bullet: sphere, swept body without gravity, trail, mesh, splash and damage number.</summary>
    public static GameObject Bullet(string name = "Bullet", bool isPlayers = true, Material? material = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        Bullet bullet = go.AddComponent<Bullet>();
        bullet.isPlayers = isPlayers;
        bullet.bulletForce = 150f;
        go.AddComponent<MeshRenderer>().Material = material ?? new Material(Color.White);
        go.AddComponent<SphereCollider>().radius = 0.03f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        bullet.myRigidbody = body;
        bullet.TrailObject = go.AddComponent<TrailRenderer>();

        var splash = new GameObject("HitSplash");
        splash.SetActive(false);
        bullet.hitSplash = splash.AddComponent<ParticleSystem>();
        splash.Transform.SetParent(go.Transform, worldPositionStays: false);

        var count = new GameObject("HitCount");
        var label = new GameObject("Label");
        label.SetActive(false);
        label.AddComponent<TextMesh>();
        label.Transform.SetParent(count.Transform, worldPositionStays: false);
        count.Transform.SetParent(go.Transform, worldPositionStays: false);
        bullet.HitCount = count;
        return go;
    }

    public static TextMesh Label(Bullet bullet) => bullet.HitCount!.Transform.GetChild(0).GameObject.GetComponent<TextMesh>()!;

    /// <summary>A thin static slab facing -Z at <paramref name="z"/>, tagged <paramref name="tag"/>, under an optional parent.</summary>
    public static GameObject Slab(GameTestHost game, float z, string tag, GameObject? parent = null, string name = "Slab")
    {
        GameObject slab = game.Runtime.CreateObject(name, parent?.Transform);
        slab.Tag = tag;
        slab.Transform.Position = new Vector3(0f, 1f, z);
        slab.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 0.05f);
        return slab;
    }

    /// <summary>Puts <paramref name="go"/> in the scene at (0, 1, 0) facing +Z and fires it at (0, 1, 20).</summary>
    public static Bullet Fire(GameTestHost game, GameObject go, float damage = 10f, bool customColor = false)
    {
        if (go.Scene is null) game.Runtime.Scenes.ActiveScene.Add(go);
        Bullet bullet = go.GetComponent<Bullet>()!;
        go.Transform.SetPositionAndRotation(new Vector3(0f, 1f, 0f), Quaternion.Identity);
        bullet.startPoint = go.Transform.Position;
        bullet.shootPoint = new Vector3(0f, 1f, 20f);
        bullet.bulletDamage = damage;
        bullet.bulletPoint(customColor);
        return bullet;
    }
}
