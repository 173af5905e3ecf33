using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay;

/// <summary>How the automatic player answers one screen: whether it is up, and what to press on it.</summary>
/// <remarks>
/// A new screen gets one class in Answers/ and one line in <see cref="ScreenAnswers.Standard"/>, where its place
/// says which screens it covers. The answer reads the game's own objects and acts only through
/// <see cref="AnswerContext.Pointer"/>; it never calls a game operation.
/// </remarks>
public interface IScreenAnswer
{
    /// <summary>Answers the screen if it is up: presses, or reads and waits.</summary>
    /// <returns>True while the screen holds the game: no answer after this one and no fight this frame.</returns>
    bool TryAnswer(GameManager game, AnswerContext context);
}
