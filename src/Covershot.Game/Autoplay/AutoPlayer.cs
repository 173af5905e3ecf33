using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Progression;

namespace Covershot.Game.Autoplay;

/// <summary>Plays the game through the pointer only, as a person would: start, aim at an enemy, release, continue.</summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> once before every engine frame. It reads what is on screen (the game's own objects)
/// and presses, drags and releases touch 0; it never calls a game operation directly.
/// </remarks>
public sealed class AutoPlayer
{
    /// <summary>Pointer movement per frame while aiming, in pixels at most.</summary>
    public const float MaxDragStep = 24f;

    /// <summary>Seconds of aiming without a target under the crosshair before the player rises anyway.</summary>
    public const float AimPatience = 2.5f;

    /// <summary>Seconds down behind cover without aim before the player taps to rise.</summary>
    public const float StuckSeconds = 1.5f;

    /// <summary>An enemy bullet this close and coming closer makes a standing player duck.</summary>
    public const float DuckDistance = 14f;

    /// <summary>A crouched player waits for every bullet this close and coming closer to pass before rising: a kill
    /// leaves the player standing through its slow motion, too late to duck from shots already in the air.</summary>
    public const float RiseDistance = 40f;

    private readonly EngineRuntime runtime;
    private readonly VirtualPointer pointer;
    private readonly ReadingClock reading;
    private float aimingSince = -1f;
    private float downSince = -1f;
    private GameManager? outcomeAnswered;
    private GameManager? tutorialAnswered;
    private GameManager? upgradeAnswered;
    private readonly List<Button> buttons = [];

    public AutoPlayer(EngineRuntime runtime)
    {
        this.runtime = runtime;
        pointer = new VirtualPointer(runtime);
        reading = new ReadingClock(runtime.Time);
    }

    /// <summary>The outcome screens' button that moves on: a person wanting the next level presses it.</summary>
    public const string ContinueButton = "Continue";

    /// <summary>The unlock offers' button that declines the advertisement.</summary>
    public const string SkipButton = "Skip";

    /// <summary>The missions screen's buttons: take a reward, confirm it, leave.</summary>
    public const string CollectButton = "Collect";
    public const string OkButton = "Ok";
    public const string CloseButton = "Close";

    /// <summary>Buttons pressed so far, by name: what the player did, for logs and tests.</summary>
    public List<string> Pressed => pointer.Pressed;

    public void BeforeFrame()
    {
        GameManager? manager = GameManager.instance;
        if (manager is null || manager.IsDestroyed || !manager.GameObject.ActiveInHierarchy)
        {
            pointer.Release();
            return;
        }
        if (pointer.FinishPress()) return;
        if (manager.GameOverCheck)
        {
            // One press per outcome: the scene is reloading behind the fade after it. An unlock offer is declined.
            pointer.Release();
            if (outcomeAnswered == manager) return;
            GameObject? panel = Visible(manager.CompletePanel) ? manager.CompletePanel : Visible(manager.FailPanel) ? manager.FailPanel : null;
            Button? skip = panel is null ? FindVisibleButton(SkipButton) : null;
            if (panel is null && skip is null)
            {
                reading.Forget();
                return;
            }
            if (!reading.Done()) return;
            if (skip is not null) pointer.Press(skip.GameObject);
            else if (PressButton(panel!, ContinueButton)) outcomeAnswered = manager;
            return;
        }
        if (DailyMission.instance is { canvas: { } missions } && Visible(missions))
        {
            // The missions screen opens by itself when a mission waits: collect what is due, then close it.
            Button? next = FindVisibleButton(OkButton, missions) ?? FindVisibleButton(CollectButton, missions) ?? FindVisibleButton(CloseButton, missions);
            if (next is not null) pointer.Press(next.GameObject);
            return;
        }
        if (!manager.isGameStarted)
        {
            if (AnswerMenuHints(manager)) return;
            if (manager.playerReady && Visible(manager.PlayButton)) pointer.Press(manager.PlayButton!);
            return;
        }
        if (Visible(manager.PausePanel))
        {
            if (manager.PausePanel!.GetComponentInChildren<Button>() is { } resume) pointer.Press(resume.GameObject);
            return;
        }
        Fight(manager.playerController, manager.bulletsPooler);
    }

    private void Fight(PlayerBehaviour? rig, objectPooling? pool)
    {
        if (rig is null || !rig.isStopped || rig.isReloading)
        {
            aimingSince = downSince = -1f;
            return;
        }
        bool threatened = Threatened(rig, pool, rig.isCrouched ? RiseDistance : DuckDistance);
        Vector2 centre = new(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.5f);
        if (!rig.isCrouched)
        {
            // Standing and firing: duck when a shot is coming, else let the weapon work.
            if (threatened && !pointer.IsDown) pointer.Hold(centre);
            aimingSince = downSince = -1f;
            return;
        }
        if (!rig.canAim)
        {
            // Still sinking; a player left down without aim (a reload that ended early) taps to rise.
            aimingSince = -1f;
            float waited = runtime.Time.RealtimeSinceStartup;
            if (downSince < 0f) downSince = waited;
            else if (waited - downSince > StuckSeconds && !threatened)
            {
                downSince = -1f;
                pointer.Tap(centre);
            }
            return;
        }
        downSince = -1f;
        float now = runtime.Time.RealtimeSinceStartup;
        if (aimingSince < 0f) aimingSince = now;
        if (!pointer.IsDown)
        {
            pointer.Hold(centre);
            return;
        }
        // The release hint freezes the game, shots in the air included, until the finger lifts.
        bool releaseHint = GameManager.instance is { releaseTutorialStarted: true };
        if (releaseHint || (!threatened && (rig.TargetAcquired || now - aimingSince > AimPatience)))
        {
            pointer.Release();
            aimingSince = -1f;
            return;
        }
        if (Aim(rig) is { } target)
        {
            Vector2 offset = target - centre;
            float length = offset.Length();
            if (length > MaxDragStep) offset *= MaxDragStep / length;
            pointer.MoveTo(pointer.Position + (offset * 0.5f));
        }
    }

    /// <summary>The menu's hints: the first-level panel is closed with its button, and the upgrade hint, which
    /// freezes the menu, is answered with the health purchase it asks for. True while one holds the menu.</summary>
    private bool AnswerMenuHints(GameManager manager)
    {
        if (Visible(manager.TutorialPanel) && tutorialAnswered != manager)
        {
            if (manager.TutorialPanel!.GetComponentInChildren<Button>() is not { interactable: true } close)
                tutorialAnswered = manager;
            else if (reading.Done())
            {
                pointer.Press(close.GameObject);
                tutorialAnswered = manager;
            }
            return true;
        }
        if (!manager.UpgradeTutorialShown || upgradeAnswered == manager) return false;
        PlayerUpgradeHandler? upgrades = manager.UpgradeHandler;
        Transform? health = upgrades?.healthUpgradeButton?.Transform;
        if (health is null || upgrades!.childPriceIndex < 0 || upgrades.childPriceIndex >= health.ChildCount)
        {
            upgradeAnswered = manager;
            return false;
        }
        GameObject price = health.GetChild(upgrades.childPriceIndex).GameObject;
        if (!Visible(price) || price.GetComponent<Button>() is not { interactable: true })
        {
            upgradeAnswered = manager;
            return false;
        }
        if (!reading.Done()) return true;
        pointer.Press(price);
        upgradeAnswered = manager;
        return true;
    }

    /// <summary>Where on screen the nearest living enemy of the current stop is, seen through the weapon's camera.</summary>
    private static Vector2? Aim(PlayerBehaviour rig)
    {
        Camera? eye = rig.currentWeapon?.gunCamera;
        if (eye is null || rig.currentWaypoint < 1 || rig.currentWaypoint > rig.WayPoints.Count) return null;
        if (rig.WayPoints[rig.currentWaypoint - 1].GetComponent<waypointHandler>() is not { } stop) return null;
        Vector2? best = null;
        float bestDistance = float.MaxValue;
        foreach (EnemyMovement enemy in stop.currentEnemies)
        {
            if (enemy is null || enemy.IsDestroyed || !enemy.GameObject.ActiveInHierarchy || enemy.health <= 0f) continue;
            Vector3 point = enemy.Transform.Position + new Vector3(0f, 1.3f, 0f);
            Vector3 screen = eye.WorldToScreenPoint(point);
            if (screen.Z <= 0f) continue;
            float distance = Vector3.Distance(point, eye.Transform.Position);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = new Vector2(screen.X, screen.Y);
        }
        return best;
    }

    /// <summary>True while a live enemy bullet is within <paramref name="distance"/> of the player and flying toward it.</summary>
    private static bool Threatened(PlayerBehaviour rig, objectPooling? pool, float distance)
    {
        if (pool is null) return false;
        Vector3 player = rig.Transform.Position + new Vector3(0f, 1.4f, 0f);
        foreach (GameObject shot in pool.enemyBullets)
        {
            if (!shot.ActiveInHierarchy || !shot.CompareTag(Tags.Bullet) || shot.GetComponent<Bullet>() is not { collided: false } bullet) continue;
            Vector3 towards = player - shot.Transform.Position;
            if (towards.Length() < distance && Vector3.Dot(towards, bullet.direction) > 0f) return true;
        }
        return false;
    }

    private static bool Visible(GameObject? panel) => panel is { IsDestroyed: false, ActiveInHierarchy: true };

    private bool PressButton(GameObject panel, string name)
    {
        foreach (Button button in panel.GetComponentsInChildren<Button>())
        {
            if (!button.interactable || button.GameObject.Name != name) continue;
            pointer.Press(button.GameObject);
            return true;
        }
        return false;
    }

    /// <summary>An active, interactable button of that name, anywhere or under <paramref name="within"/>.</summary>
    private Button? FindVisibleButton(string name, GameObject? within = null)
    {
        runtime.FindObjectsOfType(buttons);
        foreach (Button button in buttons)
            if (button.interactable && button.enabled && button.GameObject.ActiveInHierarchy && button.GameObject.Name == name
                && (within is null || button.Transform.IsChildOf(within.Transform))) return button;
        return null;
    }
}
