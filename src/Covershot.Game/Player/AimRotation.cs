using System.Numerics;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;

namespace Covershot.Game.Player;

/// <summary>The touch-drag aim of the second rig: turns the body within a yaw and a pitch window, tests whether the
/// crosshair is on an enemy, and zooms this object's camera in while it is.</summary>
/// <remarks>
/// Sits on the rig's camera object; <see cref="PlayerController"/> and <see cref="MovementController"/> switch it on
/// and off and hand it each stop's facing. Angles are the body's Euler degrees (0..360), clamped without wrapping:
/// the windows are set around a stop's facing, so they never straddle the 0/360 seam of the routes we ship.
/// </remarks>
public sealed class AimRotation : Behaviour
{
    public const float AimRayLength = 350f;
    public const float ZoomedFieldOfView = 45f;
    public const float NormalFieldOfView = 60f;
    public const float ZoomedCrosshairScale = 1.5f;
    public const float ZoomInSeconds = 1.5f;
    public const float ZoomOutSeconds = 0.5f;

    /// <summary>Half the yaw window around a stop's facing, in degrees.</summary>
    public const float YawHalfWindow = 30f;

    public float aimSensitivity = 100f;
    public float aimingAdd = 5f;
    public float mobileSensitivity = 10f;
    public Vector2 xClampValue = new(-360f, 360f);
    public Vector2 yClampValue = new(-30f, 30f);
    public Transform? playerBody;
    public MovementController? Moving;
    public GameObject? Crosshair;
    public float xRotation;
    public float yRotation;
    public float aimX;
    public float aimY;
    public float yAimOffset;
    public float speedModifier;
    public bool canAim;
    public bool TargetAcquired;
    public bool aimed;
    public Transform? targetPoint;
    public bool changedLocation;
    public Vector3 lastSavedPosition;
    public List<Vector3> targetPoints = [];
    public TweenHandle ZoomInAnim;
    public TweenHandle ZoomOutAnim;
    public TweenHandle CrosshairUp;
    public TweenHandle CrosshairDown;
    public Touch touch;

    /// <summary>The layers the aim ray can hit; only these are tested.</summary>
    public int ignoreLayer = Layers.AllMask;

    private Camera? eye;
    private Image? crosshairImage;

    protected override void Awake()
    {
        eye = GetComponent<Camera>();
        crosshairImage = Crosshair?.GetComponent<Image>();
    }

    protected override void Start() => speedModifier = 0.01f;

    protected override void Update()
    {
        if (!canAim) return;
        aimed = true;
        TestCrosshair();
        MobileInput();
        // A stop's arrival turned the body: this frame starts from its facing, and the drag read above is dropped.
        if (changedLocation && playerBody is not null)
        {
            Vector3 facing = playerBody.EulerAngles;
            aimX = facing.Y;
            aimY = facing.X;
            changedLocation = false;
        }
        aimX = Math.Clamp(aimX, xClampValue.X, MathF.Max(xClampValue.X, xClampValue.Y));
        aimY = Math.Clamp(aimY, yClampValue.X, MathF.Max(yClampValue.X, yClampValue.Y));
        if (playerBody is not null) playerBody.Rotation = Rotations.FromEuler(aimY, aimX, 0f);
    }

    private void TestCrosshair()
    {
        if (!Physics.Raycast(Transform.Position, Transform.Forward, out RaycastHit hit, AimRayLength, ignoreLayer)) return;
        if (hit.collider.CompareTag(Tags.Enemy))
        {
            if (TargetAcquired) return;
            ZoomIn();
            if (crosshairImage is not null) crosshairImage.color = Color.Green;
            TargetAcquired = true;
        }
        else if (TargetAcquired)
        {
            ZoomOut();
            if (crosshairImage is not null) crosshairImage.color = Color.Red;
            TargetAcquired = false;
        }
    }

    /// <summary>Applies the first touch's drag of this frame: right turns right, up looks up.</summary>
    public void MobileInput()
    {
        if (Input.TouchCount == 0) return;
        touch = Input.GetTouch(0);
        if (touch.Phase != TouchPhase.Moved) return;
        float step = mobileSensitivity * Time.DeltaTime;
        aimX += touch.DeltaPosition.X * step;
        aimY -= touch.DeltaPosition.Y * step;
    }

    /// <summary>Applies the pointer's movement while the primary mouse button is held.</summary>
    public void EditorInput()
    {
        if (!Input.GetMouseButton(0)) return;
        float step = aimSensitivity * Time.DeltaTime;
        aimX += Input.GetAxis("Mouse X") * step;
        aimY -= Input.GetAxis("Mouse Y") * step;
    }

    public void ZoomIn()
    {
        CrosshairDown.Kill();
        ZoomOutAnim.Kill();
        if (Crosshair is not null) CrosshairUp = Tween.Scale(Crosshair.Transform, ZoomedCrosshairScale, ZoomInSeconds);
        if (eye is not null) ZoomInAnim = Tween.Zoom(eye, ZoomedFieldOfView, ZoomInSeconds);
    }

    public void ZoomOut()
    {
        CrosshairUp.Kill();
        ZoomInAnim.Kill();
        if (Crosshair is not null) CrosshairDown = Tween.Scale(Crosshair.Transform, 1f, ZoomOutSeconds);
        if (eye is not null) ZoomOutAnim = Tween.Zoom(eye, NormalFieldOfView, ZoomOutSeconds);
    }

    /// <summary>Stops aiming and keeps where the aim points are; the zoom stays where its last tween left it.</summary>
    public void EndAiming()
    {
        canAim = false;
        targetPoints = [];
        if (targetPoint is not null)
            for (int c = 0; c < targetPoint.ChildCount; c++) targetPoints.Add(targetPoint.GetChild(c).Position);
        TargetAcquired = false;
        if (crosshairImage is null) return;
        crosshairImage.color = Color.Red;
        crosshairImage.enabled = false;
    }

    /// <summary>Centres the yaw window on the body's facing: the player turns at most 30 degrees either way at a stop.</summary>
    public void SetClampY()
    {
        if (playerBody is null) return;
        float yaw = playerBody.EulerAngles.Y;
        xClampValue = new Vector2(yaw - YawHalfWindow, yaw + YawHalfWindow);
    }

    public void InitializeValues(float y) => yRotation = y;
}
