using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;

namespace Covershot.Game.Player;

/// <summary>A stand-alone aiming test: colours a crosshair by what a camera's centre ray hits, and fires a new bullet
/// from the camera when the pointer is released.</summary>
/// <remarks>Red over an enemy and green elsewhere: the reverse of the rig's own crosshair.</remarks>
public sealed class CheckRay : Behaviour
{
    public const float RayLength = 350f;

    public bool canAim;
    public GameObject? crosshairPoint;
    public Camera? myCam;
    public GameObject? bulletPrefab;

    private Image? crosshairImage;

    protected override void Awake()
    {
        crosshairImage = crosshairPoint?.GetComponent<Image>();
        if (crosshairPoint is not null && crosshairImage is null)
            Log.Error($"{GameObject.Path}: CheckRay.crosshairPoint {crosshairPoint.Path} has no Image to colour.");
    }

    protected override void FixedUpdate() => CrosshairUpdate();

    protected override void Update()
    {
        if (Input.GetMouseButton(0)) CrosshairUpdate();
        if (Input.GetMouseButtonUp(0)) Shoot();
    }

    public void CrosshairUpdate()
    {
        if (!canAim || myCam is null || crosshairImage is null) return;
        Transform eye = myCam.Transform;
        if (!Physics.Raycast(eye.Position, eye.Forward, out RaycastHit hit, RayLength, PhysicsWorld.DefaultRaycastLayers)) return;
        crosshairImage.color = hit.collider.CompareTag(Tags.Enemy) ? Color.Red : Color.Green;
    }

    public void Shoot()
    {
        if (myCam is null || bulletPrefab is null)
        {
            Log.Error($"{GameObject.Path}: CheckRay cannot shoot without {(myCam is null ? "myCam" : "bulletPrefab")}.");
            return;
        }
        Transform eye = myCam.Transform;
        GameObject copy = Instantiate(bulletPrefab, eye.Position, eye.Rotation);
        copy.SetActive(true);
        if (copy.GetComponent<Bullet>() is { } bullet) bullet.bulletPoint(false);
        else Log.Error($"{GameObject.Path}: CheckRay.bulletPrefab {bulletPrefab.Name} has no Bullet.");
    }
}
