using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Scenes;
using Covershot.Engine.Ui;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Player;

/// <summary>The player rig built in code: the player object with its <see cref="PlayerBehaviour"/> and an eye 1.6 above
/// its feet, and what <see cref="RigOptions"/> asks for. It is built outside any scene: a test sets it up and adds
/// <see cref="Roots"/> where its scene needs them, since the order of the roots is the order of their Awake.</summary>
internal sealed class RigFixture
{
    public static readonly Vector3 EyeHeight = new(0f, 1.6f, 0f);

    public RigFixture(RigOptions? options = null)
    {
        options ??= new RigOptions();
        Player = new GameObject("Player");
        if (options.Tagged) Player.Tag = Tags.Player;
        if (options.Physics != RigPhysics.None)
        {
            var body = Player.AddComponent<Rigidbody>();
            (body.isKinematic, body.mass, body.constraints) = (options.Physics == RigPhysics.Kinematic, options.Mass, RigidbodyConstraints.FreezeRotation);
            var capsule = Player.AddComponent<CapsuleCollider>();
            (capsule.center, capsule.radius, capsule.height) = (new Vector3(0f, 0.9f, 0f), 0.35f, 1.8f);
        }
        if (options.Body) Body = Player.AddComponent<FPS_Controller>();
        Rig = Player.AddComponent<PlayerBehaviour>();

        Eye = Child(Player, "Eye", EyeHeight).Transform;
        if (options.EyeCamera || options.SceneCameras) Eye.GameObject.AddComponent<Camera>();
        if (options.SceneCameras)
        {
            Eye.GameObject.Tag = Tags.MainCamera;
            GameObject gun = Child(Player, "GunCamera", new Vector3(0f, 1.5f, 0.1f));
            gun.Tag = Tags.MainCamera;
            gun.AddComponent<Camera>();
        }
        if (Body is not null)
        {
            Body.gunCamera = Eye;
            Rig.myPlayer = Body;
        }

        if (options.AimPoints.Length > 0)
        {
            Aim = Child(Player, "Aim", Vector3.Zero).Transform;
            for (int i = 0; i < options.AimPoints.Length; i++) Child(Aim.GameObject, "Point" + i, options.AimPoints[i]);
            Rig.targetPoint = Aim;
        }
        if (options.Crosshair)
        {
            Crosshair = new GameObject("Crosshair");
            Crosshair.AddComponent<Image>().enabled = false;
            Rig.Crosshair = Crosshair;
        }
        if (options.Weapon is { } name)
        {
            Weapon = Child(Player, name, Vector3.Zero).AddComponent<FPS_Weapon>();
            Rig.playerWeapons = [Weapon];
            if (options.HoldsWeapon) Rig.currentWeapon = Weapon;
        }
        if (options.Health) Health = Player.AddComponent<PlayerHealth>();
    }

    public GameObject Player { get; }

    public PlayerBehaviour Rig { get; }

    public FPS_Controller? Body { get; }

    public Transform Eye { get; }

    public Transform? Aim { get; }

    public GameObject? Crosshair { get; }

    public FPS_Weapon? Weapon { get; }

    public PlayerHealth? Health { get; }

    /// <summary>The rig's root objects: its crosshair, if it has one of its own, then the player.</summary>
    public IEnumerable<GameObject> Roots => Crosshair is null ? [Player] : [Crosshair, Player];

    /// <summary>Adds <see cref="Roots"/> to <paramref name="scene"/>.</summary>
    public RigFixture AddTo(Scene scene)
    {
        foreach (GameObject root in Roots) scene.Add(root);
        return this;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
