using System.Collections;
using System.Globalization;
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Audio;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Shared;

namespace Covershot.Game.Enemies;

/// <summary>An enemy of a stop: wakes when the player arrives, may run to cover, turns, then loops its routine and fires.</summary>
/// <remarks>
/// Routines, the look tweens and the repeating fire timer all run in scaled game time, so a kill's slow motion slows
/// them too. <see cref="isDead"/> stops the per-frame step and the fire timer at once and each routine at its next check.
/// </remarks>
public sealed partial class EnemyMovement : Behaviour
{
    private const float LookSeconds = 0.5f;
    private const float CoverArrival = 0.001f;
    private const float MarkerArrival = 0.0001f;
    private const float DecisionPause = 0.05f;

    public EnemyBehaviour myBehaviour;
    public GameObject? SceneCam;
    public TweenHandle sceneCamPosition;
    public TweenHandle sceneCamRotation;
    public Transform? newCamPosition;
    public GameObject? myMesh;
    public TextMesh? bulletCount;
    public WorldImage? AlertImage;
    public bool inCover;
    public bool canMove;
    public float minTime = 1f;
    public float maxTime = 3f;
    public float initialShootingDelay;
    public List<Transform> movePositions = [];
    public int currentPosition;
    public List<string> desiredSide = [];
    public bool isMoving;
    public float maxMovingSpeed = 4f;
    public bool enableExpressions;
    public int currentFace;
    public List<GameObject> enemyFaces = [];
    public StateAnimator? myAnimator;
    public List<GameObject> gameCameras = [];
    public bool smartEnemy;

    /// <summary>Set when the player rose aiming at this enemy's stop: smart enemies hold fire.</summary>
    public bool playerShoot;

    public bool isExploded;
    public float health = 100f;
    public bool camCheck;
    public Transform? Target;
    public bool isShooting;
    public bool isIdle;
    public Vector3 aimOffset;
    public OffscreenIndicator? arrowPoint;
    public int waitTimer;
    public float lookDamping = 2f;
    public bool coverEnable;
    public Transform? coverPosition;
    public float coverSpeed = 3f;
    public bool takingCover;
    public bool readyToShoot;
    public bool readytoPoof;
    public GameObject? myWeapon;
    public float FireRateDelay = 1f;
    public GameObject? bulletPrefab;
    public Transform? BulletSpawn;
    public float bulletDamage = 1f;
    public int headshotMulitplier;
    public List<Color> bulletColor = [];
    public int currentBulletColor;
    public AudioClip? dyingSound;
    public AudioClip? hitSound;
    public AudioClip? slomoSound;
    public AudioClip? shootSound;
    public float speed = 1f;
    public float minSpeed;
    public float maxSpeed;
    public bool isDead;
    public float forceMultiplier;
    public GameObject? TagObject;

    private readonly WaitForSeconds decisionPause = new(DecisionPause);
    private AudioSource? voice;
    private Action? engage;
    private Action? fire;
    private bool reportedNoGun;

    protected override void Awake()
    {
        voice = GetComponent<AudioSource>();
        engage = Engage;
        fire = shootFire;
        PrepareHits();
        PrepareFinisher();
        PrepareHealthLabels();
        // Its stop's markers move beside it as it engages.
        if (movePositions.Count > 0 && movePositions[0]?.Parent is { } markers && markers.Parent != Transform.Parent) Transform.Parent?.ExpectChildren(1);
        idleLoop = IdleAnimation();
        crouchLoop = CrouchAnimation();
        wallCoverLoop = WallCoverAnimation();
    }

    protected override void OnEnable()
    {
        GetMainCameras();
        Target = FindWithTag(Tags.Player)?.Transform;
    }

    public void GetMainCameras()
    {
        gameCameras.Clear();
        gameCameras.AddRange(FindGameObjectsWithTag(Tags.MainCamera));
    }

    /// <summary>Wakes the enemy when the player arrives at its stop.</summary>
    /// <summary>Its stop's group has been woken: it is fighting (or was, until it fell).</summary>
    public bool Woken { get; private set; }

    public void startEnemy()
    {
        Woken = true;
        SceneCam = GameManager.instance?.LastBulletCam;
        AlertImage?.GameObject.SetActive(true);
        if (coverEnable) takeCover();
        else startShooting();
    }

    public void takeCover()
    {
        if (takingCover) return;
        if (coverPosition is null)
        {
            Log.Error($"{GameObject.Path}: EnemyMovement.coverEnable is set but coverPosition is empty; the enemy engages where it stands.");
            startShooting();
            return;
        }
        coverPosition.SetParent(Transform.Parent, worldPositionStays: true);
        SetBool("Idle", false);
        SetBool("Run", true);
        Tween.LookAt(Transform, coverPosition.Position, LookSeconds);
        takingCover = true;
    }

    public void startShooting()
    {
        ShowHealth();
        if (Target is null)
        {
            Engage();
            return;
        }
        Tween.LookAt(Transform, Target.Position, LookSeconds).OnComplete(engage);
    }

    // The end of the turn to the player: the routine and the fire timer start together.
    private void Engage()
    {
        if (movePositions.Count > 0 && movePositions[0]?.Parent is { } markers) markers.SetParent(Transform.Parent, worldPositionStays: true);
        if (arrowPoint is not null) arrowPoint.enabled = true;
        readyToShoot = true;
        StartAnimation();
        selectBulletColor();
        if (FireRateDelay > 0f) InvokeRepeating(fire!, waitTimer, FireRateDelay);
        else Log.Error($"{GameObject.Path}: EnemyMovement.FireRateDelay is {FireRateDelay}; the enemy never fires.");
    }

    protected override void Update()
    {
        if (isDead) return;
        float dt = Time.DeltaTime;
        if (takingCover)
        {
            Transform.Position = Mathf.MoveTowards(Transform.Position, coverPosition!.Position, coverSpeed * dt);
            if (Vector3.Distance(Transform.Position, coverPosition.Position) < CoverArrival)
            {
                SetBool("Idle", true);
                SetBool("Run", false);
                takingCover = false;
                startShooting();
            }
        }
        else if (readyToShoot)
        {
            if (Target is not null && !Target.IsDestroyed)
            {
                Vector3 toPlayer = Target.Position - Transform.Position;
                toPlayer.Y = 0f;
                if (toPlayer.LengthSquared() > 1e-12f)
                    Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(toPlayer, Vector3.UnitY), Mathf.Clamp01(dt * lookDamping));
            }
            if (movePositions.Count > 0 && isMoving) Slide(dt);
        }
    }

    private void Slide(float dt)
    {
        Transform? marker = movePositions[currentPosition];
        if (marker is null) return;
        Transform.Position = Mathf.MoveTowards(Transform.Position, marker.Position, speed * dt);
        if (Vector3.Distance(Transform.Position, marker.Position) >= MarkerArrival) return;
        currentPosition++;
        if (currentPosition >= movePositions.Count) currentPosition = 0;
        isMoving = false;
    }

    public void StartAnimation()
    {
        changeFace(0);
        AlertImage?.GameObject.SetActive(false);
        switch (myBehaviour)
        {
            case EnemyBehaviour.Idle: RunRoutine(Prepared(ref idleLoop) ?? IdleAnimation()); break;
            case EnemyBehaviour.Crouch: RunRoutine(Prepared(ref crouchLoop) ?? CrouchAnimation()); break;
            case EnemyBehaviour.WallCover: RunRoutine(Prepared(ref wallCoverLoop) ?? WallCoverAnimation()); break;
            default: break;
        }
    }

    // The routine of each kind is made with the scene for the enemy's first engage; only a later one makes its own.
    private IEnumerator? idleLoop;
    private IEnumerator? crouchLoop;
    private IEnumerator? wallCoverLoop;

    private static IEnumerator? Prepared(ref IEnumerator? prepared)
    {
        IEnumerator? taken = prepared;
        prepared = null;
        return taken;
    }

    public IEnumerator IdleAnimation()
    {
        while (true)
        {
            SetBool("Shoot", false);
            SetBool("Idle", true);
            if (isDead) yield break;
            yield return RandomHold();
            SetBool("Idle", false);
            SetBool("Shoot", true);
            yield return ShootingDelay();
            isShooting = true;
            yield return RandomHold();
            isShooting = false;
        }
    }

    public IEnumerator CrouchAnimation()
    {
        if (!coverEnable)
        {
            engageWait.Seconds = waitTimer;
            yield return engageWait;
        }
        while (!isDead)
        {
            isShooting = false;
            inCover = true;
            SetBool("StandUp", false);
            SetBool("Crouch", true);
            changeFace(1);
            yield return RandomHold();
            inCover = false;
            SetBool("Crouch", false);
            SetBool("StandUp", true);
            SetBool("Idle", false);
            SetBool("Shoot", true);
            yield return ShootingDelay();
            changeFace(0);
            isShooting = true;
            yield return RandomHold();
        }
    }

    public IEnumerator WallCoverAnimation()
    {
        SetBool("Idle", false);
        SetSide(currentPosition + 1, false);
        SetSide(currentPosition, true);
        StartLeg();
        while (!isDead)
        {
            if (canMove && (isMoving || isShooting))
            {
                yield return decisionPause;
            }
            else if (canMove)
            {
                // Arrived: the last marker (the index wrapped to 0) is the hiding place, every other one a firing spot.
                inCover = false;
                int p = currentPosition;
                if (p < 1)
                {
                    SetSide(p + 1, false);
                    SetBool("Idle", true);
                    yield return ShootingDelay();
                    isIdle = true;
                }
                else
                {
                    SetSide(p - 1, false);
                    SetBool("Shoot", true);
                    yield return ShootingDelay();
                    changeFace(0);
                    isShooting = true;
                }
                yield return RandomHold();
                canMove = false;
            }
            else if (isShooting || isIdle)
            {
                SetBool("Idle", false);
                SetBool("Shoot", false);
                SetSide(currentPosition, true);
                StartLeg();
                changeFace(1);
                isShooting = false;
                isIdle = false;
                yield return decisionPause;
            }
            else
            {
                yield return decisionPause;
            }
        }
    }

    // One slide toward the current marker: a fresh hold d sets both the slide speed and the animation's pace.
    private void StartLeg()
    {
        float d = RandomHoldSeconds();
        float pace = maxMovingSpeed / d;
        myAnimator?.SetFloat("moveSpeed", pace);
        speed = pace * 0.5f;
        canMove = true;
        isMoving = true;
    }

    public void shootFire()
    {
        if (!isShooting || isDead || (smartEnemy && playerShoot)) return;
        shootBullet();
    }

    public void shootBullet()
    {
        objectPooling? pool = GameManager.instance?.bulletsPooler;
        if (pool is null || BulletSpawn is null)
        {
            if (!reportedNoGun) Log.Error($"{GameObject.Path}: the enemy cannot fire: {(BulletSpawn is null ? "EnemyMovement.BulletSpawn is empty" : "GameManager.bulletsPooler is missing")}.");
            reportedNoGun = true;
            return;
        }
        if (pool.avalaibleBulletforEnemy(BulletSpawn)?.GetComponent<Bullet>() is not { } bullet) return;
        if (currentBulletColor < bulletColor.Count) bullet.bulletColor = bulletColor[currentBulletColor];
        bullet.startPoint = BulletSpawn.Position;
        bullet.shootPoint = AimPoint() - aimOffset;
        bullet.bulletDamage = bulletDamage;
        bullet.bulletPoint(true);
        voice?.PlayOneShot(shootSound, 1f);
    }

    // Camera 0 is the player's eye; without one the enemy aims at the player's object.
    private Vector3 AimPoint()
    {
        if (gameCameras.Count > 0 && gameCameras[0] is { IsDestroyed: false } eye) return eye.Transform.Position;
        return Target?.Position ?? BulletSpawn!.Position + BulletSpawn.Forward;
    }

    public void selectBulletColor() => currentBulletColor = bulletColor.Count > 0 ? Random.Range(0, bulletColor.Count) : 0;

    public void changeFace(int newFace)
    {
        if (!enableExpressions || enemyFaces.Count == 0) return;
        if ((uint)currentFace < (uint)enemyFaces.Count) enemyFaces[currentFace]?.SetActive(false);
        currentFace = newFace;
        if ((uint)newFace < (uint)enemyFaces.Count) enemyFaces[newFace]?.SetActive(true);
    }

    public void ChangeTag()
    {
        if (TagObject is not null) TagObject.Tag = Tags.Player;
    }

    /// <summary>The health label's text: the ceiling of the health left.</summary>
    public string HealthLabel(float health)
    {
        int n = (int)MathF.Ceiling(health);
        return n >= 0 ? HealthLabels.Of(n) : OverkillLabels.Of(-n);
    }

    // Labels are made once per value for every enemy: a hit on a fresh enemy builds no new string. The killing shot
    // usually takes the health below 0, which has a table of its own, by the amount under 0.
    private static readonly NumberedTexts HealthLabels = new(n => n.ToString(CultureInfo.InvariantCulture), limit: 1000);
    private static readonly NumberedTexts OverkillLabels = new(n => (-n).ToString(CultureInfo.InvariantCulture), limit: 1000);

    // Made with the scene: the labels of every health this enemy can show on its way down to 0, and as far below.
    private void PrepareHealthLabels()
    {
        int full = Math.Clamp((int)MathF.Ceiling(health), 0, 999);
        for (int n = full; n >= 0; n--) HealthLabel(n);
        for (int n = full; n > 0; n--) HealthLabel(-n);
    }

    private void ShowHealth()
    {
        if (bulletCount is not null) bulletCount.Text = HealthLabel(health);
    }

    private float RandomHoldSeconds() => Random.Range(minTime, maxTime);

    // Routines wait every second or two: one reused wait per kind keeps that free of garbage.
    private readonly WaitForSeconds holdWait = new(0f);
    private readonly WaitForSeconds engageWait = new(0f);
    private readonly WaitForSeconds shootingDelayWait = new(0f);

    private WaitForSeconds RandomHold()
    {
        holdWait.Seconds = RandomHoldSeconds();
        return holdWait;
    }

    private WaitForSeconds ShootingDelay()
    {
        shootingDelayWait.Seconds = initialShootingDelay;
        return shootingDelayWait;
    }

    private void SetBool(string name, bool value) => myAnimator?.SetBool(name, value);

    private void SetSide(int index, bool value)
    {
        if ((uint)index < (uint)desiredSide.Count) myAnimator?.SetBool(desiredSide[index], value);
    }
}
