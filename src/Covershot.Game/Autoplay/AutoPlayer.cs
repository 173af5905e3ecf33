using Covershot.Engine.Hosting;
using Covershot.Game.Flow;
using Covershot.Game.Range;

namespace Covershot.Game.Autoplay;

/// <summary>Plays the game through the pointer only, as a person would: start, aim at an enemy, release, continue.</summary>
/// <remarks>
/// Call <see cref="BeforeFrame"/> once before every engine frame. It reads what is on screen (the game's own objects)
/// and presses, drags and releases touch 0; it never calls a game operation directly. A frame goes to the first of
/// the <see cref="ScreenAnswers"/> whose screen is up, else to the <see cref="Fight"/>; on the shooting range, to the
/// <see cref="RangeFight"/>. A <see cref="Watchdog"/> ends a run
/// that stops making progress.
/// </remarks>
public sealed class AutoPlayer
{
    private readonly VirtualPointer pointer;
    private readonly AnswerContext context;
    private readonly ScreenAnswers answers;
    private readonly Fight fight;
    private readonly RangeFight range;
    private readonly Watchdog watchdog;

    /// <remarks><paramref name="browse"/>: the menu's selection screen to look through before each level, if any.</remarks>
    public AutoPlayer(EngineRuntime runtime, ArsenalBrowse browse = ArsenalBrowse.None)
    {
        answers = ScreenAnswers.Standard(browse);
        pointer = new VirtualPointer(runtime);
        context = new AnswerContext(runtime, pointer);
        fight = new Fight(runtime, pointer);
        range = new RangeFight(runtime, context);
        watchdog = new Watchdog(runtime);
    }

    /// <summary>Buttons pressed so far, by name: what the player did, for logs and tests.</summary>
    public List<string> Pressed => pointer.Pressed;

    /// <summary>The watchdog's line when it ended a run that made no progress, else null.</summary>
    public string? Ended => watchdog.Ended;

    public void BeforeFrame()
    {
        watchdog.Step(fight.State);
        if (watchdog.Ended is not null)
        {
            pointer.Release();
            return;
        }
        GameManager? game = GameManager.instance;
        if ((game is null || game.IsDestroyed) && ShootingRange.instance is { IsDestroyed: false } shootingRange)
        {
            if (!pointer.FinishPress()) range.Step(shootingRange);
            return;
        }
        if (game is null || game.IsDestroyed || !game.GameObject.ActiveInHierarchy)
        {
            // Between scenes: a finger left down would land on the next one.
            pointer.Release();
            return;
        }
        if (pointer.FinishPress()) return;
        if (answers.TryAnswer(game, context)) return;
        fight.Step(game);
    }
}
