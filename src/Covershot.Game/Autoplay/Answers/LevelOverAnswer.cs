using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The level is over and nothing is up to answer yet (the outcome comes after a delay): the finger stays
/// off the screen, and the fight is over.</summary>
public sealed class LevelOverAnswer : IScreenAnswer
{
    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (!game.GameOverCheck) return false;
        context.Pointer.Release();
        context.Reading.Forget();
        return true;
    }
}
