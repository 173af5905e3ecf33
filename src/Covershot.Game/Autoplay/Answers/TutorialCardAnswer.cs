using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The first level's how-to-play card in the menu: read, then closed with its button, once per scene.</summary>
public sealed class TutorialCardAnswer : IScreenAnswer
{
    private readonly GameMark answered = new();

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (game.isGameStarted || answered.Is(game) || !AnswerContext.Visible(game.TutorialPanel)) return false;
        if (game.TutorialPanel!.GetComponentInChildren<Button>() is not { interactable: true } close)
            answered.Set(game);   // nothing to press: it holds the menu this frame only
        else if (context.Reading.Done())
        {
            context.Pointer.Press(close.GameObject);
            answered.Set(game);
        }
        return true;
    }
}
