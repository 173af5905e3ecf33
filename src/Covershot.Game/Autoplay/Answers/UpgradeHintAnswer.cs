using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The upgrade hint, which freezes the menu until the health upgrade it points at is bought: read, then buy
/// it, once per scene.</summary>
public sealed class UpgradeHintAnswer : IScreenAnswer
{
    private readonly GameMark answered = new();

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (game.isGameStarted || !game.UpgradeTutorialShown || answered.Is(game)) return false;
        if (HealthPrice(game) is not { } price)
        {
            // Nothing to buy with: the hint is left to the game, and the menu goes on this very frame.
            answered.Set(game);
            return false;
        }
        if (!context.Reading.Done()) return true;
        context.Pointer.Press(price);
        answered.Set(game);
        return true;
    }

    /// <summary>The health upgrade's price view, if it is on screen and can be pressed.</summary>
    private static GameObject? HealthPrice(GameManager game)
    {
        if (game.UpgradeHandler is not { healthUpgradeButton.Transform: { } health } upgrades) return null;
        if (upgrades.childPriceIndex < 0 || upgrades.childPriceIndex >= health.ChildCount) return null;
        GameObject price = health.GetChild(upgrades.childPriceIndex).GameObject;
        return AnswerContext.Visible(price) && price.GetComponent<Button>() is { interactable: true } ? price : null;
    }
}
