using Covershot.Engine.Hosting;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Autoplay;

/// <summary>Ends a run after a number of won levels (exit code 0), or at the first lost level (exit code 1).</summary>
/// <remarks>
/// Call <see cref="AfterFrame"/> after every engine frame; it watches each scene's controller for its outcome. The last
/// win ends the run once the scene it leads to has loaded, so that the run's store and events include the move on.
/// </remarks>
public sealed class LevelLimit(EngineRuntime runtime, int levels)
{
    private GameManager? watched;
    private int gameLevelAtStart = -1;
    private bool nextSceneStarted;

    public int Won { get; private set; }

    /// <summary>The line that told why the run ended, or null while it goes on.</summary>
    public string? Ended { get; private set; }

    public void AfterFrame()
    {
        if (Ended is not null) return;
        GameManager? manager = GameManager.instance;
        if (manager is null || manager.IsDestroyed) return;
        // A reward calendar that opened by itself in the next scene is answered first, so the run holds its claim.
        if (nextSceneStarted && !CalendarOpen())
        {
            Ended = $"Won {Won} level{(Won == 1 ? "" : "s")}: the run is over.";
            runtime.Log.Info(Ended);
            runtime.Quit(0);
            return;
        }
        if (manager != watched)
        {
            // After the last win the run lasts one more frame, for the next scene's creation and start.
            nextSceneStarted = Won >= levels;
            watched = manager;
            gameLevelAtStart = LevelCatalog.GameLevel(runtime);
            return;
        }
        if (!manager.GameOverCheck || gameLevelAtStart < 0) return;
        int gameLevel = LevelCatalog.GameLevel(runtime);
        if (gameLevel > gameLevelAtStart)
        {
            Won++;
            gameLevelAtStart = -1;
            return;
        }
        Ended = $"Lost {RunPlace.Level(runtime)} after winning {Won}.";
        runtime.Log.Error(Ended);
        runtime.Quit(1);
    }

    private static bool CalendarOpen() =>
        DailyRewards.instance?.GetComponent<DailyRewardsInterface>() is { canvas: { IsDestroyed: false, ActiveInHierarchy: true } };
}
