/*
 * While the pause panel is visible, presses the first Button found beneath it, and claims the
 * frame even without one, so the fight waits.
 */
using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The pause panel: resumed with its first button.</summary>
public sealed class PauseAnswer : IScreenAnswer
{
    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (!AnswerContext.Visible(game.PausePanel)) return false;
        if (game.PausePanel!.GetComponentInChildren<Button>() is { } resume) context.Pointer.Press(resume.GameObject);
        return true;
    }
}
