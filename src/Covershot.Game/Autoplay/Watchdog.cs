using Covershot.Engine.Hosting;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Range;

namespace Covershot.Game.Autoplay;

/// <summary>Ends an automatic run that has made no progress for <see cref="PatienceSeconds"/> of game time, with exit
/// code <see cref="HangExitCode"/> and one line naming the level and the stop: a hang never passes for a long run.</summary>
/// <remarks>
/// Progress is what moves the run on: another scene's controller (a level over and the next one loaded), the start
/// of the level, a stop reached, a hit that lowers the health of one of the level's enemies, a kill, the end of the
/// level; on the shooting range, a firing point reached, a shot, a point scored and the round's end. A button pressed
/// is not progress by itself, only through what it leads to: a press that nothing answers
/// (a start that is refused) repeats for ever. Game time is the run's unscaled clock, so that a game left in slow
/// motion, paused or frozen for good runs out of time too.
/// </remarks>
public sealed class Watchdog(EngineRuntime runtime)
{
    public const float PatienceSeconds = 60f;

    public const int HangExitCode = 1;

    private Progress last;
    private float lastProgressAt;
    private GameManager? indexedGame;
    private int levelIndex;

    /// <summary>The line that ended the run, or null while it goes on.</summary>
    public string? Ended { get; private set; }

    /// <summary>Call once a frame; <paramref name="fightState"/> names what the player's fight waits for, for the line
    /// that describes a hang.</summary>
    public void Step(FightState? fightState = null)
    {
        if (Ended is not null) return;
        GameManager? game = GameManager.instance is { IsDestroyed: false } live ? live : null;
        Progress now = Take(game);
        float time = runtime.Time.RealtimeSinceStartup;
        if (now != last)
        {
            last = now;
            lastProgressAt = time;
            return;
        }
        if (time - lastProgressAt < PatienceSeconds) return;
        string place = game is null
            ? $"scene {runtime.Scenes.ActiveScene.Name}, no level loaded"
            : $"{RunPlace.Level(runtime)}, {RunPlace.Stop(game)}";
        Ended = $"No progress in {PatienceSeconds:0} s of game time: {place}.";
        runtime.Log.Error(Ended);
        if (game is not null) runtime.Log.Info(StateOf(game, fightState));
        runtime.Quit(HangExitCode);
    }

    /// <summary>What a hang looks like from the inside: the rig's flags and every enemy of its stop.</summary>
    public static string StateOf(GameManager game, FightState? fightState)
    {
        var line = new System.Text.StringBuilder("At the hang: ");
        if (fightState is { } state) line.Append("the fight is ").Append(state).Append("; ");
        if (game.playerController is { } rig)
        {
            line.Append($"the rig is{(rig.isStopped ? "" : " not")} stopped, {(rig.isCrouched ? "crouched" : "standing")}, ")
                .Append($"{(rig.canAim ? "can" : "cannot")} aim, {(rig.isReloading ? "reloading" : "not reloading")}, ")
                .Append($"{(rig.isRunning ? "running" : "not running")}{(rig.Arriving ? ", arriving" : "")}");
            if (rig.currentWaypoint >= 1 && rig.currentWaypoint <= rig.WayPoints.Count
                && rig.WayPoints[rig.currentWaypoint - 1].GetComponent<waypointHandler>() is { } stop)
            {
                line.Append($"; the stop counts {stop.enemiesCount} standing:");
                foreach (EnemyMovement enemy in stop.currentEnemies)
                    if (enemy is not null)
                        line.Append($" {enemy.GameObject.Name} (health {enemy.health:0.#}, {(enemy.Woken ? "awake" : "asleep")}, ")
                            .Append($"{(enemy.GameObject.ActiveInHierarchy ? "shown" : "hidden")}{(enemy.isDead ? ", dead" : "")}, at {enemy.Transform.Position:0.0})");
            }
        }
        return line.Append('.').ToString();
    }

    private Progress Take(GameManager? game)
    {
        if (game is null)
        {
            // The range has no level: its point, shots, score and end are its progress.
            if (ShootingRange.instance is not { IsDestroyed: false } range) return default;
            return new Progress(null, true, range.mover?.currentWaypoint ?? 0, range.shotsFired, range.score, range.finished);
        }
        return new Progress(game, game.isGameStarted, game.playerController?.currentWaypoint ?? 0, game.killedEnemies,
            EnemyHealth(game), game.GameOverCheck);
    }

    // What the level's enemies have left: every hit that lands lowers it.
    private float EnemyHealth(GameManager game)
    {
        // A scene plays the level stored when it loaded; reading the store once per scene keeps the frame free of key strings.
        if (game != indexedGame)
        {
            indexedGame = game;
            levelIndex = LevelCatalog.LevelIndex(runtime);
        }
        int i = levelIndex;
        if (i < 0 || i >= game.Levels.Length) return 0f;
        float sum = 0f;
        foreach (EnemyMovement enemy in game.Levels[i].levelEnemies)
            if (enemy is { IsDestroyed: false, health: > 0f }) sum += enemy.health;
        return sum;
    }

    // Each field only ever moves one way in a scene, so any change is a step forward.
    private readonly record struct Progress(GameManager? Game, bool Started, int Waypoint, int Kills, float EnemyHealth, bool Over);
}
