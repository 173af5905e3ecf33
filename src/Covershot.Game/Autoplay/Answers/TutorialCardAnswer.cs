using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The first level's how-to-play card in the menu: read, then closed with its button, once per scene.</summary>
public sealed class TutorialCardAnswer : IScreenAnswer
{
    private GameManager? answered;

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (game.isGameStarted || answered == game || !AnswerContext.Visible(game.TutorialPanel)) return false;
        if (game.TutorialPanel!.GetComponentInChildren<Button>() is not { interactable: true } close)
            answered = game;   // nothing to press: it holds the menu this frame only
        else if (context.Reading.Done())
        {
            context.Pointer.Press(close.GameObject);
            answered = game;
        }
        return true;
    }
}
