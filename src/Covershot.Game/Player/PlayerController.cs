/*
 * Runs the second rig by tweening its aim node up and down and stepping its parent body along the
 * route. changeState is the hub: Update feeds it touches at a stop and the arrival at the end of a
 * run, and it calls the start and stop methods in an order their guards depend on. A run goes from
 * startRunning through a turn to BeginRun, then Run each frame, then ArriveAt, whose turn ends by
 * crouching the rig to aim. A release starts the weapon's routine, while a reload dips the node
 * and waits for reloaded. WayPoints, currentWaypoint and the posture flags are shared by all of
 * these steps.
 */
using System.Globalization;
using Covershot.Engine.Animation;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The second player rig: the same four states and gestures as <see cref="PlayerBehaviour"/>, but it crouches
/// by lowering its aim node, turns its parent body itself, and fires through a <see cref="weaponController"/>.</summary>
/// <remarks>
/// Sits on the first child of the body it moves. A touch down at a stop crouches and aims (<see cref="AimRotation"/>),
/// a release stands and fires, an empty magazine stands the rig still for a reload whose animation ends it
/// (<see cref="reloaded"/>). A touch that begins on the interface belongs to the interface: pressing a button is no
/// gesture of the rig.
/// </remarks>
public sealed class PlayerController : Behaviour
{
    /// <summary>
    /// Local heights of the aim node, 0.5 apart. Being local, they hold at every stop whatever its
    /// ground level, so nothing is measured on arrival.
    /// </summary>
    public const float CrouchedHeight = 1.075f;
    public const float StandingHeight = 1.575f;
    /// <summary>
    /// Can be this small because Run steps the body with MoveTowards, which ends on the stop and
    /// does not overshoot it.
    /// </summary>
    public const float ArrivalDistance = 0.001f;
    public const float RunTurnSeconds = 0.25f;
    public const float StepTurnSeconds = 0.5f;
    public const float BurstGap = 0.1f;

    public StateAnimator? playerAnim;
    public bool isCrouched;
    public bool isRunning;
    public bool isStopped;
    public TweenHandle Crouch;
    public TweenHandle StandUp;
    public TweenHandle Reload;
    public float crouchDelay;
    public Transform? playerBody;
    public playerState playerCurrentState = playerState.Running;
    public float crouchTime = 0.3f;
    public float standUpTime = 0.2f;
    public float reloadTime;
    public Touch touch;
    public int currentWeaponNumber;
    public List<weaponController> playerWeapons = [];
    public weaponController? currentWeapon;

    /// <summary>Seconds from a release to the first burst's wait.</summary>
    public float shootDelay = 0.2f;

    public bool canAim;
    public Image? reloadingImage;
    public bool isReloading;
    public AimRotation? aimObject;
    public Text? weaponBurst;
    public Text? weaponDamage;
    public Routine? shootCoroutine;
    public bool canShoot;
    public List<Transform> WayPoints = [];
    public GameObject? wayPointParent;
    public int TotalWaypoints;
    /// <summary>
    /// Index of the stop ahead; it goes up when the arrival turn ends, so during a fight the
    /// present stop is one lower.
    /// </summary>
    public int currentWaypoint;
    public float speed = 10f;

    /// <summary>
    /// Decided when a touch begins and kept until it ends. A press that starts on a button and
    /// slides off it is still ignored at its release.
    /// </summary>
    private bool touchOnInterface;
    private Image? crosshairImage;
    private Action? aimAfterCrouch;
    private Action? reloadAfterDip;

    private static bool GameOver => GameManager.instance is { GameOverCheck: true };

    /// <summary>
    /// Null without an aim object. The tweens are then skipped, while the flags still change.
    /// </summary>
    private Transform? AimNode => aimObject?.Transform;

    protected override void Awake()
    {
        crosshairImage = aimObject?.Crosshair?.GetComponent<Image>();
        // Made once and handed to the tweens as they are, so Awake must have run before the first
        // crouch or reload.
        aimAfterCrouch = startAiming;
        reloadAfterDip = ReloadAfterDip;
    }

    protected override void OnEnable()
    {
        // The rig moves and turns its parent, and is carried along. With no parent this is null,
        // and the running and arrival methods return without effect.
        playerBody = Transform.Parent;
        RefreshLabels();
    }

    protected override void Update()
    {
        // While running, touches are not read at all. The next line also drops them during the
        // turn before a run and until a reload has settled.
        if (isRunning)
        {
            Run();
            return;
        }
        if (!isStopped || isReloading || GameOver || Input.TouchCount == 0) return;
        touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                touchOnInterface = Runtime.Ui.IsPointerOverUi(touch.Position);
                // The interface is asked at the start of the touch only; the release goes by the
                // stored answer.
                if (!touchOnInterface) changeState(playerState.Crouch);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (!touchOnInterface) changeState(playerState.Shooting);
                touchOnInterface = false;
                break;
        }
    }

    private void Run()
    {
        if (playerBody is null || currentWaypoint >= WayPoints.Count) return;
        Transform stop = WayPoints[currentWaypoint];
        playerBody.Position = Mathf.MoveTowards(playerBody.Position, stop.Position, speed * Time.DeltaTime);
        // playerCurrentState is still Running at this point, which tells changeState to leave the
        // crouch to the arrival turn.
        if (System.Numerics.Vector3.Distance(playerBody.Position, stop.Position) < ArrivalDistance) changeState(playerState.Crouch);
    }

    public void changeState(playerState newState)
    {
        Log.Info("Came here");
        switch (newState)
        {
            case playerState.Running:
                // Stored first because stopReloading ends in a delayed callback that reads the
                // state and would crouch the rig in any other one.
                playerCurrentState = playerState.Running;
                stopCrouch();
                stopAiming();
                stopShooting();
                stopReloading();
                startRunning();
                break;
            case playerState.Crouch:
                stopRunning();
                // Has to precede startCrouch: stopShooting returns at once when isCrouched is set,
                // and the weapon would fire on behind cover.
                stopShooting();
                // Arriving from a run, the arrival turn lowers the rig.
                if (playerCurrentState != playerState.Running) startCrouch();
                // Stored last, since the test above needs the state being left.
                playerCurrentState = playerState.Crouch;
                break;
            case playerState.Shooting:
                playerCurrentState = playerState.Shooting;
                // Ends the lowering but leaves isCrouched set. The three calls below all require
                // that flag, and StartStand, the last of them, clears it.
                stopCrouch();
                // Before the stand: the weapon fires only from a crouch.
                StartShooting();
                stopAiming();
                StartStand();
                break;
            case playerState.Reloading:
                playerCurrentState = playerState.Reloading;
                stopShooting();
                // A rise still in progress would pull the aim node up against the dip of the
                // reload.
                if (!isCrouched) StandUp.Kill();
                startReloading();
                break;
        }
    }

    public void startCrouch()
    {
        if (isCrouched) return;
        playerAnim?.SetBool("Crouch", true);
        // stopRunning clears isRunning before the arrival turn, so a crouch at a stop starts
        // without the wait.
        crouchDelay = isRunning ? 0.5f : 0f;
        if (AimNode is { } aim)
            Crouch = Tween.MoveLocalY(aim, CrouchedHeight, crouchTime).SetEase(Ease.InCubic).SetDelay(crouchDelay).OnComplete(aimAfterCrouch);
        // Set as the lowering starts, while aiming begins at its end through aimAfterCrouch. For
        // the default 0.3 s in between the rig counts as crouched but does not aim.
        isCrouched = true;
    }

    public void StartStand()
    {
        if (!isCrouched) return;
        playerAnim?.SetBool("Idle", true);
        // Firing does not wait for this tween: the weapon's routine was started before it. By
        // default the rise and the initial delay given to the weapon are both 0.2 s.
        if (AimNode is { } aim) StandUp = Tween.MoveLocalY(aim, StandingHeight, standUpTime).SetEase(Ease.OutCubic);
        isCrouched = false;
    }

    public void stopCrouch()
    {
        if (!isCrouched) return;
        Crouch.Kill();
        // Only the tween and the animator flag end here; isCrouched stays true until StartStand.
        playerAnim?.SetBool("Crouch", false);
    }

    public void stopStanding()
    {
        if (!isCrouched) StandUp.Kill();
    }

    public void startAiming()
    {
        if (canAim || !isCrouched) return;
        canAim = true;
        if (aimObject is null) return;
        // Takes the yaw from the body, so aiming begins in the direction the arrival turn left it
        // facing.
        if (playerBody is not null) aimObject.yRotation = playerBody.EulerAngles.Y;
        if (crosshairImage is not null) crosshairImage.enabled = true;
        aimObject.canAim = true;
    }

    public void stopAiming()
    {
        // Needs the crouched flag, so it must be called before StartStand. A release before the
        // crouch has ended finds canAim false and has no aim to end.
        if (!isCrouched || !canAim) return;
        canAim = false;
        aimObject?.EndAiming();
    }

    public void StartShooting()
    {
        // The flag is set from the start of the lowering, so even a tap shorter than the crouch
        // fires.
        if (!isCrouched || currentWeapon is null) return;
        Shoot(shootDelay, currentWeapon.weaponBurst, BurstGap);
    }

    public void Shoot(float initialDelay, int burst, float delay)
    {
        if (currentWeapon is null) return;
        currentWeapon.inShoot = true;
        // The handle is kept so that a new touch, a reload or a departure can stop the firing.
        shootCoroutine = StartRoutine(currentWeapon.Shoot(initialDelay, burst, delay));
    }

    public void stopShooting()
    {
        // Works on a standing rig only, so callers that also crouch must call this first.
        if (isCrouched) return;
        if (currentWeapon is not null) currentWeapon.inShoot = false;
        StopRoutine(shootCoroutine);
        playerAnim?.SetBool("Shoot", false);
    }

    /// <summary>Stops the firing where it is; the weapon's <see cref="weaponController.inShoot"/> keeps its value.</summary>
    public void stopShootCoroutine() => StopRoutine(shootCoroutine);

    /// <summary>Dips and tilts the aim node for a reload; only standing at a stop.</summary>
    public void startReloading()
    {
        // Unlike PlayerBehaviour, this rig stays standing to reload. isCrouched remains false,
        // which lets reloaded crouch it afterwards.
        if (GameOver || isReloading || isCrouched || !isStopped) return;
        isReloading = true;
        reloadingImage?.GameObject.SetActive(true);
        // The dip takes half the crouch time, 0.15 s by default, and the reload animation starts
        // only when it ends.
        if (AimNode is { } aim) Tween.MoveLocalY(aim, CrouchedHeight, crouchTime * 0.5f).SetEase(Ease.InCubic).OnComplete(reloadAfterDip);
    }

    private void ReloadAfterDip()
    {
        Log.Info("Calling reload again and again");
        playerAnim?.SetBool("Reload", true);
        if (AimNode is not { } aim) return;
        // Pushes the node forward by 0.1, which reloaded takes back. With the default crouchTime
        // of 0.3 the tilt below also lasts 0.1 s, so both end together.
        Tween.MoveLocalZ(aim, aim.LocalPosition.Z + 0.1f, 0.1f).SetEase(Ease.InCubic);
        Tween.RotateLocal(aim, new System.Numerics.Vector3(25f, 33f, 0f), crouchTime / 3f).SetEase(Ease.InCubic);
    }

    /// <summary>The end of the reload animation: the aim node settles back and the rig crouches to aim again.</summary>
    public void reloaded()
    {
        // Cleared here as well as in stopReloading: a parameter left set would start the reload animation again.
        playerAnim?.SetBool("Reload", false);
        reloadingImage?.GameObject.SetActive(false);
        if (AimNode is { } aim)
        {
            Tween.MoveLocalZ(aim, aim.LocalPosition.Z - 0.1f, 0.25f).SetEase(Ease.InCubic);
            // Touches stay ignored until the node is level again, 0.25 s later, although the state
            // changes at once below.
            Tween.RotateLocal(aim, System.Numerics.Vector3.Zero, 0.25f).SetEase(Ease.InCubic).OnComplete(() => isReloading = false);
        }
        else isReloading = false;
        // The crouch moves the local height while the settling moves depth and rotation, so they
        // can overlap. By default the crouch ends after 0.3 s, when the node has settled, and then
        // starts the aim.
        changeState(playerState.Crouch);
    }

    public void stopReloading()
    {
        playerAnim?.SetBool("Reload", false);
        reloadingImage?.GameObject.SetActive(false);
        if (AimNode is { } aim)
        {
            Tween.MoveLocalZ(aim, aim.LocalPosition.Z - 0.1f, 0.1f).SetEase(Ease.InCubic);
            Tween.RotateLocal(aim, System.Numerics.Vector3.Zero, 0.25f).SetEase(Ease.InCubic).OnComplete(() =>
            {
                isReloading = false;
                // The state is read when the turn back ends, not when it starts. If the rig has
                // left for the next stop by then, only the flag is cleared.
                if (playerCurrentState != playerState.Running) changeState(playerState.Crouch);
            });
        }
        else isReloading = false;
    }

    public void startRunning()
    {
        if (WayPoints.Count == 0 || playerBody is null) return;
        // Both limits are checked because TotalWaypoints is a separate public field and may differ
        // from the list. Past the last stop the rig is marked as stopped and stays.
        if (currentWaypoint < TotalWaypoints && currentWaypoint < WayPoints.Count)
        {
            // Cleared before the turn, so touches are ignored from here until ArriveAt's turn has
            // ended.
            isStopped = false;
            Tween.LookAt(playerBody, WayPoints[currentWaypoint].Position, RunTurnSeconds).OnComplete(BeginRun);
        }
        else isStopped = true;
    }

    private void BeginRun()
    {
        playerAnim?.SetBool("Idle", false);
        playerAnim?.SetBool("Run", true);
        // Set last step of the turn and shared by startRunning and MoveToWaypoint; from the next
        // Update the body moves.
        isRunning = true;
    }

    public void stopRunning()
    {
        // A touch at a stop comes through here as well; without this guard it would arrive again
        // and skip a stop.
        if (!isRunning) return;
        Log.Info("Came here");
        isRunning = false;
        ArriveAt(RunTurnSeconds);
    }

    /// <summary>Turns to the next stop and runs to it; bound to the route's controls.</summary>
    public void MoveToWaypoint()
    {
        if (WayPoints.Count == 0 || playerBody is null) return;
        if (currentWaypoint < TotalWaypoints && currentWaypoint < WayPoints.Count)
        {
            StopRoutine(shootCoroutine);
            Tween.LookAt(playerBody, WayPoints[currentWaypoint].Position, StepTurnSeconds).OnComplete(BeginRun);
        }
        else isStopped = true;
    }

    /// <summary>Stops at the current waypoint at once, wherever the rig is; bound to the route's controls.</summary>
    public void MakeAStop()
    {
        // Has no test of isRunning, so it also works on a rig that stands. The body is turned but
        // not moved to the stop.
        isRunning = false;
        ArriveAt(StepTurnSeconds);
    }

    private void ArriveAt(float turnSeconds)
    {
        if (currentWaypoint >= WayPoints.Count || playerBody is null) return;
        Transform stop = WayPoints[currentWaypoint];
        stop.GetComponent<waypointHandler>()?.activateEnemies();
        playerAnim?.SetBool("Run", false);
        playerAnim?.SetBool("Idle", true);
        // The previous group is put away only now that the next stop is reached; at index 0 there
        // is none.
        if (currentWaypoint > 0) WayPoints[currentWaypoint - 1].GetComponent<waypointHandler>()?.deactivateEnemies();
        Tween.Rotate(playerBody, stop.EulerAngles, turnSeconds).OnComplete(() =>
        {
            // Read after the turn, so the saved point belongs to the new facing.
            if (aimObject?.targetPoint is { } points) aimObject.lastSavedPosition = points.Position;
            isStopped = true;
            currentWaypoint++;
            if (aimObject is not null) aimObject.changedLocation = true;
            aimObject?.SetClampY();
            // Does nothing if the rig is still marked as crouched. Otherwise it lowers the rig,
            // and aiming follows when the tween ends.
            startCrouch();
        });
    }

    /// <summary>The route: every child of <see cref="wayPointParent"/>, active or not, in order.</summary>
    public void PopulateWaypoints()
    {
        if (wayPointParent is null) return;
        // List and total are replaced together, so a second call rebuilds the route.
        // currentWaypoint is left as it is.
        WayPoints = RouteStops.Of(wayPointParent);
        TotalWaypoints = WayPoints.Count;
    }

    public void initializeWeapon()
    {
        // A number outside the list leaves the current weapon and its labels unchanged.
        if (currentWeaponNumber < 0 || currentWeaponNumber >= playerWeapons.Count) return;
        currentWeapon = playerWeapons[currentWeaponNumber];
        currentWeapon.GameObject.SetActive(true);
        RefreshLabels();
    }

    public void changeBurst(bool Add)
    {
        if (currentWeapon is null) return;
        // The burst is passed to the weapon when firing starts, so a change counts from the next
        // release.
        currentWeapon.weaponBurst += Add ? 1 : -1;
        RefreshLabels();
    }

    public void changeBulletDamage(bool Add)
    {
        if (currentWeapon is null) return;
        currentWeapon.bulletDamage += Add ? 1f : -1f;
        RefreshLabels();
    }

    private void RefreshLabels()
    {
        // Without a weapon the labels keep their text. OnEnable may come that early, and
        // initializeWeapon calls this again once a weapon is chosen.
        if (currentWeapon is null) return;
        if (weaponBurst is not null) weaponBurst.text = currentWeapon.weaponBurst.ToString(CultureInfo.InvariantCulture);
        if (weaponDamage is not null) weaponDamage.text = currentWeapon.bulletDamage.ToString(CultureInfo.InvariantCulture);
    }
}
