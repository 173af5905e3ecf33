using System.Collections;
using System.Globalization;
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Audio;
using Covershot.Engine.Input;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>A first-person weapon of the player's rig.</summary>
/// <remarks>
/// It fires by itself at <see cref="fireRate"/> while the body allows shooting, reloads itself through the rig
/// when the magazine is empty, and follows its animation state machine to know when a reload or an inspection
/// is on. The desktop keys of a keyboard build stay: aim, inspect, holster, knife, grenade, reload, walk, run
/// and the time scale.
/// </remarks>
public sealed class FPS_Weapon : Behaviour
{
    public const string OutOfAmmoText = "OUT OF AMMO";

    private const string ReloadOutOfAmmoState = "Reload Out Of Ammo";
    private const string ReloadAmmoLeftState = "Reload Ammo Left";
    private const string InspectState = "Inspect";
    private const float MagazineShotSeconds = 0.2f;

    // A reload is started in every frame the empty magazine waits out its delay: the reload bodies are made at the
    // start for every frame of the longest such wait at 60 frames a second in the finisher's slow motion.
    private const float PendingReloadFrameRate = 60f;
    private const float SlowestTimeScale = 0.25f;

    public StateAnimator? anim;
    public Camera? gunCamera;
    public float fovSpeed = 15f;
    public float defaultFov = 40f;
    public float aimFov = 25f;
    public string weaponName = "";
    public FPS_Controller? myPlayer;
    public string storedWeaponName = "";
    public bool weaponSway;
    public float swayAmount = 0.02f;
    public float maxSwayAmount = 0.06f;
    public float swaySmoothValue = 4f;
    public Vector3 initialSwayPosition;
    public float lastFired;
    public float fireRate = 5f;
    public bool autoReload;
    public float autoReloadDelay;
    public bool isReloading;
    public bool hasBeenHolstered;
    public bool holstered;
    public bool isRunning;
    public bool isAiming;
    public bool isWalking;
    public bool isInspecting;
    public int currentAmmo;
    public int ammo = 30;
    public bool outOfAmmo;
    public float bulletForce = 400f;
    public float showBulletInMagDelay = 0.6f;
    public float reloadMultiplier = 1f;
    public SkinnedMeshRenderer? bulletInMagRenderer;
    public GameObject? weaponMagMesh;
    public GameObject? weaponMag;
    public Vector3 magOffset;
    public bool magRotate;
    public float bulletDamage;
    public float grenadeSpawnDelay = 0.35f;
    public bool randomMuzzleflash;
    public int minRandomValue = 1;
    public int maxRandomValue = 5;
    public int randomMuzzleflashValue;
    public bool enableMuzzleflash = true;
    public ParticleSystem? muzzleParticles;
    public bool enableSparks = true;
    public ParticleSystem? sparkParticles;
    public int minSparkEmission = 1;
    public int maxSparkEmission = 7;
    public Light? muzzleflashLight;
    public float lightDuration = 0.02f;
    public AudioSource? mainAudioSource;
    public AudioSource? shootAudioSource;
    public Text? timescaleText;
    public Text? currentWeaponText;
    public Text? currentAmmoText;
    public Text? totalAmmoText;
    public prefabs Prefabs = new();
    public spawnpoints Spawnpoints = new();
    public soundClips SoundClips = new();
    public bool soundHasPlayed;
    public float _StartFov = 60f;

    /// <summary>Takes the next player bullet instead of the scene's pool (tests hand in their own).</summary>
    internal Func<Vector3, Quaternion, GameObject?>? bulletSource;

    private FPS_Controller? rigOwner;
    private PlayerBehaviour? rig;
    private string?[] ammoLabels = [];
    private int shownAmmo = int.MinValue;
    private Action? lightOff;
    private Action? reloadDue;
    private Action? bulletInMagDue;
    private TimedCalls? autoReloads;
    private TimedCalls? bulletInMagShows;
    private WaitForSeconds? autoReloadWait;
    private WaitForSeconds? bulletInMagWait;
    private WaitForSeconds? grenadeWait;

    /// <summary>The screen ratio the fields of view are designed for: 9:16 portrait.</summary>
    public float refScreen => ScreenRatio.Reference;

    public float curRatio => ScreenRatio.Current(Screen);

    public float deltaRatio => ScreenRatio.Delta(Screen);

    /// <summary>The rig on the body's object, looked up again only when the body changes.</summary>
    private PlayerBehaviour? Rig
    {
        get
        {
            if (!ReferenceEquals(rigOwner, myPlayer))
            {
                rigOwner = myPlayer;
                rig = myPlayer?.GetComponent<PlayerBehaviour>();
            }
            return rig;
        }
    }

    protected override void Awake()
    {
        anim = GetComponent<StateAnimator>();
        // The weapon sits under the rig's camera inside the rig's object: without scene links it uses those.
        myPlayer ??= GetComponentInParent<FPS_Controller>();
        gunCamera ??= GetComponentInParent<Camera>();
        currentAmmo = ammo;
        if (muzzleflashLight is not null) muzzleflashLight.enabled = false;
        lightOff = LightOff;
        RefreshWeaponDamage();
        DamageNumber.PrepareTotals(DamageNumber.Shown(bulletDamage));
        RefreshReloadSpeed();
    }

    protected override void Start()
    {
        storedWeaponName = weaponName;
        SetText(currentWeaponText, storedWeaponName);
        SetText(totalAmmoText, ammo.ToString(CultureInfo.InvariantCulture));
        initialSwayPosition = Transform.LocalPosition;
        if (shootAudioSource is not null) shootAudioSource.clip = SoundClips.shootSound;
        defaultFov = Math.Clamp(_StartFov * deltaRatio, 20f, 90f);
        aimFov = defaultFov + (defaultFov / -100f * 25f);
        // Made with the scene, with the waits they yield: the first empty magazine of a fight makes nothing.
        int reloads = (int)MathF.Ceiling(Math.Max(0f, autoReloadDelay) * PendingReloadFrameRate / SlowestTimeScale) + 1;
        AutoReloads.Reserve(reloads);
        BulletInMagShows.Reserve(2);
        ReserveRoutines(reloads + 2);
        Wait(ref autoReloadWait, autoReloadDelay);
        Wait(ref bulletInMagWait, showBulletInMagDelay);
    }

    protected override void Update()
    {
        PlayerBehaviour? player = Rig;
        Zoom(player);
        AimButton();
        if (randomMuzzleflash) randomMuzzleflashValue = Random.Range(minRandomValue, maxRandomValue);
        TimeScaleKeys();
        ShowAmmo();
        AnimationCheck();
        KnifeAndGrenadeKeys();
        CheckAmmunition();
        AutomaticFire(player);
        if (Input.GetKeyDown(KeyCode.T)) anim?.SetTrigger("Inspect");
        HolsterKey();
        if (Input.GetKeyDown(KeyCode.R) && !isReloading && !isInspecting) Reload();
        bool walkKey = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.D);
        anim?.SetBool("Walk", walkKey && !isRunning);
        // Refreshed last: the tests above read the running state of the previous step.
        isRunning = (Input.GetKey(KeyCode.W) && Input.GetKey(KeyCode.LeftShift)) || (myPlayer is not null && myPlayer.run);
        anim?.SetBool("Run", isRunning);
    }

    protected override void LateUpdate()
    {
        if (myPlayer is null || !myPlayer.canAim || !weaponSway) return;
        float x = Math.Clamp(-Input.GetAxis("Mouse X") * swayAmount, -maxSwayAmount, maxSwayAmount);
        float y = Math.Clamp(-Input.GetAxis("Mouse Y") * swayAmount, -maxSwayAmount, maxSwayAmount);
        Vector3 target = initialSwayPosition + new Vector3(x, y, 0f);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, Mathf.Clamp01(Time.DeltaTime * swaySmoothValue));
    }

    /// <summary>Called by the take-out animation once the weapon is up: the start button may show.</summary>
    public void playerReady() => GameManager.instance?.ShowStartButton();

    public void RefreshWeaponDamage() => bulletDamage = SavedKeys.CurrentWeaponDamage.Read(Runtime, whenAbsent: 5f);

    /// <summary>Reads the reload speed; the reload states of the state machine run at it.</summary>
    public void RefreshReloadSpeed()
    {
        reloadMultiplier = SavedKeys.CurrentReloadSpeed.Read(Runtime);
        anim?.SetFloat("ReloadSpeed", reloadMultiplier);
    }

    /// <summary>Puts the weapon away (the player has died).</summary>
    public void holsterWeapon()
    {
        holstered = true;
        PlayMain(SoundClips.holsterSound);
        anim?.SetBool("Holster", true);
        hasBeenHolstered = true;
    }

    /// <summary>Follows the state machine: the reload and inspect phases last as long as their states.</summary>
    public void AnimationCheck()
    {
        StateInfo state = anim is null ? default : anim.GetCurrentState(0);
        if (state.IsName(ReloadOutOfAmmoState) || state.IsName(ReloadAmmoLeftState))
        {
            if (weaponMag is not null && !isReloading)
            {
                if (!magRotate)
                {
                    SetShown(weaponMag.GetComponent<MeshRenderer>(), false);
                    SetShown(weaponMagMesh?.GetComponent<SkinnedMeshRenderer>(), true);
                }
                else
                {
                    weaponMag.GetComponent<TweenPlayer>()?.Pause();
                }
            }
            isReloading = true;
        }
        else
        {
            if (!magRotate && weaponMag is not null && isReloading)
            {
                SetShown(weaponMagMesh?.GetComponent<SkinnedMeshRenderer>(), false);
                if (weaponMagMesh is not null) weaponMag.Transform.LocalPosition = weaponMagMesh.Transform.LocalPosition;
                SetShown(weaponMag.GetComponent<MeshRenderer>(), true);
            }
            isReloading = false;
            // The rig's reload ends in the first step the weapon is out of its reload state.
            if (Rig is { isReloading: true } player) player.stopReloading();
        }
        isInspecting = state.IsName(InspectState);
    }

    /// <summary>The reload key: refills the magazine at once; the reload state decides how long the phase lasts.</summary>
    public void Reload()
    {
        if (outOfAmmo)
        {
            PlayEmptyReload();
        }
        else
        {
            anim?.Play(ReloadAmmoLeftState);
            PlayMain(SoundClips.reloadSoundAmmoLeft);
            SetShown(bulletInMagRenderer, true);
        }
        outOfAmmo = false;
        currentAmmo = ammo;
    }

    /// <summary>After <see cref="autoReloadDelay"/>: the rig lowers the player and the magazine is refilled.</summary>
    public IEnumerator AutoReload() => new TimedCall(reloadDue ??= ReloadDue).Arm(Wait(ref autoReloadWait, autoReloadDelay));

    public IEnumerator ShowBulletInMag() => new TimedCall(bulletInMagDue ??= BulletInMagDue).Arm(Wait(ref bulletInMagWait, showBulletInMagDelay));

    // The weapon's own runs reuse their bodies; several may wait at once.
    private TimedCalls AutoReloads => autoReloads ??= new TimedCalls(reloadDue ??= ReloadDue);

    private TimedCalls BulletInMagShows => bulletInMagShows ??= new TimedCalls(bulletInMagDue ??= BulletInMagDue);

    private void ReloadDue()
    {
        Rig?.changeState(playerState.Reloading);
        if (outOfAmmo) PlayEmptyReload();
        outOfAmmo = false;
        currentAmmo = ammo;
    }

    private void BulletInMagDue() => SetShown(bulletInMagRenderer, true);

    /// <summary>Switches the muzzle light on for <see cref="lightDuration"/> seconds of game time.</summary>
    /// <remarks>A pooled delayed call rather than a routine: a shot allocates nothing.</remarks>
    public void MuzzleFlashLight()
    {
        if (muzzleflashLight is null) return;
        muzzleflashLight.enabled = true;
        Invoke(lightOff ??= LightOff, lightDuration);
    }

    private void LightOff()
    {
        if (muzzleflashLight is not null) muzzleflashLight.enabled = false;
    }

    public IEnumerator GrenadeSpawnDelay()
    {
        yield return Wait(ref grenadeWait, grenadeSpawnDelay);
        if (Prefabs.grenadePrefab is not { } grenade) yield break;
        if (Spawnpoints.grenadeSpawnPoint is not { } spawn)
        {
            Log.Warning($"{this}: no grenade thrown: Spawnpoints.grenadeSpawnPoint is not set.");
            yield break;
        }
        Instantiate(grenade, spawn.Position, spawn.Rotation);
    }

    private void Zoom(PlayerBehaviour? player)
    {
        if (gunCamera is null) return;
        float target = player is { TargetAcquired: true } ? aimFov : defaultFov;
        float fov = Mathf.Lerp(gunCamera.FieldOfView, target, fovSpeed * Time.DeltaTime);
        if (fov is > 0f and < 180f) gunCamera.FieldOfView = fov;
    }

    private void AimButton()
    {
        if (Input.GetButton("Fire2") && !isReloading && !isRunning && !isInspecting)
        {
            isAiming = true;
            anim?.SetBool("Aim", true);
            if (!soundHasPlayed)
            {
                PlayMain(SoundClips.aimSound);
                soundHasPlayed = true;
            }
        }
        else
        {
            isAiming = false;
            anim?.SetBool("Aim", false);
            soundHasPlayed = false;
        }
    }

    private void TimeScaleKeys()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1)) SetTimeScale(1f, "1.0");
        if (Input.GetKeyDown(KeyCode.Alpha2)) SetTimeScale(0.5f, "0.5");
        if (Input.GetKeyDown(KeyCode.Alpha3)) SetTimeScale(0.25f, "0.25");
        if (Input.GetKeyDown(KeyCode.Alpha4)) SetTimeScale(0.1f, "0.1");
        if (Input.GetKeyDown(KeyCode.Alpha5)) SetTimeScale(0f, "0.0");
    }

    private void SetTimeScale(float scale, string label)
    {
        Time.TimeScale = scale;
        SetText(timescaleText, label);
    }

    private void KnifeAndGrenadeKeys()
    {
        if (isInspecting) return;
        if (Input.GetKeyDown(KeyCode.Q)) anim?.Play("Knife Attack 1");
        if (Input.GetKeyDown(KeyCode.F)) anim?.Play("Knife Attack 2");
        if (Input.GetKeyDown(KeyCode.G))
        {
            StartRoutine(GrenadeSpawnDelay());
            anim?.Play("GrenadeThrow");
        }
    }

    private void CheckAmmunition()
    {
        if (currentAmmo != 0)
        {
            SetText(currentWeaponText, storedWeaponName);
            outOfAmmo = false;
            return;
        }
        SetText(currentWeaponText, OutOfAmmoText);
        outOfAmmo = true;
        // Started again in every such step until the first one refills the magazine; each one reloads in full.
        if (autoReload && !isReloading) AutoReloads.Run(this, Wait(ref autoReloadWait, autoReloadDelay));
    }

    private void AutomaticFire(PlayerBehaviour? player)
    {
        bool mayFire = myPlayer is { canShoot: true } && !outOfAmmo && !isReloading && !isInspecting && !isRunning;
        if (mayFire)
        {
            if (Time.SinceStart - lastFired > 1f / fireRate) Shoot(player);
        }
        else if (magRotate && weaponMag is not null)
        {
            weaponMag.GetComponent<TweenPlayer>()?.Pause();
        }
    }

    private void Shoot(PlayerBehaviour? player)
    {
        lastFired = Time.SinceStart;
        currentAmmo -= 1;
        if (shootAudioSource is not null && SoundClips.shootSound is not null)
        {
            shootAudioSource.clip = SoundClips.shootSound;
            shootAudioSource.Play();
        }
        if (GameManager.instance?.AudioManager is { hapticOption: true }) HapptinManager.instance?.LowVibrate();
        anim?.Play(isAiming ? "Aim Fire" : "Fire");
        MuzzleEffects();

        Bullet? bullet = TakeBullet(player);
        if (weaponMag is not null)
        {
            if (magRotate) weaponMag.GetComponent<TweenPlayer>()?.Restart();
            else Tween.MoveLocal(weaponMag.Transform, weaponMag.Transform.LocalPosition + magOffset, MagazineShotSeconds).SetEase(Ease.InQuart);
        }
        bullet?.bulletPoint(false);
    }

    private void MuzzleEffects()
    {
        if (!randomMuzzleflash)
        {
            // Aimed shots show the flash particle but never the light.
            if (isAiming) muzzleParticles?.Emit(1);
            else if (enableMuzzleflash) Flash();
            return;
        }
        if (randomMuzzleflashValue != 1) return;
        if (enableSparks) sparkParticles?.Emit(Random.Range(minSparkEmission, maxSparkEmission));
        if (enableMuzzleflash) Flash();
    }

    private void Flash()
    {
        muzzleParticles?.Emit(1);
        MuzzleFlashLight();
    }

    /// <summary>The next pooled bullet, placed at the muzzle and aimed at one of the rig's target points.</summary>
    private Bullet? TakeBullet(PlayerBehaviour? player)
    {
        Transform muzzle = Spawnpoints.bulletSpawnPoint ?? Transform;
        Vector3 position = muzzle.Position;
        Quaternion rotation = muzzle.Rotation;
        GameObject? taken = bulletSource is not null
            ? bulletSource(position, rotation)
            : GameManager.instance?.bulletsPooler?.avalaibleBulletforPlayer(position, rotation);
        if (taken is null || !taken.TryGetComponent(out Bullet? bullet)) return null;
        taken.Transform.SetPositionAndRotation(position, rotation);
        bullet.collided = false;
        bullet.startPoint = position;
        bullet.startRotation = rotation;
        List<Vector3>? points = player?.targetPoints;
        // Before the first aim of a level there are no target points: the shot goes straight out of the muzzle.
        bullet.shootPoint = points is { Count: > 0 } ? points[Random.Range(0, points.Count)] : position + (muzzle.Forward * 100f);
        bullet.bulletDamage = bulletDamage;
        if (player is not null) bullet.headshotMultiplier = player.headshotMultiplier;
        return bullet;
    }

    private void HolsterKey()
    {
        if (Input.GetKeyDown(KeyCode.E))
        {
            if (!hasBeenHolstered)
            {
                holstered = true;
                PlayMain(SoundClips.holsterSound);
                hasBeenHolstered = true;
            }
            else
            {
                holstered = false;
                PlayMain(SoundClips.takeOutSound);
                hasBeenHolstered = false;
            }
        }
        anim?.SetBool("Holster", holstered);
    }

    private void PlayEmptyReload()
    {
        anim?.Play(ReloadOutOfAmmoState);
        PlayMain(SoundClips.reloadSoundOutOfAmmo);
        if (bulletInMagRenderer is not null)
        {
            bulletInMagRenderer.enabled = false;
            BulletInMagShows.Run(this, Wait(ref bulletInMagWait, showBulletInMagDelay));
        }
    }

    private void ShowAmmo()
    {
        if (currentAmmoText is null || currentAmmo == shownAmmo) return;
        shownAmmo = currentAmmo;
        currentAmmoText.text = AmmoLabel(currentAmmo);
    }

    // The counts of a magazine are made once: the label changes at every shot.
    private string AmmoLabel(int count)
    {
        if (count < 0 || count > 1024) return count.ToString(CultureInfo.InvariantCulture);
        if (count >= ammoLabels.Length) Array.Resize(ref ammoLabels, count + 1);
        return ammoLabels[count] ??= count.ToString(CultureInfo.InvariantCulture);
    }

    private void PlayMain(AudioClip? clip)
    {
        if (mainAudioSource is null || clip is null) return;
        mainAudioSource.clip = clip;
        mainAudioSource.Play();
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null) label.text = value;
    }

    private static void SetShown(Renderer? renderer, bool shown)
    {
        if (renderer is not null) renderer.enabled = shown;
    }

    // One wait object serves every routine: a routine reads the delay when it yields the wait.
    private static WaitForSeconds Wait(ref WaitForSeconds? cached, float seconds)
    {
        cached ??= new WaitForSeconds(seconds);
        cached.Seconds = seconds;
        return cached;
    }
}
