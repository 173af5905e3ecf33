using System.Collections;
using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The second rig's weapon: fires bursts in scaled time, counts the magazine and starts the reload. It
/// launches no bullets: whoever needs to know where a shot went listens to <see cref="Fired"/>.</summary>
public sealed class weaponController : Behaviour
{
    public PlayerController? myPlayer;
    public Transform? Spawnpoint;
    public AimRotation? aimObject;
    public int weaponBurst = 3;

    /// <summary>Seconds between the last shot of a burst and the next burst's wait.</summary>
    public float shootDelay = 0.5f;

    public bool inShoot;
    public int reloadLimit = 12;
    public int bulletCount;
    public int weaponType;

    /// <summary>An empty magazine stops the firing instead of reloading.</summary>
    public bool lockReload;

    public float bulletDamage = 1f;
    public int headshotMultiplier = 2;

    /// <summary>Shots left; its designer-made tweens replay on every change.</summary>
    public Text? currentBullets;

    /// <summary>Raised at every shot, after the count: the range's targets learn of hits through it.</summary>
    public event Action<weaponController>? Fired;

    private AudioHandler? sceneAudio;

    protected override void Awake() => sceneAudio = FindObjectOfType<AudioHandler>();

    protected override void OnEnable() => updateBulletsCount(reloadLimit - bulletCount);

    /// <summary>The shooting routine: a wait, then bursts of <paramref name="burst"/> shots <paramref name="delay"/>
    /// apart, repeated after <see cref="shootDelay"/> while <see cref="inShoot"/> stays set.</summary>
    public IEnumerator Shoot(float initialDelay, int burst, float delay)
    {
        if (bulletCount >= reloadLimit) reloadWeapon();
        yield return new WaitForSeconds(initialDelay);
        var between = new WaitForSeconds(delay);
        var afterBurst = new WaitForSeconds(shootDelay);
        while (true)
        {
            int remaining = burst;
            if (remaining <= 0) yield break;
            yield return between;
            while (true)
            {
                FireOnce();
                remaining--;
                if (remaining <= 0) break;
                yield return between;
            }
            if (!inShoot) yield break;
            afterBurst.Seconds = shootDelay;
            yield return afterBurst;
        }
    }

    private void FireOnce()
    {
        (GameManager.instance?.AudioManager ?? sceneAudio)?.ShootSound();
        if (aimObject?.playerBody is { ChildCount: > 0 } body)
            body.GetChild(0).GetComponent<PlayerController>()?.playerAnim?.SetTrigger("Shoot");
        bulletCount++;
        updateBulletsCount(reloadLimit - bulletCount);
        Fired?.Invoke(this);
        if (bulletCount >= reloadLimit) reloadWeapon();
    }

    /// <summary>An empty magazine: reloads, or with <see cref="lockReload"/> only stops the firing.</summary>
    public void reloadWeapon()
    {
        if (lockReload)
        {
            myPlayer?.stopShootCoroutine();
            return;
        }
        aimObject?.ZoomOut();
        myPlayer?.changeState(playerState.Reloading);
        bulletCount = 0;
        updateBulletsCount(reloadLimit);
    }

    public void updateBulletsCount(int bullets)
    {
        if (currentBullets is null) return;
        currentBullets.text = bullets.ToString(CultureInfo.InvariantCulture);
        currentBullets.GetComponent<TweenPlayer>()?.Restart();
    }
}
