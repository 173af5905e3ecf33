/*
 * Builds the whole rig in code for tests of PlayerController, its aim, weapon and route. The
 * constructor creates the objects outside the scene, wires the references between them, fills the
 * waypoints, and only then adds the three roots to the game's active scene, so components wake
 * with their references in place. The properties hand out the parts for a test to change or
 * inspect. The constructor steps no frames; StandAtStop does, to bring the rig to where it can
 * aim.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Player;

namespace Covershot.Game.Tests.Player;

/// <summary>The second rig as a scene lays it out: a body that moves and turns, the controller on its first child,
/// the aim camera under that with its crosshair and aim points, a weapon, and a route of stops along +z.</summary>
public sealed class SecondRigFixture
{
    /// <summary>
    /// Takes the number of stops on the route, and whether the body also gets a MovementController;
    /// without it Mover stays null.
    /// </summary>
    public SecondRigFixture(GameTestHost game, int stops = 2, bool mover = false)
    {
        Body = new GameObject("Body");
        var rigObject = new GameObject("Rig");
        // Here and below, worldPositionStays: false keeps the local position, so each child sits
        // at its parent's origin until it is moved.
        rigObject.Transform.SetParent(Body.Transform, worldPositionStays: false);
        var aimObject = new GameObject("Aim");
        aimObject.Transform.SetParent(rigObject.Transform, worldPositionStays: false);
        aimObject.Transform.LocalPosition = new Vector3(0, PlayerController.StandingHeight, 0);
        Camera = aimObject.AddComponent<Camera>();
        Camera.FieldOfView = AimRotation.NormalFieldOfView;
        var points = new GameObject("TargetPoints");
        points.Transform.SetParent(aimObject.Transform, worldPositionStays: false);
        // The points hang 30 ahead of the camera as its children, so they swing with the aim.
        points.Transform.LocalPosition = new Vector3(0, 0, 30);
        // The one aim point, at the group's origin and so straight ahead of the camera.
        new GameObject("Centre").Transform.SetParent(points.Transform, worldPositionStays: false);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        Crosshair = new GameObject("Crosshair");
        Crosshair.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        Crosshair.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 80);
        CrosshairImage = Crosshair.AddComponent<Image>();
        // Keeps the crosshair from catching taps meant for what lies under it.
        CrosshairImage.raycastTarget = false;
        // Only the image is hidden; the crosshair object itself stays active.
        CrosshairImage.enabled = false;
        Reloading = new GameObject("Reloading");
        Reloading.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // The object starts inactive. Its Image is added further down, when the rig takes it as
        // its reloading image.
        Reloading.SetActive(false);
        BurstLabel = NewLabel(canvas, "Burst");
        DamageLabel = NewLabel(canvas, "Damage");
        BulletsLabel = NewLabel(canvas, "Bullets");

        Aim = aimObject.AddComponent<AimRotation>();
        Aim.playerBody = Body.Transform;
        Aim.Crosshair = Crosshair;
        Aim.targetPoint = points.Transform;
        Aim.yClampValue = new Vector2(-20, 20);

        var gun = new GameObject("Gun");
        gun.Transform.SetParent(aimObject.Transform, worldPositionStays: false);
        Weapon = gun.AddComponent<weaponController>();
        Weapon.aimObject = Aim;
        Weapon.currentBullets = BulletsLabel;
        Weapon.weaponBurst = 3;
        Weapon.reloadLimit = 100;

        Rig = rigObject.AddComponent<PlayerController>();
        Rig.aimObject = Aim;
        Rig.currentWeapon = Weapon;
        Rig.playerWeapons = [Weapon];
        Rig.reloadingImage = Reloading.AddComponent<Image>();
        Rig.weaponBurst = BurstLabel;
        Rig.weaponDamage = DamageLabel;
        Rig.crouchTime = 0.3f;
        Rig.standUpTime = 0.2f;
        // Weapon and rig refer to each other, so this half of the link has to wait until the rig
        // exists.
        Weapon.myPlayer = Rig;

        Route = new GameObject("Route");
        for (int i = 0; i < stops; i++)
        {
            var stop = new GameObject("Stop" + (i + 1));
            stop.Transform.SetParent(Route.Transform);
            // World positions along +z: the default two stops stand at z = 10 and z = 20, with the
            // body starting at 0.
            stop.Transform.Position = new Vector3(0, 0, 10 * (i + 1));
            stop.AddComponent<waypointHandler>();
        }
        Rig.wayPointParent = Route;
        // Has to follow the loop and the line above, since the waypoints are gathered from the
        // route's stops; a stop added later would need another call.
        Rig.PopulateWaypoints();
        if (mover)
        {
            // Sits on the body, which carries the rig as its child, and fills its own waypoints
            // from the same route.
            Mover = Body.AddComponent<MovementController>();
            Mover.MainPlayer = Rig;
            Mover.wayPointParent = Route;
            Mover.PopoulateWaypoints();
        }

        var scene = game.Runtime.Scenes.ActiveScene;
        // Route and canvas go in before the body, so they are in place when the rig's components
        // wake.
        scene.Add(Route);
        scene.Add(canvas);
        scene.Add(Body);
    }

    public GameObject Body { get; }
    public PlayerController Rig { get; }
    public AimRotation Aim { get; }
    public Camera Camera { get; }
    public weaponController Weapon { get; }
    public MovementController? Mover { get; }
    public GameObject Crosshair { get; }
    public Image CrosshairImage { get; }
    public GameObject Reloading { get; }
    public Text BurstLabel { get; }
    public Text DamageLabel { get; }
    public Text BulletsLabel { get; }
    public GameObject Route { get; }

    /// <summary>Puts the rig down at a stop as an arrival leaves it: stopped, crouched and aiming once the crouch ends.</summary>
    public void StandAtStop(GameTestHost game)
    {
        // No walk has taken place, so the state an arrival would leave is set by hand before the
        // crouch starts.
        Rig.isStopped = true;
        Rig.playerCurrentState = Covershot.Game.Shared.playerState.Crouch;
        Rig.startCrouch();
        // The extra 0.05 s carries the game past the end of the crouch: with the 0.3 set above,
        // 0.35 s in all.
        game.Host.AdvanceSeconds(Rig.crouchTime + 0.05);
    }

    /// <summary>
    /// Makes an empty text under the canvas; the caller assigns it to the component that writes to
    /// it.
    /// </summary>
    private static Text NewLabel(GameObject canvas, string name)
    {
        var label = new GameObject(name);
        label.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        label.AddComponent<RectTransform>();
        return label.AddComponent<Text>();
    }
}
