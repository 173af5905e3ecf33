using Covershot.Game.Autoplay;
using Covershot.Game.Flow;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Autoplay;

/// <summary>The automatic player in the repository's menu: it opens a selection screen only when told, looks through it
/// and starts the level with the choice it had.</summary>
public sealed class SelectionScreenAnswerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    // What it is told, then the buttons it presses up to the start, in order.
    public static TheoryData<ArsenalBrowse, string[]> Browsing => new()
    {
        { ArsenalBrowse.None, ["Play"] },
        { ArsenalBrowse.Weapons, ["WeaponsButton", "Next", "Next", "Next", "Next", "Back", "Play"] },
        { ArsenalBrowse.Bullets, ["BulletsButton", "Bullet0", "Bullet1", "Bullet2", "Bullet3", "Bullet4", "Bullet5", "Back", "Play"] },
    };

    [Theory, MemberData(nameof(Browsing))]
    public void It_looks_through_the_screen_it_is_told_of_once_and_starts_with_the_choice_it_had(ArsenalBrowse browse, string[] pressed)
    {
        LevelCatalog.CopyEnvironmentTable(game.Runtime, GameData);
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        game.Runtime.Prefs.SetInt("UpgradeTutorial", 1);
        GameManager manager = Open(game, "Environment1");
        var player = new AutoPlayer(game.Runtime, browse);

        for (int frame = 0; frame < 60 * 20 && !manager.isGameStarted; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
        }

        Assert.True(manager.isGameStarted);
        Assert.Equal(pressed, player.Pressed);
        Assert.Equal((0, 0), (game.Runtime.Prefs.GetInt("CurrentWeapon"), game.Runtime.Prefs.GetInt("CurrentBullet")));
        Assert.False(manager.InventoryHandler!.weaponSelectionPanel!.ActiveSelf || manager.InventoryHandler.BulletSelectionPanel!.ActiveSelf);
    }
}
