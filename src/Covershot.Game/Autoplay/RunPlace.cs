using Covershot.Engine.Hosting;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Autoplay;

/// <summary>Where a run is, in the words of the lines that end it: the level with its environment, and the stop.</summary>
public static class RunPlace
{
    /// <summary>The stored level, as "level 2 of environment 1 (Environment1)".</summary>
    public static string Level(EngineRuntime runtime) =>
        $"level {LevelCatalog.LevelIndex(runtime) + 1} of environment {LevelCatalog.CurrentEnvironment(runtime) + 1} ({LevelCatalog.CurrentSceneName(runtime)})";

    /// <summary>Where the player is on the level's route, as "at stop 2 of 3" or "on the way to stop 3 of 3".</summary>
    public static string Stop(GameManager game)
    {
        if (game.playerController is not { } rig) return "without a player";
        int total = rig.TotalWaypoints;
        if (!game.isGameStarted) return $"in the menu, before stop 1 of {total}";
        if (rig.Arriving) return $"arriving at stop {rig.currentWaypoint + 1} of {total}";
        bool onTheWay = rig.isRunning || (rig.playerCurrentState == playerState.Running && !rig.isStopped);
        if (onTheWay) return $"on the way to stop {rig.currentWaypoint + 1} of {total}";
        return rig.currentWaypoint == 0 ? $"before stop 1 of {total}" : $"at stop {rig.currentWaypoint} of {total}";
    }
}
