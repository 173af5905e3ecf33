/*
 * Works the weapon and bullet screens before the game starts, one step per call. With neither
 * panel visible, OpenIfTold may press the opener. With one visible, each finished read leads to
 * one press: what NextWeapon or NextCard returns, then Back once they return null. The browsed
 * mark, set for the current GameManager, ends the browsing and prevents a second opening.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The menu's weapon and bullet screens: opened only when told, once per scene, looked through item by item
/// (a read between presses), then closed; the choice made before stays. A screen open untold is closed at once.</summary>
public sealed class SelectionScreenAnswer(ArsenalBrowse browse) : IScreenAnswer
{
    public const string WeaponsButton = "WeaponsButton";
    public const string BulletsButton = "BulletsButton";
    public const string NextButton = "Next";
    public const string BackButton = "Back";

    private readonly GameMark browsed = new();
    private int nextCard;

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (game.isGameStarted || game.InventoryHandler is not { } inventory) return false;
        GameObject? open = AnswerContext.Visible(inventory.weaponSelectionPanel) ? inventory.weaponSelectionPanel
            : AnswerContext.Visible(inventory.BulletSelectionPanel) ? inventory.BulletSelectionPanel : null;
        if (open is null) return OpenIfTold(game, context);
        context.Pointer.Release();
        if (!context.Reading.Done()) return true;
        Button? press = browse == ArsenalBrowse.None || browsed.Is(game) ? null
            : open == inventory.weaponSelectionPanel ? NextWeapon(inventory, open) : NextCard(inventory);
        // Null also comes from a missing Next button or a card without a Button. Marking before
        // Back is looked up means that, if Back is not found, later calls only retry Back.
        if (press is null)
        {
            browsed.Set(game);
            press = AnswerContext.FindButton(BackButton, open);
        }
        if (press is not null) context.Pointer.Press(press.GameObject);
        return true;
    }

    private bool OpenIfTold(GameManager game, AnswerContext context)
    {
        if (browse == ArsenalBrowse.None || browsed.Is(game) || !game.playerReady || !AnswerContext.Visible(game.MainMenuPanel)) return false;
        if (context.FindButton(browse == ArsenalBrowse.Weapons ? WeaponsButton : BulletsButton) is not { } opener) return false;
        nextCard = 0;
        context.Pointer.Press(opener.GameObject);
        return true;
    }

    private static Button? NextWeapon(InventoryManager inventory, GameObject screen)
    {
        // With four weapons last is 3, so Next is pressed while tempWeapon is below 3; a missing
        // container gives -1.
        int last = (inventory.weaponContainer?.Transform.ChildCount ?? 0) - 1;
        return inventory.tempWeapon < last ? AnswerContext.FindButton(NextButton, screen) : null;
    }

    private Button? NextCard(InventoryManager inventory)
    {
        if (inventory.BulletSelectionButtons is not { } grid || nextCard >= grid.Transform.ChildCount) return null;
        // The index advances with each call, so three cards give 0, 1, 2, then null; OpenIfTold
        // resets it.
        return grid.Transform.GetChild(nextCard++).GetComponent<Button>();
    }
}
