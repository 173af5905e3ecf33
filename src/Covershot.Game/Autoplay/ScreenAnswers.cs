using Covershot.Game.Autoplay.Answers;
using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay;

/// <summary>The screens the automatic player answers, highest priority first: the first one up gets the frame.</summary>
public sealed class ScreenAnswers(IScreenAnswer[] answers)
{
    /// <summary>Every screen of the game. Once a level is over nothing else is answered until the next scene; the
    /// reward calendar and the missions screen open by themselves over the menu, the calendar on top; the menu's hints come
    /// before its "Play", and so do the selection screens, which open only when <paramref name="browse"/> names one; a
    /// pause matters only in a started level.</summary>
    public static ScreenAnswers Standard(ArsenalBrowse browse = ArsenalBrowse.None) => new(
    [
        new OutcomeScreenAnswer(),
        new UnlockOfferAnswer(),
        new LevelOverAnswer(),
        new CalendarAnswer(),
        new MissionsScreenAnswer(),
        new TutorialCardAnswer(),
        new UpgradeHintAnswer(),
        new SelectionScreenAnswer(browse),
        new MainMenuAnswer(),
        new PauseAnswer(),
    ]);

    /// <returns>True when a screen was up and answered; false leaves the frame to the fight.</returns>
    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        for (int i = 0; i < answers.Length; i++)
            if (answers[i].TryAnswer(game, context)) return true;
        return false;
    }
}
