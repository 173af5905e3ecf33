/*
 * Opens the repository's own environment scenes in a test host and checks the weapons and bullet
 * types, first as data and then through the menu's buttons. Each menu test stores the unlock
 * states it needs before it calls Menu, which opens the scene and runs frames until the player is
 * ready. The taps then go through the canvas paths, and the results are read from the inventory,
 * the player controller, the bullet pool and the stored preferences.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Progression;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Content;

/// <summary>The repository's weapons and bullet types, and their two screens in the menu, used as a player would.</summary>
public sealed class ArsenalContentTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class once for each test case, so every scene and every test gets its
    /// own host and preferences.
    /// </summary>
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// One case per environment scene of the game table, so a scene added there is checked without
    /// a change here.
    /// </summary>
    public static TheoryData<string> Scenes => [.. GameData.EnvironmentSceneNames];

    /// <summary>
    /// The environment table and both tutorial flags are stored before the scene is opened, so that
    /// they are in place when its objects start. Anything else a test wants in the preferences has
    /// to be stored before this call too.
    /// </summary>
    private GameManager Menu(string scene = "Environment1")
    {
        LevelCatalog.CopyEnvironmentTable(game.Runtime, GameData);
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        game.Runtime.Prefs.SetInt("UpgradeTutorial", 1);
        GameManager manager = Open(game, scene);
        // Asserting the wait makes a scene that never gets ready fail here, after 600 frames, and
        // not at some later tap.
        Assert.True(game.Host.AdvanceUntil(() => manager.playerReady, maxFrames: 600));
        return manager;
    }

    [Theory, MemberData(nameof(Scenes))]
    public void Every_scene_ships_the_same_arsenal_on_its_rig_pool_screens_and_showcase_and_each_item_looks_and_sounds_its_own(string scene)
    {
        GameManager manager = Menu(scene);
        InventoryManager inventory = manager.InventoryHandler!;
        List<FPS_Weapon> weapons = manager.playerController!.playerWeapons;
        List<GameObject> bullets = manager.bulletsPooler!.playerBulletPrefabs;

        // The lower bounds come first because empty lists would satisfy the equal counts and the
        // AllDiffer checks below.
        Assert.True(weapons.Count >= 5 && bullets.Count >= 6, $"{weapons.Count} weapons, {bullets.Count} bullet types");
        // There must be one sprite, one background and one container child per weapon. Comparing
        // the counts as arrays lets a failure show which of them is off.
        Assert.Equal([weapons.Count, weapons.Count, weapons.Count],
            new[] { inventory.WeaponSprites.Length, inventory.weaponBGSprites.Length, inventory.weaponContainer!.Transform.ChildCount });
        // The same agreement for bullet types, over five places: sprites, names, selection
        // buttons, the container and the items to be unlocked.
        Assert.Equal([bullets.Count, bullets.Count, bullets.Count, bullets.Count, bullets.Count],
            new[] { inventory.BulletSprites.Length, inventory.bulletNames.Length, inventory.BulletSelectionButtons!.Transform.ChildCount,
                    inventory.BulletsContainer!.Transform.ChildCount, inventory.bulletsToBeUnlocked!.Transform.ChildCount });
        Assert.Equal(weapons.Count, inventory.weaponsToBeUnlocked!.Transform.ChildCount);
        // Two wins out of twenty at least reach a weapon.
        Assert.InRange(inventory.upgradeWeaponPercentage, 10, 100);

        AllDiffer(weapons.Select(w => w.weaponName));
        AllDiffer(weapons.Select(w => w.SoundClips.shootSound));
        AllDiffer(weapons.Select(w => w.SoundClips.reloadSoundOutOfAmmo));
        AllDiffer(weapons.Select(w => w.anim!.controller));
        // The pair is compared as one value: two weapons may share a fire rate or an ammo count,
        // but not both.
        AllDiffer(weapons.Select(w => (w.fireRate, w.ammo)));
        Bullet[] types = [.. bullets.Select(b => b.GetComponent<Bullet>()!)];
        AllDiffer(types.Select(b => b.GetComponent<MeshRenderer>()!.Material));
        AllDiffer(types.Select(b => b.GetComponent<TrailRenderer>()!.StartColor));
        AllDiffer(types.Select(b => b.hitSplash!.GetComponent<ParticleSystem>()!.StartColor));
        AllDiffer(types.Select(b => b.hitSound));
        AllDiffer(inventory.BulletSprites);
        Assert.All(types, b => Assert.True(b.isPlayers));
    }

    [Fact]
    public void The_weapon_screen_slides_to_a_weapon_and_its_select_puts_it_in_the_player_s_hands_without_touching_the_level()
    {
        // Only weapon 2 is stored as unlocked. The first Next therefore stops at a locked weapon,
        // and the second reaches one that can be selected.
        game.Runtime.Prefs.SetString("Weapon2", "Unlocked");
        GameManager manager = Menu();
        // Kept for the last check after Select: putting a weapon in hand must leave the number of
        // enemies as it was.
        int enemies = manager.totalEnemies;
        InventoryManager inventory = manager.InventoryHandler!;

        Tap(game, "Canvas/MainMenu/WeaponsButton");
        Assert.True(inventory.weaponSelectionPanel!.ActiveInHierarchy);
        Assert.False(manager.MainMenuPanel!.ActiveSelf);
        Assert.Equal("RIFLE", inventory.weaponNameLabel!.text);
        Assert.True(inventory.equippedMark!.ActiveSelf);
        Tap(game, "Canvas/WeaponSelection/Next");
        // The slide gets its full time and 0.05 s more, so the label and button are read once it
        // is over.
        game.Host.AdvanceSeconds(InventoryManager.SlideSeconds + 0.05);
        Assert.Equal(("PISTOL", "LOCKED"), (inventory.weaponNameLabel.text, inventory.SelectedWeaponButton!.GetComponentInChildren<Text>()!.text));
        Tap(game, "Canvas/WeaponSelection/Next");
        game.Host.AdvanceSeconds(InventoryManager.SlideSeconds + 0.05);
        Tap(game, "Canvas/WeaponSelection/Select");
        game.Host.Advance();

        Assert.Equal(2, game.Runtime.Prefs.GetInt("CurrentWeapon"));
        // The weapon in hand must be the rig's own object at index 2, the index just read from the
        // preferences, not merely one like it.
        Assert.Same(manager.playerController!.playerWeapons[2], manager.playerController.currentWeapon);
        Assert.True(manager.playerController.currentWeapon!.GameObject.ActiveInHierarchy);
        Assert.False(manager.playerController.playerWeapons[0].GameObject.ActiveSelf);
        Assert.True(inventory.equippedMark.ActiveSelf);
        Assert.Equal(enemies, manager.totalEnemies);

        Tap(game, "Canvas/WeaponSelection/Back");
        Assert.True(manager.MainMenuPanel.ActiveSelf);
        Assert.False(inventory.weaponSelectionPanel.ActiveSelf);
        Assert.False(manager.UICamera!.enabled);
    }

    [Fact]
    public void A_bullet_type_tapped_on_the_grid_is_the_one_the_pool_fires_at_the_next_start()
    {
        game.Runtime.Prefs.SetString("Bullet3", "Unlocked");
        game.Runtime.Prefs.SetString("Bullet4", "AdLocked");
        GameManager manager = Menu();

        Tap(game, "Canvas/MainMenu/BulletsButton");
        // The AdLocked type is tapped first and brings up the unlock button; the tap on Bullet3
        // after it must take over the selection.
        Tap(game, "Canvas/BulletSelection/Grid/Bullet4");
        Assert.True(manager.InventoryHandler!.UnlockBulletButton!.ActiveInHierarchy);
        Tap(game, "Canvas/BulletSelection/Grid/Bullet3");
        Assert.Equal("INCENDIARY", manager.InventoryHandler.bulletNameLabel!.text);
        Tap(game, "Canvas/BulletSelection/Back");
        // Play is tapped only once it is active again after Back, with up to 120 frames allowed
        // for that.
        Assert.True(game.Host.AdvanceUntil(() => manager.PlayButton!.ActiveInHierarchy, maxFrames: 120));
        Tap(game, "Canvas/MainMenu/Play");

        Assert.True(manager.isGameStarted);
        // Only the start of the name is compared, so a pooled copy may carry a suffix after its
        // prefab's name.
        Assert.All(manager.bulletsPooler!.playerBullets, b => Assert.StartsWith("PlayerBullet3", b.Name, StringComparison.Ordinal));
    }

    /// <summary>
    /// Distinct drops repeats, so the counts agree only when no two items are equal: five sounds of
    /// which two are the same give 4 against 5. Two nulls count as a repeat as well.
    /// </summary>
    private static void AllDiffer<T>(IEnumerable<T> items)
    {
        T[] all = [.. items];
        Assert.Equal(all.Length, all.Distinct().Count());
    }
}
