using System.Collections;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Routines;
using Covershot.Engine.Tweening;
using Covershot.Game.Flow;
using Covershot.Game.Player;

namespace Covershot.Game.Enemies;

/// <summary>The level's finisher: the killing shot replayed in slow motion with the kill camera riding behind it, then
/// the fall watched from a few steps away.</summary>
/// <remarks>
/// The replay flies for the same real time whatever the distance, so it can be followed; the camera leaves the bullet
/// only when the replay itself lands (bullets of the burst still in flight do not touch the body meanwhile) and
/// watches from behind and beside the line of fire, at a distance that shows the whole body, in front of any wall.
/// </remarks>
public sealed partial class EnemyMovement
{
    /// <summary>Real seconds from the muzzle to the body.</summary>
    public const float ReplayFlightSeconds = 1.6f;

    /// <summary>Real seconds the fall is watched before the win.</summary>
    public const float FallWatchSeconds = 2.2f;

    // The finisher's timer: the kill camera moves in a quarter of it; without one, the level waits twice it in real time.
    private const float FinisherSeconds = 2f;

    /// <summary>The time scale of the fall once the replay has landed: slowed still, but quick enough to read as a fall.</summary>
    public const float FallScale = 0.6f;

    /// <summary>A replay that never lands (the body fell out of its path) still ends after this many real seconds.</summary>
    public const float ReplayLongestWait = 3.5f;

    private const float SlowestReplay = 8f;
    private const float WatchBack = 3.6f;
    private const float WatchAside = 2.4f;
    private const float WatchUp = 1.1f;
    private const float WatchNearest = 1.8f;
    private const float WallMargin = 0.35f;
    private const float CameraMoveSeconds = 0.6f;

    private readonly RaycastHit[] watchHits = new RaycastHit[16];
    private GameObject? replay;
    private Vector3 replayFrom;
    private bool replayLanded;
    private FinisherWatch? finisherWatch;
    private WaitForSecondsRealtime? noReplayWait;
    private WaitForSecondsRealtime? fallWait;

    /// <summary>The finisher's replay bullet is on its way and has not reached the body yet.</summary>
    public bool AwaitingReplay => replay is not null && !replayLanded;

    private bool IsReplay(GameObject bullet) => replay is not null && bullet == replay;

    public void LastBulletHitEffect(Rigidbody? hitBody, GameObject lastBullet)
    {
        voice?.PlayOneShot(slomoSound, SlomoVolume);
        isDead = true;
        KillPlaying = true;
        if (arrowPoint is not null) arrowPoint.enabled = false;
        GameManager? manager = GameManager.instance;
        PlayerBehaviour? player = manager?.playerController;
        if (player is not null)
        {
            player.stopShooting();
            player.isStopped = false;
        }
        Bullet? killing = lastBullet.GetComponent<Bullet>();
        GameObject? copy = killing is null ? null : manager?.bulletsPooler?.avalaibleBulletforPlayer(killing.startPoint, killing.startRotation);
        if (killing is null || copy?.GetComponent<Bullet>() is not { } r)
        {
            // Without a bullet to ride on, the level is still won once the replay's time has passed.
            Log.Error($"{GameObject.Path}: {(killing is null ? $"the killing shot {lastBullet.Path} has no Bullet" : "the player's bullet ring is empty")}; the finisher plays without its replay bullet.");
            RunFinisherWatch(FinisherSeconds, null);
            return;
        }
        copy.Layer = Layers.LastBullet;
        if (copy.GetComponent<BoxCollider>() is { } box) box.size *= 2f;
        copy.Transform.SetPositionAndRotation(killing.startPoint, killing.startRotation);
        r.collided = false;
        r.startPoint = killing.startPoint;
        r.startRotation = killing.startRotation;
        r.shootPoint = killing.shootPoint;
        r.lastBullet = true;
        replay = copy;
        replayFrom = killing.startPoint;
        replayLanded = false;
        LaunchSlowly(r);
        RunFinisherWatch(FinisherSeconds, r.camPosition);
    }

    // Made with the scene, with the waits it yields: the level's finisher allocates nothing.
    private void PrepareFinisher()
    {
        finisherWatch = new FinisherWatch(this);
        Realtime(ref noReplayWait, 2f * FinisherSeconds);
        Realtime(ref fallWait, FallWatchSeconds);
    }

    private void RunFinisherWatch(float timer, Transform? camPosition)
    {
        FinisherWatch watch = finisherWatch is { IsPending: false } free ? free : new FinisherWatch(this);
        FinisherOwner.RunRoutine(watch.Arm(timer, camPosition));
    }

    // The launch's impulse is the bullet's force: for this one launch it is the one that covers the way in the flight's time.
    private static void LaunchSlowly(Bullet replayBullet)
    {
        float mass = replayBullet.myRigidbody?.mass ?? 1f;
        float distance = Vector3.Distance(replayBullet.startPoint, replayBullet.shootPoint);
        float fastest = replayBullet.bulletForce / MathF.Max(mass, 1e-3f);
        float speed = Math.Clamp(distance / (ReplayFlightSeconds * FinisherScale), MathF.Min(SlowestReplay, fastest), fastest);
        float force = replayBullet.bulletForce;
        replayBullet.bulletForce = speed * mass;
        replayBullet.bulletPoint(false);
        replayBullet.bulletForce = force;
    }

    // The wait for the win runs on the scene's controller: a body hidden meanwhile (its stop reached with nobody left
    // standing) must not take the level's end with it.
    private Behaviour FinisherOwner => GameManager.instance is { IsActiveAndEnabled: true } manager ? manager : this;

    /// <summary>The finisher's camera and its wait for the win, as a routine body.</summary>
    /// <remarks>Without a kill camera or a place for it, the wait is 2 × <paramref name="timer"/> real seconds; with them,
    /// the camera rides the replay until it lands (or <see cref="ReplayLongestWait"/> has passed), then watches the fall
    /// for <see cref="FallWatchSeconds"/>.</remarks>
    public IEnumerator fakeBulletEffect(float timer, Transform? camPosition) => new FinisherWatch(this).Arm(timer, camPosition);

    // The first step of the finisher's routine: slow motion, no hud, and the kill camera off to ride the replay.
    // Returns what the routine waits on first: null to follow the replay, else a real-time wait.
    private WaitForSecondsRealtime? BeginFinisher(float timer, Transform? camPosition)
    {
        Time.TimeScale = FinisherScale;
        GameManager.instance?.HideHud();
        if (SceneCam is null || camPosition is null) return Realtime(ref noReplayWait, 2f * timer);
        SceneCam.SetActive(true);
        SceneCam.Transform.SetParent(camPosition, worldPositionStays: true);
        sceneCamPosition = Tween.MoveLocal(SceneCam.Transform, Vector3.Zero, timer * 0.25f).SetUpdate(realTime: true);
        sceneCamRotation = Tween.RotateLocal(SceneCam.Transform, Vector3.Zero, timer * 0.25f).SetUpdate(realTime: true);
        return null;
    }

    // The replay has landed or will not: the fall is watched for a while.
    private WaitForSecondsRealtime WatchFall()
    {
        if (AwaitingReplay) ReplayLanded();
        return Realtime(ref fallWait, FallWatchSeconds);
    }

    private void EndFinisher()
    {
        Time.TimeScale = 1f;
        GameManager.instance?.playerController?.waypointCleared();
        GameManager.instance?.LevelComplete();
    }

    private void ReplayLanded()
    {
        replayLanded = true;
        Time.TimeScale = FallScale;
        sceneCamPosition.Kill();
        sceneCamRotation.Kill();
        if (SceneCam is null) return;
        Transform camera = SceneCam.Transform;
        camera.SetParent(null, worldPositionStays: true);
        Transform body = myMesh?.Transform.Find("Hips") ?? arrowPoint?.Transform ?? Transform;
        Tween.Move(camera, WatchPlace(body.Position), CameraMoveSeconds).SetEase(Ease.OutCubic).SetUpdate(realTime: true);
        if (SceneCam.GetComponent<LastBulletCam>() is { } watcher)
        {
            watcher.Target = body;
            watcher.enabled = true;
        }
    }

    /// <summary>Behind the body along the line of fire and to one side, raised: the side with the longer clear view,
    /// kept in front of whatever stands there.</summary>
    public Vector3 WatchPlace(Vector3 body)
    {
        Vector3 along = body - replayFrom;
        along.Y = 0f;
        along = along.LengthSquared() > 1e-6f ? Vector3.Normalize(along) : -Transform.Forward;
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        Vector3 from = body + Vector3.UnitY * 0.3f;
        Vector3 best = from;
        float bestRoom = -1f;
        foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            Vector3 offset = -along * WatchBack + side * (sign * WatchAside) + Vector3.UnitY * (WatchUp - 0.3f);
            float length = offset.Length();
            Vector3 direction = offset / length;
            float room = MathF.Min(length, ClearDistance(from, direction, length + WallMargin) - WallMargin);
            if (room >= length) return from + offset;
            if (room > bestRoom)
            {
                bestRoom = room;
                best = from + direction * MathF.Max(room, WatchNearest);
            }
        }
        return best;
    }

    // The distance to the first solid thing that is not this body along the ray.
    private float ClearDistance(Vector3 from, Vector3 direction, float reach)
    {
        int count = Physics.RaycastNonAlloc(from, direction, watchHits, reach, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float nearest = reach;
        for (int i = 0; i < count; i++)
        {
            RaycastHit hit = watchHits[i];
            if (hit.collider is null || hit.collider.Transform.IsChildOf(Transform)) continue;
            if (hit.collider.GetComponent<Bullet>() is not null) continue;
            nearest = MathF.Min(nearest, hit.distance);
        }
        return nearest;
    }
}
