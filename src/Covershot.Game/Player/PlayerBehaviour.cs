/*
 * Drives a player rig from stop to stop and runs the fight at each one, with changeState as the
 * switch between running, crouching, shooting and reloading. Update moves the rig while isRunning
 * is set; close to the stop it changes to Crouch, and the arrival turn ends in ArrivalTurned,
 * which takes touches from then on. A touch then lowers the rig and a release raises it, and the
 * tween endings Crouched and Stood switch aiming and firing on. The flags isCrouched, canAim,
 * isReloading and isStopped guard the steps, so several calls do nothing when made out of order.
 * The route must be built with PopulateWaypoints before a run can start.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Audio;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The player's rig: its route through the level, its weapon and its posture at each stop.</summary>
/// <remarks>
/// A stop is fought in a loop of touches: arriving lowers the player behind cover, a drag aims, a release raises the
/// player and the weapon fires by itself, a new touch lowers the player again, an empty magazine lowers it to reload.
/// All movement is tweened in scaled game time, so a kill's slow motion slows the rig too.
/// </remarks>
public sealed class PlayerBehaviour : Behaviour
{
    /// <summary>
    /// The rig is not placed exactly on the stop: the run ends once it is nearer than this, and the
    /// crouch heights are then taken from where it stands.
    /// </summary>
    public const float ArrivalDistance = 0.35f;
    public const float TurnSeconds = 0.25f;
    /// <summary>
    /// How far below its standing height the rig goes behind cover: arriving at a height of 1.5
    /// gives a crouched height of 1.2.
    /// </summary>
    public const float CrouchDepth = 0.3f;
    public const float AimRayLength = 350f;

    public StateAnimator? playerAnim;
    public bool isCrouched;
    public bool isRunning;
    public bool isStopped;
    public TweenHandle Crouch;
    public TweenHandle StandUp;
    public TweenHandle Reload;
    public float crouchDelay;
    public Transform? playerBody;
    public FPS_Controller? myPlayer;
    /// <summary>
    /// World heights, read from this transform when the arrival turn ends and used by startCrouch
    /// and StartStand as the ends of their tweens. They are absolute, so they hold for one stop and
    /// are taken anew at the next.
    /// </summary>
    public float positionUp;
    public float positionDown;
    public playerState playerCurrentState = playerState.Running;
    public float crouchTime = 0.3f;
    public float standUpTime = 0.2f;
    public float reloadTime;
    public Touch touch;
    public int currentWeaponNumber;
    public List<FPS_Weapon> playerWeapons = [];
    public FPS_Weapon? currentWeapon;
    public float shootDelay;
    public Image? reloadingImage;
    public bool isReloading;
    public AimRotation? aimObject;
    public Text? weaponBurst;
    public Text? weaponDamage;
    public Routine? shootCoroutine;
    /// <summary>
    /// Parent of the aim points: stopAiming copies the positions of its children into targetPoints.
    /// </summary>
    public Transform? targetPoint;

    /// <summary>Where the player's bullets go: the aim points captured at the last release.</summary>
    public List<Vector3> targetPoints = [];

    public float headshotMultiplier = 2f;
    public bool canShoot;
    public List<Transform> gameCameras = [];
    public bool canAim;
    public bool aimed;

    /// <summary>The crosshair is on an enemy; the weapon zooms while it is.</summary>
    public bool TargetAcquired;

    public GameObject? Crosshair;
    public TweenHandle ZoomInAnim;
    public TweenHandle ZoomOutAnim;
    public TweenHandle CrosshairUp;
    public TweenHandle CrosshairDown;

    /// <summary>The layers the aim ray can hit.</summary>
    public int ignoreLayer = Layers.AllMask;

    public List<Transform> WayPoints = [];
    public GameObject? wayPointParent;
    public int TotalWaypoints;
    /// <summary>
    /// Index of the stop ahead. It goes up when the arrival turn ends, so during a fight the stop
    /// being fought at is currentWaypoint - 1: at the first stop the value is 1 and the stop has
    /// index 0.
    /// </summary>
    public int currentWaypoint;
    public float speed = 10f;
    public GameObject? waypointIndicator;
    public List<GameObject> waypointFilled = [];

    private Image? crosshairImage;

    // The ends of the rig's tweens, made once: a stop, a crouch or a rise allocates nothing.
    private Action? runStarted;
    private Action? arrivalTurned;
    private Action? crouched;
    private Action? stood;
    private waypointHandler? arrivalStop;   // the stop being turned to, for the end of the arrival's turn

    /// <summary>From the arrival at a stop until the turn to its facing has ended and the stop is the current one.</summary>
    public bool Arriving { get; private set; }

    /// <summary>
    /// Reads false while there is no GameManager instance, so the rig also works without one.
    /// </summary>
    private static bool GameOver => GameManager.instance is { GameOverCheck: true };

    /// <summary>
    /// The arrival and departure turns act on this object itself; enabling replaces whatever body
    /// was assigned before.
    /// </summary>
    protected override void OnEnable() => playerBody = Transform;

    protected override void Awake()
    {
        crosshairImage = Crosshair?.GetComponent<Image>();
        runStarted = RunStarted;
        arrivalTurned = ArrivalTurned;
        crouched = Crouched;
        stood = Stood;
        // Room for the points is reserved up front, so the refill in stopAiming need not grow the
        // list as long as no children are added.
        if (targetPoint is not null) targetPoints.EnsureCapacity(targetPoint.ChildCount);
    }

    /// <summary>Builds the route from the active children of <see cref="wayPointParent"/> and shows their progress marks.</summary>
    public void PopulateWaypoints()
    {
        if (wayPointParent is null) return;
        Transform parent = wayPointParent.Transform;
        for (int c = 0; c < parent.ChildCount; c++)
            if (parent.GetChild(c).GameObject.ActiveSelf) TotalWaypoints++;
        WayPoints = new List<Transform>(TotalWaypoints);
        waypointFilled = new List<GameObject>(TotalWaypoints);
        for (int i = 0; i < TotalWaypoints && i < parent.ChildCount; i++)
        {
            WayPoints.Add(parent.GetChild(i));
            // Marks pair with stops by index, and there may be fewer of them: five stops with
            // three marks give a waypointFilled of three. Code that reads the list therefore
            // checks its own count, not TotalWaypoints.
            if (waypointIndicator is not null && i < waypointIndicator.Transform.ChildCount)
            {
                GameObject mark = waypointIndicator.Transform.GetChild(i).GameObject;
                waypointFilled.Add(mark);
                mark.SetActive(true);
            }
        }
    }

    /// <summary>Activates the weapon stored under "CurrentWeapon" and hides the others.</summary>
    public void RefreshWeapon()
    {
        // Hiding the whole list first means the previous weapon need not be known. With an empty
        // list the method ends after resetting the number, and currentWeapon keeps its value.
        foreach (FPS_Weapon weapon in playerWeapons) weapon.GameObject.SetActive(false);
        if (playerWeapons.Count == 0)
        {
            currentWeaponNumber = 0;
            return;
        }
        // The next line indexes with this result unchecked, so it has to lie between 0 and the
        // weapon count less one; the count is handed to the read.
        currentWeaponNumber = SavedKeys.CurrentWeapon.Read(Runtime, items: new SavedItems(playerWeapons.Count, "weapons of the rig"));
        currentWeapon = playerWeapons[currentWeaponNumber];
        currentWeapon.GameObject.SetActive(true);
        // Animator and aim camera belong to the weapon, so both have to follow every change of
        // weapon. AimTest casts its ray from this camera.
        playerAnim = currentWeapon.GetComponent<StateAnimator>();
        if (myPlayer is not null) myPlayer.gunCamera = currentWeapon.gunCamera?.Transform;
    }

    /// <summary>
    /// Where each case sets playerCurrentState matters, because the methods it calls read the
    /// state. A case whose step is refused by a guard still leaves the new state set.
    /// </summary>
    public void changeState(playerState newState)
    {
        switch (newState)
        {
            case playerState.Running:
                // Set before stopReloading, which would otherwise start aiming again as the rig
                // leaves.
                playerCurrentState = playerState.Running;
                if (isCrouched) Crouch.Kill();
                stopAiming();
                if (crosshairImage is not null) crosshairImage.enabled = false;
                if (!isCrouched && myPlayer is not null) myPlayer.canShoot = false;
                stopReloading();
                startRunning();
                break;
            case playerState.Crouch:
                stopRunning();
                if (!isCrouched && myPlayer is not null) myPlayer.canShoot = false;
                // Tests the state being left, which is why the new one is stored afterwards.
                // Coming from Running, the arrival turn has only just begun, and ArrivalTurned
                // does the crouching once the new heights are known.
                if (playerCurrentState != playerState.Running) startCrouch();
                playerCurrentState = playerState.Crouch;
                break;
            case playerState.Shooting:
                playerCurrentState = playerState.Shooting;
                if (isCrouched) Crouch.Kill();
                // Must come before StartStand: stopAiming does nothing unless isCrouched is set,
                // and StartStand clears it. In the other order the aim points of this release
                // would not be captured.
                stopAiming();
                StartStand();
                break;
            case playerState.Reloading:
                playerCurrentState = playerState.Reloading;
                stopAiming();
                if (!isCrouched)
                {
                    if (myPlayer is not null) myPlayer.canShoot = false;
                    StandUp.Kill();
                }
                // When accepted, this calls changeState again with Crouch, so the state ends as
                // Crouch and isReloading alone tells that a reload is under way.
                startReloading();
                break;
        }
    }

    public void startRunning()
    {
        if (WayPoints.Count == 0) return;
        GameObject.Layer = Layers.Weapon;
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
        if (GetComponent<AudioSource>() is { } footsteps) footsteps.enabled = true;
        // Past the last stop there is nowhere to run, so the rig is marked as stopped and goes on
        // taking touches. The index below relies on WayPoints holding at least TotalWaypoints
        // entries.
        if (currentWaypoint < TotalWaypoints)
        {
            Transform next = WayPoints[currentWaypoint];
            next.GetComponent<waypointHandler>()?.hideCurrentCover();
            // Cleared before the turn: isRunning is still false until the turn ends, and this
            // keeps Update from reading touches in between.
            isStopped = false;
            // The run starts from the end of the turn, so the body does not move while it swings
            // round. The fallback makes the delegate if Awake has not.
            Tween.LookAt(playerBody ?? Transform, next.Position, TurnSeconds).OnComplete(runStarted ??= RunStarted);
        }
        else isStopped = true;
    }

    private void RunStarted() => isRunning = true;

    public void stopRunning()
    {
        // Every change to Crouch passes through here, also those from a touch at a stop; this
        // guard keeps them from arriving a second time.
        if (!isRunning) return;
        GameObject.Layer = Layers.Cover;
        if (GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        if (GetComponent<AudioSource>() is { } footsteps) footsteps.enabled = false;
        myPlayer?.stopMovement();
        // The first child of the mark shows that the stop is reached. Its own first child is the
        // fill that waypointCleared adds later.
        if (currentWaypoint < waypointFilled.Count && waypointFilled[currentWaypoint].Transform.ChildCount > 0)
            waypointFilled[currentWaypoint].Transform.GetChild(0).GameObject.SetActive(true);
        Transform stop = WayPoints[currentWaypoint];
        waypointHandler? handler = stop.GetComponent<waypointHandler>();
        handler?.activateEnemies();
        isRunning = false;
        Arriving = true;
        if (handler is not null)
        {
            // A true result means nobody is left to fight here, so the group just woken is put
            // away again. ArrivalTurned asks the same question to decide whether to run on.
            if (handler.checkEnemiesCount()) handler.deactivateEnemies();
            else handler.restoreColliders();
        }
        // The tween's end takes no argument, so the handler is kept in a field for ArrivalTurned,
        // which clears it.
        arrivalStop = handler;
        Tween.Rotate(playerBody ?? Transform, stop.EulerAngles, TurnSeconds).OnComplete(arrivalTurned ??= ArrivalTurned);
    }

    private void ArrivalTurned()
    {
        waypointHandler? handler = arrivalStop;
        arrivalStop = null;
        Arriving = false;
        // From here on Update reads touches. The index moves on in the same step, so code that
        // runs after the turn finds its stop at currentWaypoint - 1.
        isStopped = true;
        currentWaypoint++;
        positionUp = Transform.Position.Y;
        positionDown = positionUp - CrouchDepth;
        // Everyone here was already shot from an earlier stop: nothing holds the player.
        if (handler is not null && handler.checkEnemiesCount() && GameManager.instance is not { GameOverCheck: true })
        {
            // The rig runs on without crouching: the mark is filled and the state goes straight
            // back to Running, which turns to the stop after this one.
            waypointCleared();
            changeState(playerState.Running);
        }
        else startCrouch();
    }

    public void startCrouch()
    {
        if (isCrouched) return;
        // The wait applies when this is called during a run. After stopRunning the flag is already
        // cleared, so the lowering starts at once.
        crouchDelay = isRunning ? 0.5f : 0f;
        Transform node = myPlayer?.Transform ?? Transform;
        Crouch = Tween.MoveY(node, positionDown, crouchTime).SetEase(Ease.InCubic).SetDelay(crouchDelay).OnComplete(crouched ??= Crouched);
        // Set when the lowering starts, not when it ends, so a release may come midway. A release
        // 0.1 s into the default 0.3 s kills the tween and raises the rig; aiming had not begun,
        // so targetPoints still holds the points of the release before.
        isCrouched = true;
    }

    private void Crouched()
    {
        // During a reload the rig goes down without aiming, and stopReloading starts the aim when
        // the reload ends. If the reload ends first, it has already started the aim and this call
        // returns at once.
        if (!isReloading) startAiming();
        GameManager.instance?.TurnSwipeTutorial(true);
    }

    public void StartStand()
    {
        if (!isCrouched) return;
        Transform node = myPlayer?.Transform ?? Transform;
        // Firing is allowed in Stood, when the rise has ended, by default 0.2 s after the release.
        // isCrouched is cleared at once, so a new touch during the rise can already crouch.
        StandUp = Tween.MoveY(node, positionUp, standUpTime).SetEase(Ease.OutCubic).OnComplete(stood ??= Stood);
        isCrouched = false;
    }

    private void Stood()
    {
        if (myPlayer is not null) myPlayer.canShoot = true;
    }

    public void startAiming()
    {
        if (canAim || !isCrouched) return;
        canAim = true;
        if (myPlayer is not null) myPlayer.canAim = true;
        if (crosshairImage is not null) crosshairImage.enabled = true;
        // A new aim withdraws what the last release told the enemies; stopAiming sets it again if
        // this one ends on an enemy.
        SetPlayerShoot(false);
    }

    public void stopAiming()
    {
        // Ends an aim that has really begun and leaves the captured points alone otherwise. Both
        // flags are needed: the rig must be down and the crosshair live.
        if (!isCrouched || !canAim) return;
        canAim = false;
        if (myPlayer is not null) myPlayer.canAim = false;
        // Refilled in place: a shot reads the points when it leaves and keeps none of them.
        targetPoints.Clear();
        if (targetPoint is not null)
            for (int c = 0; c < targetPoint.ChildCount; c++) targetPoints.Add(targetPoint.GetChild(c).Position);
        // Read before the flag is cleared. Clearing it lets the next aim detect an enemy as a
        // fresh find.
        if (TargetAcquired) SetPlayerShoot(true);
        TargetAcquired = false;
        // The crosshair stays up while the weapon fires: it shows where the shots go. It goes only with the run.
        if (crosshairImage is not null) crosshairImage.color = Color.Red;
    }

    /// <summary>Tells the enemies of the current stop whether the player's release was aimed at one of them.</summary>
    private void SetPlayerShoot(bool value)
    {
        // The stop being fought at is one behind currentWaypoint, so 1 up to the stop count is
        // valid. Before the first arrival the value is 0 and nobody is told.
        if (currentWaypoint < 1 || currentWaypoint > WayPoints.Count) return;
        if (WayPoints[currentWaypoint - 1].GetComponent<waypointHandler>() is not { } stop) return;
        foreach (EnemyMovement enemy in stop.currentEnemies)
            if (enemy is not null) enemy.playerShoot = value;
    }

    public void stopShooting()
    {
        if (!isCrouched && myPlayer is not null) myPlayer.canShoot = false;
    }

    public void startReloading()
    {
        // Accepted while standing at a stop. isReloading is then set before the change to Crouch,
        // so Crouched sees it and holds back the aim.
        if (GameOver || isReloading || isCrouched || !isStopped) return;
        isReloading = true;
        reloadingImage?.GameObject.SetActive(true);
        if (playerCurrentState != playerState.Running) changeState(playerState.Crouch);
    }

    /// <summary>The weapon's reload animation has ended.</summary>
    public void stopReloading()
    {
        reloadingImage?.GameObject.SetActive(false);
        isReloading = false;
        // Leaving for the next stop also comes through here, with the state already Running, and
        // must not bring the crosshair back.
        if (playerCurrentState != playerState.Running) startAiming();
    }

    protected override void Update()
    {
        if (isRunning) Travel();
        else
        {
            // Covers the turns at both ends of a run, the reload and the end of the game. It
            // leaves the whole method, so no aim test is made either.
            if (!isStopped || isReloading || GameOver) return;
            if (Input.TouchCount > 0)
            {
                touch = Input.GetTouch(0);
                // Only the start and the end of a touch change the state; a cancelled touch counts
                // as a release, so the rig is not left waiting behind cover.
                switch (touch.Phase)
                {
                    case TouchPhase.Began:
                        GameManager.instance?.TurnSwipeTutorial(false);
                        changeState(playerState.Crouch);
                        break;
                    case TouchPhase.Ended:
                    case TouchPhase.Canceled:
                        GameManager.instance?.TurnReleaseTutorial(false);
                        changeState(playerState.Shooting);
                        break;
                }
            }
        }
        // Comes after the touch is handled: a release has cleared canAim by now, so no late test
        // recolours the crosshair or sets TargetAcquired again.
        if (canAim) AimTest();
    }

    private void Travel()
    {
        myPlayer?.moveStraight();
        // The state is still Running here, which is how changeState tells an arrival from a touch.
        if (currentWaypoint < WayPoints.Count && Vector3.Distance(WayPoints[currentWaypoint].Position, Transform.Position) < ArrivalDistance)
            changeState(playerState.Crouch);
    }

    private void AimTest()
    {
        aimed = true;
        Transform? eye = myPlayer?.gunCamera;
        // Without a camera, or with nothing hit within the ray's length, the target state stays as
        // it was.
        if (eye is null || !Physics.Raycast(eye.Position, eye.Forward, out RaycastHit hit, AimRayLength, ignoreLayer)) return;
        if (hit.collider.CompareTag(Tags.Enemy))
        {
            // Acts on the change and not on each frame, so holding the crosshair on an enemy does
            // not restart the zoom.
            if (TargetAcquired) return;
            ZoomIn();
            if (crosshairImage is not null) crosshairImage.color = Color.Green;
            TargetAcquired = true;
            GameManager.instance?.TurnReleaseTutorial(true);
        }
        else if (TargetAcquired)
        {
            ZoomOut();
            if (crosshairImage is not null) crosshairImage.color = Color.Red;
            TargetAcquired = false;
        }
    }

    public void ZoomIn()
    {
        // The opposite tween is ended first, or both would write the same scale. Growing to 1.5
        // takes 1.5 s, shrinking back to 1 takes 0.5 s.
        CrosshairDown.Kill();
        if (Crosshair is not null) CrosshairUp = Tween.Scale(Crosshair.Transform, 1.5f, 1.5f);
    }

    public void ZoomOut()
    {
        CrosshairUp.Kill();
        if (Crosshair is not null) CrosshairDown = Tween.Scale(Crosshair.Transform, 1f, 0.5f);
    }

    /// <summary>Shows the green fill of the progress mark of the stop just cleared.</summary>
    public void waypointCleared()
    {
        int index = currentWaypoint - 1;
        if (index < 0 || index >= waypointFilled.Count) return;
        Transform mark = waypointFilled[index].Transform;
        if (mark.ChildCount > 0 && mark.GetChild(0).ChildCount > 0) mark.GetChild(0).GetChild(0).GameObject.SetActive(true);
    }

    public void fillGreenWaypoint() => waypointCleared();

    public void stopCrouch()
    {
        // Halts the lowering where it is. isCrouched stays set, so StartStand can still raise the
        // rig from there.
        if (isCrouched) Crouch.Kill();
    }

    public void stopStanding()
    {
        if (!isCrouched) StandUp.Kill();
    }

    /// <summary>
    /// Nothing to start on this rig: Stood opens fire by setting canShoot on myPlayer.
    /// </summary>
    public void StartShooting() { }

    /// <param name="initialDelay">Not used.</param>
    /// <param name="burst">Not used.</param>
    /// <param name="delay">Not used.</param>
    public IEnumerator Shoot(float initialDelay, int burst, float delay)
    {
        yield break;
    }

    public void stopShootCoroutine() => StopRoutine(shootCoroutine);

    public void changeBurst(bool Add)
    {
        if (currentWeapon is null) return;
        currentWeapon.ammo += Add ? 1 : -1;
        if (weaponBurst is not null) weaponBurst.text = currentWeapon.ammo.ToString(CultureInfo.InvariantCulture);
    }

    public void changeBulletDamage(bool Add)
    {
        if (currentWeapon is null) return;
        currentWeapon.bulletDamage += Add ? 1f : -1f;
        if (weaponDamage is not null) weaponDamage.text = currentWeapon.bulletDamage.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An alternative end of a reload: the aim node settles back and the player is lowered.</summary>
    public void reloaded()
    {
        reloadingImage?.GameObject.SetActive(false);
        if (aimObject is not null)
        {
            Transform aim = aimObject.Transform;
            Tween.MoveLocalZ(aim, aim.LocalPosition.Z - 0.1f, TurnSeconds).SetEase(Ease.InCubic);
            // The flag falls after 0.25 s, while a crouch started below takes 0.3 s by default, so
            // Crouched finds the reload over and starts aiming.
            Tween.RotateLocal(aim, Vector3.Zero, TurnSeconds).SetEase(Ease.InCubic).OnComplete(() => isReloading = false);
        }
        changeState(playerState.Crouch);
    }

    /// <summary>Travel variant: turn to the next stop and run with the weapon's run pose.</summary>
    public void MoveToWaypoint()
    {
        if (WayPoints.Count == 0) return;
        if (currentWaypoint < TotalWaypoints)
        {
            StopRoutine(shootCoroutine);
            // Sets isRunning without going through changeState, so playerCurrentState keeps its
            // value. As in startRunning, the body moves only after the turn.
            Tween.LookAt(playerBody ?? Transform, WayPoints[currentWaypoint].Position, 0.5f).OnComplete(() =>
            {
                playerAnim?.SetBool("Idle", false);
                playerAnim?.SetBool("Run", true);
                isRunning = true;
            });
        }
        else isStopped = true;
    }

    /// <summary>Travel variant: stop at the waypoint, wake its group and hide what is left of the previous one.</summary>
    public void MakeAStop()
    {
        if (currentWaypoint >= WayPoints.Count) return;
        Transform stop = WayPoints[currentWaypoint];
        stop.GetComponent<waypointHandler>()?.activateEnemies();
        playerAnim?.SetBool("Run", false);
        playerAnim?.SetBool("Idle", true);
        isRunning = false;
        // The group left behind is put away on arrival at the next stop, not on departure. The
        // first stop has none before it.
        if (currentWaypoint > 0) WayPoints[currentWaypoint - 1].GetComponent<waypointHandler>()?.deactivateEnemies();
        Tween.Rotate(playerBody ?? Transform, stop.EulerAngles, 0.5f).OnComplete(() =>
        {
            if (aimObject is not null)
            {
                if (aimObject.targetPoint is not null) aimObject.lastSavedPosition = aimObject.targetPoint.Position;
                aimObject.changedLocation = true;
            }
            isStopped = true;
            // Moves on at the end of the turn, after the lines above have used the index for this
            // stop and the one before.
            currentWaypoint++;
            startCrouch();
            aimObject?.SetClampY();
        });
    }
}
