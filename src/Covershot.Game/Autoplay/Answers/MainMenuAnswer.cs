using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The menu before a level: "Play" once the player stands ready; the menu holds the game until it starts.</summary>
public sealed class MainMenuAnswer : IScreenAnswer
{
    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (game.isGameStarted) return false;
        if (game.playerReady && AnswerContext.Visible(game.PlayButton)) context.Pointer.Press(game.PlayButton!);
        return true;
    }
}
