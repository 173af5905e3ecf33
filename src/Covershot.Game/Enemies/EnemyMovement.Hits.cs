using System.Collections;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using Covershot.Game.Shared;

namespace Covershot.Game.Enemies;

/// <summary>Damage, the ordinary death with its slow motion, the death puff and the level's finisher replay.</summary>
/// <remarks>
/// The slow motion, the replay and the puff wait in real time so that they last the same whatever the time scale;
/// each of them restores a time scale of 1 when it ends, and the last writer wins.
/// </remarks>
public sealed partial class EnemyMovement
{
    public const float SlowMotionScale = 0.35f;
    public const float FinisherScale = 0.25f;
    public const float PuffDelay = 3f;

    // A kill's slow motion, which lasts twice this in real time.
    private const float KillSlowMoSeconds = 1f;
    private const float HitVolume = 0.6f;
    private const float SlomoVolume = 0.5f;
    private const float BadgePopSeconds = 0.35f;
    private const float BadgeShrinkSeconds = 0.5f;

    // Room for a whole gunman's parts from the start: a death fills them in the middle of a fight.
    private readonly List<Rigidbody> bodyQuery = new(16);
    private readonly List<Renderer> rendererQuery = new(64);
    private readonly List<Collider> colliderQuery = new(8);
    private readonly List<EnemyCollider> zoneQuery = new(16);
    private Action? headShotShrink;
    private Action? headShotDone;
    private Action? restFace;

    // The kill's routines are made with the scene and reused; two deaths' puffs may wait at once.
    private TimedCalls? slowMos;
    private TimedCalls? puffs;
    private float slowMoTimer;
    private WaitForSecondsRealtime? slowMoWait;
    private WaitForSecondsRealtime? puffWait;

    /// <summary>The kill's slow motion or the level's finisher is still playing: the body still holds its stop.</summary>
    public bool KillPlaying { get; private set; }

    /// <summary>Alive, or dead with the kill still playing: the stop is not cleared until this is false.</summary>
    public bool HoldsStop => !isDead || KillPlaying;

    /// <summary>Applies one hit of a player bullet on one of this enemy's zones.</summary>
    public void TakeHit(bool headShot, float damage, Rigidbody? hitBody, GameObject hitBullet)
    {
        myMesh?.GetComponent<TweenPlayer>()?.Restart();
        if (isDead)
        {
            // During the finisher the body waits, untouched, for its replay bullet.
            if (AwaitingReplay && !IsReplay(hitBullet)) return;
            fakeDeath(hitBody);
            if (AwaitingReplay) ReplayLanded();
            return;
        }
        health -= damage;
        ShowHealth();
        voice?.PlayOneShot(hitSound, HitVolume);
        if (health <= 0f)
        {
            CountKill();
            bulletCount?.Transform.Parent?.GameObject.SetActive(false);
            changeFace(3);
            GameManager? manager = GameManager.instance;
            if (manager is not null && manager.CompleteCheck()) LastBulletHitEffect(hitBody, hitBullet);
            else KillMe(hitBody);
        }
        if (headShot)
        {
            CountHeadshot();
            changeFace(2);
            ShowHeadShotBadge();
            RestFaceAfterBadge();
        }
    }

    public void KillMe(Rigidbody? hitBody)
    {
        isDead = true;
        KillPlaying = true;
        voice?.PlayOneShot(dyingSound, 1f);
        if (arrowPoint is not null) arrowPoint.enabled = false;
        GoLimp();
        if (hitBody is not null) hitBody.AddForce(hitBody.Transform.Forward * forceMultiplier, ForceMode.Impulse);
        DropWeapon();
        ChangeTag();
        PlayerBehaviour? player = GameManager.instance?.playerController;
        if (player is not null)
        {
            player.stopShooting();
            player.isStopped = false;
        }
        slowMoTimer = KillSlowMoSeconds;
        SlowMos.Run(this, Realtime(ref slowMoWait, 2f * slowMoTimer));
    }

    public IEnumerator SlowMo(float timer)
    {
        SlowMoBegins(timer);
        yield return Realtime(ref slowMoWait, 2f * timer);
        SlowMoEnds();
    }

    private void PrepareHits()
    {
        headShotShrink = ShrinkHeadShotBadge;
        headShotDone = HeadShotBadgeDone;
        restFace = RestFace;
        SlowMos.Reserve(1);
        Puffs.Reserve(1);
        Realtime(ref slowMoWait, 2f * KillSlowMoSeconds);
        Realtime(ref puffWait, PuffDelay);
    }

    private TimedCalls SlowMos => slowMos ??= new TimedCalls(SlowMoEnds, first: BeginSlowMo);

    private TimedCalls Puffs => puffs ??= new TimedCalls(ShowParticleEffect);

    private void BeginSlowMo() => SlowMoBegins(slowMoTimer);

    private void SlowMoBegins(float timer)
    {
        Log.Info("Slow-Mo Called");
        readytoPoof = true;
        RunParticleEffect(this, PuffDelay);
        Time.TimeScale = SlowMotionScale;
        ShakeCameras(timer);
    }

    private void SlowMoEnds()
    {
        Time.TimeScale = 1f;
        ReleasePlayer();
    }

    // Camera 0 swings out along its view and camera 1 dips, each out and back once, in real time.
    private void ShakeCameras(float timer)
    {
        if (gameCameras.Count > 0 && gameCameras[0] is { IsDestroyed: false } first)
        {
            Vector3 f = first.Transform.Forward;
            Vector3 swing = new(MathF.Abs(f.X) * 2.5f, MathF.Abs(f.Y) * 2.5f, MathF.Abs(f.Z) * 2.5f);
            Tween.MoveLocal(first.Transform, swing, timer).SetLoops(2, LoopType.Yoyo).SetUpdate(realTime: true);
        }
        if (gameCameras.Count > 1 && gameCameras[1] is { IsDestroyed: false } second)
            Tween.MoveLocal(second.Transform, second.Transform.Up * -0.05f, timer).SetLoops(2, LoopType.Yoyo).SetUpdate(realTime: true);
    }

    // Lowers the count of this enemy's own group, whichever stop the player stands at, then decides for the player:
    // on when its stop's count is 0, else back into cover. A player already on the way is left to the route, and so is
    // one turning to the facing of the stop it has just reached: until that turn ends the route still names the
    // stop it left, and the turn's end lowers the player or sends it on.
    private void ReleasePlayer()
    {
        KillPlaying = false;
        PlayerBehaviour? player = GameManager.instance?.playerController;
        if (player is null) return;
        GroupOf(player)?.eliminateEnemy();
        if (player.playerCurrentState == playerState.Running || player.Arriving) return;
        int stop = player.currentWaypoint - 1;
        if (stop < 0 || stop >= player.WayPoints.Count || player.WayPoints[stop]?.GetComponent<waypointHandler>() is not { } handler)
        {
            Log.Error($"{GameObject.Path}: the player's waypoint {stop} has no waypointHandler; the player is neither sent on nor put back into cover.");
            return;
        }
        if (handler.checkEnemiesCount())
        {
            player.waypointCleared();
            player.changeState(playerState.Running);
        }
        else
        {
            player.isStopped = true;
            player.changeState(playerState.Crouch);
        }
    }

    private waypointHandler? GroupOf(PlayerBehaviour player)
    {
        foreach (Transform waypoint in player.WayPoints)
            if (waypoint?.GetComponent<waypointHandler>() is { } candidate && candidate.Holds(this)) return candidate;
        return null;
    }

    public IEnumerator DelayedParticleEffect(float timer)
    {
        yield return Realtime(ref puffWait, timer);
        ShowParticleEffect();
    }

    /// <summary>Runs <see cref="DelayedParticleEffect"/> as a routine of <paramref name="owner"/>, on a reused body.</summary>
    public void RunParticleEffect(Behaviour owner, float timer) => Puffs.Run(owner, Realtime(ref puffWait, timer));

    // A wait per delay, made once: a routine reads it when it yields it.
    private static WaitForSecondsRealtime Realtime(ref WaitForSecondsRealtime? cached, float seconds)
    {
        if (cached is null || cached.Seconds != seconds) cached = new WaitForSecondsRealtime(seconds);
        return cached;
    }

    public void ShowParticleEffect()
    {
        if (isExploded) return;
        Log.Info("Particles called");
        Time.TimeScale = 1f;
        Vector3 anchor = arrowPoint?.Transform.Position ?? Transform.Position;
        GameManager.instance?.bulletsPooler?.avalaibleParticlesforEnemy(anchor.X, Transform.Position.Y + 0.1f, anchor.Z)?.SetActive(true);
        GameObject.GetComponentsInChildren(rendererQuery, includeInactive: true);
        foreach (Renderer renderer in rendererQuery)
            if (renderer is MeshRenderer or SkinnedMeshRenderer) renderer.enabled = false;
        // The body is gone in the puff: its zones stop falling and leave the physics, where they used to fall through
        // the floor for the rest of the level, unseen, at the cost of every other body's step.
        GameObject.GetComponentsInChildren(bodyQuery, includeInactive: true);
        foreach (Rigidbody body in bodyQuery)
        {
            body.GameObject.GetComponents(colliderQuery);
            foreach (Collider collider in colliderQuery)
            {
                collider.isTrigger = true;
                collider.enabled = false;
            }
            body.isKinematic = true;
        }
        isExploded = true;
    }

    public void fakeDeath(Rigidbody? hitBody)
    {
        Log.Info("Fake death");
        voice?.Stop();
        voice?.PlayOneShot(hitSound, HitVolume);
        voice?.PlayOneShot(dyingSound, 1f);
        GoLimp();
        DropWeapon();
        ChangeTag();
    }

    // The animation controller lets go and every hit zone falls under physics, from rest, where the animation left it;
    // the zones' joints, idle while they were kinematic, take hold at that pose and keep the body together.
    private void GoLimp()
    {
        if (myAnimator is not null) myAnimator.enabled = false;
        GameObject.GetComponentsInChildren(zoneQuery, includeInactive: true);
        foreach (EnemyCollider zone in zoneQuery)
            if (zone.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
    }

    private void DropWeapon()
    {
        if (myWeapon is null) return;
        myWeapon.Transform.SetParent(null, worldPositionStays: true);
        if (myWeapon.GetComponent<Rigidbody>() is { } body) body.isKinematic = false;
    }

    // Scaled time: the badge pops and shrinks at the pace of the slow motion. The badge is one for all enemies: a new
    // head hit takes it over from the start, so an older hit's shrink cannot hide it in the middle of the new pop.
    private void ShowHeadShotBadge()
    {
        if (GameManager.instance?.headShotImage is not { } badge) return;
        Tween.KillAll(badge.Transform);
        badge.GameObject.SetActive(true);
        Tween.Scale(badge.Transform, 1f, BadgePopSeconds).SetEase(Ease.OutBack).OnComplete(headShotShrink ??= ShrinkHeadShotBadge);
    }

    private void ShrinkHeadShotBadge()
    {
        if (GameManager.instance?.headShotImage is not { } badge) return;
        Tween.Scale(badge.Transform, 0f, BadgeShrinkSeconds).SetEase(Ease.InBack).OnComplete(headShotDone ??= HeadShotBadgeDone);
    }

    private void HeadShotBadgeDone()
    {
        RestFace();
        GameManager.instance?.headShotImage?.GameObject.SetActive(false);
    }

    // The enemy's own clock, as long as the badge's, brings the face back when the badge's tweens never end: the scene
    // has no badge, or another enemy's head hit took it over.
    private void RestFaceAfterBadge()
    {
        restFace ??= RestFace;
        CancelInvoke(restFace);
        Invoke(restFace, BadgePopSeconds + BadgeShrinkSeconds);
    }

    private void RestFace()
    {
        if (restFace is not null) CancelInvoke(restFace);
        changeFace(0);
    }

    // Counted for the daily missions; a scene without them counts nothing.
    private static void CountKill() => DailyMission.instance?.TaskCompleted(MissionTypes.kills);

    private static void CountHeadshot() => DailyMission.instance?.TaskCompleted(MissionTypes.headshots);
}
