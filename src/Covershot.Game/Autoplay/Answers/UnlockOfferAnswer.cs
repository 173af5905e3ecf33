using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The weapon and bullet offers after a win: read, then "Skip" to decline the advertisement.</summary>
public sealed class UnlockOfferAnswer : IScreenAnswer
{
    /// <summary>The unlock offers' button that declines the advertisement.</summary>
    public const string SkipButton = "Skip";

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (!game.GameOverCheck || context.FindButton(SkipButton) is not { } skip) return false;
        context.Pointer.Release();
        if (context.Reading.Done()) context.Pointer.Press(skip.GameObject);
        return true;
    }
}
