using Covershot.Engine.Objects;
using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The win and fail screens: read, then "Continue", once per level; the scene reloads behind the fade after it.</summary>
public sealed class OutcomeScreenAnswer : IScreenAnswer
{
    /// <summary>The outcome screens' button that moves on: a person wanting the next level presses it.</summary>
    public const string ContinueButton = "Continue";

    private readonly GameMark continued = new();

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (!game.GameOverCheck) return false;
        if (continued.Is(game))
        {
            // Answered: nothing more to press until the next scene, whatever else comes up meanwhile.
            context.Pointer.Release();
            return true;
        }
        GameObject? panel = AnswerContext.Visible(game.CompletePanel) ? game.CompletePanel
            : AnswerContext.Visible(game.FailPanel) ? game.FailPanel : null;
        if (panel is null) return false;
        context.Pointer.Release();
        if (!context.Reading.Done()) return true;
        if (AnswerContext.FindButton(ContinueButton, panel) is { } next)
        {
            context.Pointer.Press(next.GameObject);
            continued.Set(game);
        }
        return true;
    }
}
