using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Player;

namespace Covershot.Game.Autoplay;

/// <summary>The automatic player's fight at a stop: take aim behind cover, release on an enemy to fire, and duck
/// from the shots coming.</summary>
/// <remarks>The state follows what the player does on screen; <see cref="Step"/> reads the player and the shots in
/// the air each frame, moves the finger and enters the next state. Frames taken by a screen are no fight frames, so
/// the clocks of the states keep running through them.</remarks>
public sealed class Fight(EngineRuntime runtime, VirtualPointer pointer)
{
    /// <summary>Pointer movement per frame while aiming, in pixels at most.</summary>
    public const float MaxDragStep = 24f;

    /// <summary>Share of the way to the target the finger covers per frame, so that the crosshair settles on it.</summary>
    public const float DragEase = 0.5f;

    /// <summary>Seconds of aiming without a target under the crosshair before the player rises anyway.</summary>
    public const float AimPatience = 2.5f;

    /// <summary>Seconds down behind cover without aim before the player taps to rise.</summary>
    public const float StuckSeconds = 1.5f;

    /// <summary>An enemy bullet this close and coming closer makes a standing player duck.</summary>
    public const float DuckDistance = 14f;

    /// <summary>A crouched player waits for every bullet this close and coming closer to pass before rising: a kill
    /// leaves the player standing through its slow motion, too late to duck from shots already in the air.</summary>
    public const float RiseDistance = 40f;

    /// <summary>Where on an enemy the player aims: above its feet, at the chest.</summary>
    private static readonly Vector3 EnemyAimOffset = new(0f, 1.3f, 0f);

    /// <summary>Where on the player an enemy shot is measured to: above the feet, at the chest.</summary>
    private static readonly Vector3 PlayerHitOffset = new(0f, 1.4f, 0f);

    private float enteredAt;

    public FightState State { get; private set; } = FightState.Moving;

    /// <summary>One frame of the fight: the transition from the current state, with what the finger does on it.</summary>
    public void Step(GameManager game)
    {
        float now = runtime.Time.RealtimeSinceStartup;
        PlayerBehaviour? rig = game.playerController;
        if (rig is null || !rig.isStopped || rig.isReloading)
        {
            Enter(FightState.Moving, now);
            return;
        }
        Vector2 centre = new(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);
        if (!rig.isCrouched)
        {
            // Standing and firing: duck when a shot is coming, else let the weapon work.
            if (!pointer.IsDown && Threatened(rig, game.bulletsPooler, DuckDistance)) pointer.Hold(centre);
            Enter(pointer.IsDown ? FightState.Ducking : FightState.Standing, now);
            return;
        }
        bool threatened = Threatened(rig, game.bulletsPooler, RiseDistance);
        if (!rig.canAim)
        {
            // Still sinking; a player left down without aim (a reload that ended early) taps to rise.
            Enter(FightState.Sinking, now);
            if (now - enteredAt <= StuckSeconds || threatened) return;
            pointer.Tap(centre);
            State = FightState.Rising;
            return;
        }
        Enter(threatened ? FightState.WaitingForShots : FightState.Aiming, now);
        if (!pointer.IsDown)
        {
            pointer.Hold(centre);
            return;
        }
        // The release hint freezes the game, shots in the air included, until the finger lifts.
        if (game.releaseTutorialStarted || (!threatened && (rig.TargetAcquired || now - enteredAt > AimPatience)))
        {
            pointer.Release();
            State = FightState.Released;
            return;
        }
        if (Aim(rig) is { } target)
        {
            Vector2 offset = target - centre;
            float length = offset.Length();
            if (length > MaxDragStep) offset *= MaxDragStep / length;
            pointer.MoveTo(pointer.Position + (offset * DragEase));
        }
    }

    private void Enter(FightState next, float now)
    {
        // Waiting for shots is part of the aim it interrupts: the aim's patience counts from its first frame.
        if (next != State && !(IsAim(next) && IsAim(State))) enteredAt = now;
        State = next;
    }

    private static bool IsAim(FightState state) => state is FightState.Aiming or FightState.WaitingForShots;

    /// <summary>Where on screen to aim: at the nearest living enemy of the current stop that shows a part to the
    /// weapon's camera (its chest, else its head above a car or a wall), else at the nearest one's chest, to wait
    /// for it to show itself.</summary>
    private Vector2? Aim(PlayerBehaviour rig)
    {
        Camera? eye = rig.currentWeapon?.gunCamera;
        if (eye is null || rig.currentWaypoint < 1 || rig.currentWaypoint > rig.WayPoints.Count) return null;
        if (rig.WayPoints[rig.currentWaypoint - 1].GetComponent<waypointHandler>() is not { } stop) return null;
        Vector3? seen = null;
        Vector3? hidden = null;
        float seenDistance = float.MaxValue;
        float hiddenDistance = float.MaxValue;
        Vector3 from = eye.Transform.Position;
        foreach (EnemyMovement enemy in stop.currentEnemies)
        {
            if (enemy is null || enemy.IsDestroyed || !enemy.GameObject.ActiveInHierarchy || enemy.health <= 0f) continue;
            Vector3 chest = enemy.Transform.Position + EnemyAimOffset;
            float distance = Vector3.Distance(chest, from);
            if (eye.WorldToScreenPoint(chest).Z <= 0f) continue;
            if (distance < hiddenDistance)
            {
                hiddenDistance = distance;
                hidden = chest;
            }
            if (distance >= seenDistance) continue;
            if (Sees(rig, from, chest, enemy)) (seen, seenDistance) = (chest, distance);
            else if (enemy.Transform.Find(HeadPath) is { } head && Sees(rig, from, head.Position, enemy)) (seen, seenDistance) = (head.Position, distance);
        }
        if ((seen ?? hidden) is not { } point) return null;
        Vector3 screen = eye.WorldToScreenPoint(point);
        return new Vector2(screen.X, screen.Y);
    }

    private const string HeadPath = "Model/Head";

    // The first thing the aim's ray meets on the way to the point is part of the enemy.
    private bool Sees(PlayerBehaviour rig, Vector3 from, Vector3 point, EnemyMovement enemy)
    {
        Vector3 way = point - from;
        float length = way.Length();
        if (length < 1e-3f || !runtime.Physics.Raycast(from, way / length, out RaycastHit hit, length + 1f, rig.ignoreLayer)) return false;
        return hit.collider is not null && hit.collider.Transform.IsChildOf(enemy.Transform);
    }

    /// <summary>True while a live enemy bullet is within <paramref name="distance"/> of the player and flying toward it.</summary>
    private static bool Threatened(PlayerBehaviour rig, objectPooling? pool, float distance)
    {
        if (pool is null) return false;
        Vector3 player = rig.Transform.Position + PlayerHitOffset;
        foreach (GameObject shot in pool.enemyBullets)
        {
            if (!shot.ActiveInHierarchy || !shot.CompareTag(Tags.Bullet) || shot.GetComponent<Bullet>() is not { collided: false } bullet) continue;
            Vector3 towards = player - shot.Transform.Position;
            if (towards.Length() < distance && Vector3.Dot(towards, bullet.direction) > 0f) return true;
        }
        return false;
    }
}
