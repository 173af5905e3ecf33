/*
 * Checks how wins bring weapons and bullet types within reach, how the two selection screens show
 * and choose them, and how a paid advertisement turns an ad-locked item into an owned one. Each
 * test builds an InventoryFixture on its own host, sets stored progress, and then either plays
 * wins through the fixture or calls the InventoryManager as its buttons would. The outcome is read
 * from the preferences, the scene objects, the design events and the log. An item's stored state
 * goes from nothing to AdLocked when progress reaches it and to Unlocked when it is paid for, and
 * most expectations rest on that.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Progression;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Progression;

/// <summary>The unlock cadence after wins, the weapon showcase, the bullet grid and the advertisements that unlock.</summary>
public sealed class InventoryManagerTests : IDisposable
{
    /// <summary>
    /// A fresh host for each test, since xUnit creates a new instance of the class every time;
    /// stored progress does not leak between tests.
    /// </summary>
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    // A weapon step, then per win from the first: the bar's label, the stored progress, the weapons reached.
    public static TheoryData<int, string[], int[], int[]> Cadences => new()
    {
        { 20, ["20%", "40%", "60%", "80%", "100%"], [20, 40, 60, 80, 0], [0, 0, 0, 0, 1] },
        { 30, ["30%", "60%", "90%", "120%", "150%"], [30, 60, 90, 120, 0], [0, 0, 0, 0, 1] },
        { 10, ["10%", "20%", "30%", "40%", "50%"], [10, 20, 30, 40, 50], [0, 0, 0, 0, 0] },
    };

    /// <summary>
    /// A weapon needs both a full bar and a win number divisible by five. With step 30 the bar
    /// passes 100 on the fourth win and holds 120, then the fifth win makes it 150, reaches weapon
    /// 1 and stores 0. With step 10 the fifth win brings 50, so nothing is reached.
    /// </summary>
    [Theory, MemberData(nameof(Cadences))]
    public void Each_win_fills_the_bar_by_one_step_and_a_full_bar_reaches_the_next_weapon_on_a_fifth_win(int step, string[] shown, int[] stored, int[] reached)
    {
        var scene = new InventoryFixture(game, step: step);
        for (int win = 1; win <= shown.Length; win++)
        {
            scene.Win(win);
            // Wins count from 1, the table's arrays from 0.
            int i = win - 1;
            Assert.Equal((shown[i], stored[i], reached[i]),
                (scene.Inventory.weaponUpgradePercentage!.text, scene.StoredInt("NewWeaponUpgrade"), scene.StoredInt("WeaponIndex")));
            // The label has to be showing after each win, including the one that empties the
            // stored progress; it still reads 100% or 150% while the store holds 0.
            Assert.True(scene.Inventory.weaponUpgradePercentage.GameObject.ActiveSelf);
            bool weaponWin = reached[i] == 1;
            Assert.Equal(weaponWin, scene.Inventory.weaponUnlockedPanel!.ActiveSelf);
            // The win screen waits behind any announcing panel (a bullet type comes every fourth win).
            Assert.Equal(!weaponWin && !scene.Inventory.BulletUnlockedPanel!.ActiveSelf, scene.Manager.CompletePanel!.ActiveSelf);
            Assert.Equal(weaponWin ? "AdLocked" : "", scene.Stored("Weapon1"));
        }
        // A last stored value of 0 means that the weapon was reached, which must have been
        // reported once; with step 10 no such event may appear.
        Assert.Equal(stored[^1] == 0 ? 1 : 0, game.DesignEvents().Count(e => e == "Weapons:Unlocked:Weapon1"));
    }

    [Fact]
    public void The_bar_fills_on_real_time_after_its_delay_and_shows_the_next_weapon()
    {
        var scene = new InventoryFixture(game);
        game.Runtime.Prefs.SetInt("NewWeaponUpgrade", 40);
        game.Runtime.Prefs.SetInt("WeaponIndex", 2);
        // 13 is divisible by neither 4 nor 5, so this win moves the bar without reaching anything.
        game.Runtime.Prefs.SetInt("GameLevel", 13);
        game.Runtime.Time.TimeScale = 0f;

        // With weapon 2 reached, the bar shows the pictures of weapon 3. They and the starting
        // fill of 0.4 are checked before a frame has run, so the call must set them at once and
        // not when the tween begins.
        scene.Inventory.CheckWeaponUnlock();
        Assert.Same(scene.Inventory.WeaponSprites[3], scene.Inventory.newWeaponFB!.picture);
        Assert.Same(scene.Inventory.weaponBGSprites[3], scene.Inventory.newWeaponBG!.picture);
        Assert.Equal(0.4f, scene.Inventory.newWeaponFB.fillAmount, 3);
        // Halfway from 0.4 to 0.6 is 0.5, with 0.05 of tolerance for easing and frame steps. Game
        // time stands still throughout, so a tween on scaled time would still be at 0.4.
        game.Host.AdvanceSeconds(InventoryManager.BarDelaySeconds + (InventoryManager.BarFillSeconds / 2));
        Assert.InRange(scene.Inventory.newWeaponFB.fillAmount, 0.45f, 0.55f);
        Assert.False(scene.Inventory.weaponUpgradePercentage!.GameObject.ActiveSelf);
        // The extra 0.05 seconds carry the tween safely past its last frame.
        game.Host.AdvanceSeconds(InventoryManager.BarFillSeconds / 2 + 0.05);
        Assert.Equal(0.6f, scene.Inventory.newWeaponFB.fillAmount, 3);
        Assert.Equal("60%", scene.Inventory.weaponUpgradePercentage.text);
    }

    [Fact]
    public void Bullet_types_are_reached_every_fourth_win_until_the_last_and_a_win_reaching_both_shows_both_panels()
    {
        // Four bullet types leave three to reach, since type 0 is owned from the start. They fall
        // on wins 4, 8 and 12, and wins 16 and 20 find none left.
        var scene = new InventoryFixture(game, weapons: 5, bullets: 4);
        var bulletWins = new List<int>();
        for (int win = 1; win <= 20; win++)
        {
            // Read before the win, so a rise of the index shows that this very win reached a type;
            // the announcing panel must be open in exactly those cases.
            int before = scene.StoredInt("BulletIndex");
            scene.Win(win);
            if (scene.StoredInt("BulletIndex") > before) bulletWins.Add(win);
            Assert.Equal(scene.StoredInt("BulletIndex") > before, scene.Inventory.BulletUnlockedPanel!.ActiveSelf);
        }

        Assert.Equal([4, 8, 12], bulletWins);
        Assert.Equal(["AdLocked", "AdLocked", "AdLocked"], new[] { "Bullet1", "Bullet2", "Bullet3" }.Select(scene.Stored));
        Assert.Equal(["Bullets:Unlocked:Bullet1", "Bullets:Unlocked:Bullet2", "Bullets:Unlocked:Bullet3"],
            game.DesignEvents().Where(e => e.StartsWith("Bullets:", StringComparison.Ordinal)));
        // The 20th win reached weapon 4 and no bullet type (none left); the 8th reached a bullet type only.
        Assert.Equal(4, scene.StoredInt("WeaponIndex"));

        // Both at once: the weapon's 20th-win fifth reach and a bullet type left to reach.
        using var fresh = new GameTestHost();
        var both = new InventoryFixture(fresh);
        // 80 percent plus one step of 20 fills the bar, and 20 is divisible by both 4 and 5, so
        // one win reaches weapon 1 and bullet 1 together. A separate host is needed because the
        // first one has used up its bullet types.
        fresh.Runtime.Prefs.SetInt("NewWeaponUpgrade", 80);
        both.Win(20);
        Assert.True(both.Inventory.weaponUnlockedPanel!.ActiveSelf);
        Assert.True(both.Inventory.BulletUnlockedPanel!.ActiveSelf);
        Assert.False(both.Manager.CompletePanel!.ActiveSelf);
        // The win screen's event belongs to its appearance, so it may not be sent while the
        // announcing panels hold the screen back.
        Assert.DoesNotContain(fresh.DesignEvents(), e => e.StartsWith("LevelCompletePopup:", StringComparison.Ordinal));
        // Child 1 of each list belongs to the item just reached.
        Assert.True(both.Inventory.weaponsToBeUnlocked!.Transform.GetChild(1).GameObject.ActiveSelf);
        Assert.True(both.Inventory.bulletsToBeUnlocked!.Transform.GetChild(1).GameObject.ActiveSelf);

        // Closing one panel leaves the other up; the win screen shows once both are closed.
        both.Inventory.CloseWeaponUnlocked();
        Assert.False(both.Manager.CompletePanel.ActiveSelf);
        both.Inventory.CloseBulletUnlocked();
        Assert.True(both.Manager.CompletePanel.ActiveSelf);
    }

    // A calendar day can give an item before progress reaches it: the reach then keeps it owned and offers nothing.
    [Theory]
    [InlineData("Weapon1", 5, 80)]
    [InlineData("Bullet1", 4, 0)]
    public void An_item_already_owned_when_progress_reaches_it_stays_owned_and_is_not_announced(string key, int win, int progress)
    {
        var scene = new InventoryFixture(game);
        // For the weapon, 80 plus 20 fills the bar on the fifth win; the bullet needs no progress,
        // just the fourth win.
        game.Runtime.Prefs.SetInt("NewWeaponUpgrade", progress);
        game.Runtime.Prefs.SetString(key, "Unlocked");

        scene.Win(win);

        Assert.Equal("Unlocked", scene.Stored(key));
        // The index moves on although nothing is announced; otherwise the same owned item would be
        // reached again and block those after it.
        Assert.Equal(1, scene.StoredInt(key.StartsWith('W') ? "WeaponIndex" : "BulletIndex"));
        Assert.False(scene.Inventory.weaponUnlockedPanel!.ActiveSelf);
        Assert.False(scene.Inventory.BulletUnlockedPanel!.ActiveSelf);
        Assert.True(scene.Manager.CompletePanel!.ActiveSelf);
    }

    [Fact]
    public void Once_every_weapon_is_reached_a_win_leaves_the_bar_and_the_progress_alone()
    {
        var scene = new InventoryFixture(game, weapons: 3);
        // Index 2 is the last of three weapons. Win 5 would be a weapon win, but there is no next
        // weapon to fill the bar for, and as it is no fourth win either, the win screen opens
        // without an announcement.
        game.Runtime.Prefs.SetInt("WeaponIndex", 2);
        game.Runtime.Prefs.SetInt("NewWeaponUpgrade", 40);

        scene.Win(5);

        Assert.Equal((40, 2), (scene.StoredInt("NewWeaponUpgrade"), scene.StoredInt("WeaponIndex")));
        Assert.False(scene.Inventory.weaponUpgradePercentage!.GameObject.ActiveSelf);
        Assert.True(scene.Manager.CompletePanel!.ActiveSelf);
    }

    // The stored state of weapon 2, then the select button's label, whether it shows and takes presses, whether the
    // unlock button shows, and what the model's two parts are drawn in.
    public static TheoryData<string?, string, bool, bool, bool, string> WeaponLooks => new()
    {
        { "Unlocked", "SELECT", true, true, false, "own" },
        { "AdLocked", "", false, false, true, "grey" },
        { null, "LOCKED", true, false, false, "locked" },
        { "Bought", "LOCKED", true, false, false, "locked" },
    };

    /// <summary>
    /// Bought is a state the inventory does not know; it must look locked, the same as a weapon
    /// with no stored state.
    /// </summary>
    [Theory, MemberData(nameof(WeaponLooks))]
    public void The_showcase_shows_a_weapon_in_the_look_of_its_state(string? state, string label, bool selectShown, bool selectable, bool unlockShown, string look)
    {
        var scene = new InventoryFixture(game);
        if (state is not null) game.Runtime.Prefs.SetString("Weapon2", state);
        InventoryManager inventory = scene.Inventory;
        // The screen opens on the weapon in tempWeapon, so it is set before the call.
        inventory.tempWeapon = 2;
        inventory.OpenWeaponSelection();

        GameObject select = inventory.SelectedWeaponButton!;
        Assert.Equal(selectShown, select.ActiveSelf);
        // For an ad-locked weapon the select button is hidden and its label is left unchecked; the
        // empty label in the table is a filler.
        if (selectShown) Assert.Equal((label, selectable), (select.GetComponentInChildren<Text>()!.text, select.GetComponent<Button>()!.interactable));
        Assert.Equal(unlockShown, inventory.UnlockWeaponButton!.ActiveSelf);
        Material?[] parts = [.. scene.WeaponParts(2).Select(r => r.Material)];
        switch (look)
        {
            case "own":
                Assert.Equal([InventoryFixture.Metal, InventoryFixture.Wood], parts);
                break;
            case "grey":
                // The colours are compared and not the references, because the greyed parts must
                // be drawn in copies that keep the colour and carry the tint.
                Assert.Equal([InventoryFixture.Metal.color, InventoryFixture.Wood.color], parts.Select(m => m!.color));
                Assert.All(parts, m => Assert.Equal(InventoryManager.AdLockedTint, m!.tint));
                // The shared materials, also drawn in play, keep their own tint.
                Assert.Equal(Color.White, InventoryFixture.Metal.tint);
                break;
            default:
                // Here the reference itself is checked: locked parts share the one locked
                // material.
                Assert.All(parts, m => Assert.Same(inventory.lockedWeaponMaterial, m));
                Assert.True(game.LogLines.Contains(LogLevel.Info, "Came here in locked tab"));
                break;
        }
        // The screen draws over a plain colour, without the menu; closing brings both back.
        Assert.False(scene.Manager.MainMenuPanel!.ActiveSelf);
        Camera ui = scene.Manager.UICamera!;
        Assert.Equal((true, CameraClearFlags.SolidColor), (ui.enabled, ui.ClearFlags));
        inventory.CloseSelection();
        // Closing has to restore the Depth clearing as well as the enabled flag; with SolidColor
        // left on, the camera would paint over the scene the next time it was enabled.
        Assert.Equal((false, CameraClearFlags.Depth), (ui.enabled, ui.ClearFlags));
        Assert.True(scene.Manager.MainMenuPanel.ActiveSelf);
        Assert.False(inventory.weaponSelectionPanel!.ActiveSelf);
        Assert.False(inventory.weaponContainer!.ActiveSelf);
    }

    [Fact]
    public void A_weapon_unlocked_later_gets_its_own_materials_back()
    {
        var scene = new InventoryFixture(game);
        InventoryManager inventory = scene.Inventory;
        // The model passes through the locked material and a greyed copy before it is owned. The
        // inventory must therefore remember the materials from before the first change; taking
        // them from the parts at each call would bring back the locked or greyed ones.
        inventory.CheckWeaponStatus(1);
        game.Runtime.Prefs.SetString("Weapon1", "AdLocked");
        inventory.CheckWeaponStatus(1);
        game.Runtime.Prefs.SetString("Weapon1", "Unlocked");
        inventory.CheckWeaponStatus(1);

        Assert.Equal([InventoryFixture.Metal, InventoryFixture.Wood], scene.WeaponParts(1).Select(r => r.Material));
    }

    [Fact]
    public void The_showcase_slides_one_weapon_per_press_in_game_time_and_ignores_presses_while_sliding_and_past_its_ends()
    {
        var scene = new InventoryFixture(game, weapons: 3);
        InventoryManager inventory = scene.Inventory;
        Transform showcase = inventory.weaponContainer!.Transform;
        inventory.OpenWeaponSelection();

        // Weapon 0 is the first, so a step back is ignored and must not leave the sliding flag
        // set.
        inventory.SwitchWeapon(false);
        Assert.Equal((0, false), (inventory.tempWeapon, inventory.isSwitchingWeapon));

        inventory.SwitchWeapon(true);
        // The second press falls into the running slide and is dropped, so the index goes to 1 and
        // not to 2.
        inventory.SwitchWeapon(true);
        Assert.Equal((1, true), (inventory.tempWeapon, inventory.isSwitchingWeapon));
        game.Host.AdvanceSeconds(InventoryManager.SlideSeconds / 2);
        // The slide goes from 0 to -2, so halfway in time the showcase must be strictly between
        // the ends; the wide range leaves room for any easing.
        Assert.InRange(showcase.LocalPosition.X, -1.9f, -0.1f);
        game.Host.AdvanceSeconds(InventoryManager.SlideSeconds / 2 + 0.05);
        Assert.Equal((-2f, false), (showcase.LocalPosition.X, inventory.isSwitchingWeapon));

        // Paused, a slide does not move: it runs on game time.
        game.Runtime.Time.TimeScale = 0f;
        // The index changes and the flag is set at the press, while the position waits for game
        // time to run again.
        inventory.SwitchWeapon(true);
        game.Host.AdvanceSeconds(1);
        Assert.Equal((-2f, true), (showcase.LocalPosition.X, inventory.isSwitchingWeapon));
        game.Runtime.Time.TimeScale = 1f;
        game.Host.AdvanceSeconds(InventoryManager.SlideSeconds + 0.05);
        Assert.Equal((2, -4f), (inventory.tempWeapon, showcase.LocalPosition.X));

        // Weapon 2 is the last of three, so this press is ignored like the one before the first.
        inventory.SwitchWeapon(true);
        Assert.Equal((2, false), (inventory.tempWeapon, inventory.isSwitchingWeapon));
        inventory.SwitchWeapon(false);
        game.Host.AdvanceSeconds(InventoryManager.SlideSeconds + 0.05);
        Assert.Equal((1, -2f), (inventory.tempWeapon, showcase.LocalPosition.X));
        // Six presses were made and three dropped, at the start, during a slide and at the end.
        // The log must hold just the three accepted ones, two forward and one back.
        Assert.Equal(3, game.LogLines.Lines.Count(l => l.Line.EndsWith("ClickedNext", StringComparison.Ordinal)) + game.LogLines.Lines.Count(l => l.Line.EndsWith("ClickedPrevious", StringComparison.Ordinal)));
    }

    [Fact]
    public void Select_stores_the_weapon_on_show_and_keeps_the_level_s_enemy_count()
    {
        var scene = new InventoryFixture(game);
        game.Runtime.Prefs.SetString("Weapon3", "Unlocked");
        // A value the test can recognise: choosing a weapon may not recount or clear the enemies
        // of the level.
        scene.Manager.totalEnemies = 4;
        scene.Inventory.tempWeapon = 3;

        scene.Inventory.SetWeapon();

        Assert.Equal(3, scene.StoredInt("CurrentWeapon"));
        Assert.Equal(4, scene.Manager.totalEnemies);
    }

    [Fact]
    public void The_bullet_grid_frames_and_previews_the_stored_choice_and_dims_the_ad_locked_icons()
    {
        var scene = new InventoryFixture(game, bullets: 4);
        // The four types cover the cases: 0 owned but not chosen, 1 owned and chosen, 2 ad-locked,
        // and 3 with no stored state.
        game.Runtime.Prefs.SetString("Bullet1", "Unlocked");
        game.Runtime.Prefs.SetString("Bullet2", "AdLocked");
        game.Runtime.Prefs.SetInt("CurrentBullet", 1);
        InventoryManager inventory = scene.Inventory;

        inventory.OpenBulletSelection();

        Assert.Equal([false, true, false, false], Enumerable.Range(0, 4).Select(k => scene.Framed(k)));
        Assert.Equal([false, true, false, false], Enumerable.Range(0, 4).Select(k => inventory.BulletsContainer!.Transform.GetChild(k).GameObject.ActiveSelf));
        Assert.True(inventory.BulletSelectionPanel!.ActiveSelf);
        Assert.True(inventory.BulletsContainer!.ActiveSelf);
        Assert.Equal(new Color(1f, 0.8f, 0.2f), scene.Icon(1).color);
        // The tint is multiplied into the layout's colour, so the icon darkens but keeps its hue.
        Assert.Equal(new Color(1f, 0.8f, 0.2f) * InventoryManager.AdLockedTint, scene.Icon(2).color);
        // A reached type's icon shows its picture; a locked one keeps the layout's (a lock).
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(k => ReferenceEquals(scene.Icon(k).picture, inventory.BulletSprites[k])));
        // The unlock button follows the last bullet type of the grid, a locked one.
        Assert.False(inventory.UnlockBulletButton!.ActiveSelf);
    }

    [Fact]
    public void Tapping_an_unlocked_bullet_selects_it_at_once_and_an_ad_locked_one_offers_its_unlock_and_keeps_the_choice()
    {
        var scene = new InventoryFixture(game, bullets: 4);
        game.Runtime.Prefs.SetString("Bullet1", "Unlocked");
        game.Runtime.Prefs.SetString("Bullet2", "AdLocked");
        InventoryManager inventory = scene.Inventory;
        inventory.OpenBulletSelection();

        // An owned type needs no confirming press: the tap itself stores the choice.
        inventory.CheckBulletStatus(1);
        Assert.Equal((1, false), (scene.StoredInt("CurrentBullet"), inventory.UnlockBulletButton!.ActiveSelf));

        inventory.CheckBulletStatus(2);
        // The frame and the stored choice part here. The frame follows the tap to type 2, while
        // CurrentBullet stays at 1 because the type is not owned yet.
        Assert.Equal((1, true), (scene.StoredInt("CurrentBullet"), inventory.UnlockBulletButton.ActiveSelf));
        Assert.Equal([false, false, true, false], Enumerable.Range(0, 4).Select(k => scene.Framed(k)));
        Assert.Equal(InventoryManager.AdLockedTint, inventory.BulletsContainer!.Transform.GetChild(2).GetComponent<MeshRenderer>()!.Material!.tint);

        inventory.CheckBulletStatus(3);
        // A type not yet reached is neither stored nor offered for an advertisement, and its
        // preview takes the locked material.
        Assert.Equal((1, false), (scene.StoredInt("CurrentBullet"), inventory.UnlockBulletButton.ActiveSelf));
        Assert.Same(inventory.lockedBulletMaterial, inventory.BulletsContainer.Transform.GetChild(3).GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void An_advertisement_paid_on_a_selection_screen_unlocks_the_item_on_show_for_good_and_refreshes_the_screen()
    {
        var scene = new InventoryFixture(game);
        game.Runtime.Prefs.SetInt("WeaponIndex", 2);
        game.Runtime.Prefs.SetString("Weapon2", "AdLocked");
        game.Runtime.Prefs.SetInt("BulletIndex", 1);
        game.Runtime.Prefs.SetString("Bullet1", "AdLocked");
        InventoryManager inventory = scene.Inventory;

        inventory.tempWeapon = 2;
        inventory.OpenWeaponSelection();
        // Asking and paying are two steps: the request notes the weapon number in the GameManager,
        // and the reward raised afterwards unlocks the noted one.
        inventory.UnlockAdWeapon();
        Assert.Equal(2, scene.Manager.weaponToUnlock);
        AdsManager.RaiseReward(RewardsType.SelectiveWeapon);
        Assert.Equal("Unlocked", scene.Stored("Weapon2"));
        Assert.True(inventory.SelectedWeaponButton!.ActiveSelf);
        Assert.False(inventory.UnlockWeaponButton!.ActiveSelf);
        // Asking again for an unlocked item asks nothing.
        inventory.UnlockAdWeapon();

        inventory.CloseSelection();
        inventory.OpenBulletSelection();
        // The tap puts bullet 1 on show, and the request that follows is for the item on show.
        inventory.CheckBulletStatus(1);
        inventory.UnlockAdBullet();
        Assert.Equal(1, scene.Manager.bulletToUnlock);
        AdsManager.RaiseReward(RewardsType.SelectiveBullet);
        // Paying for a bullet also selects it, so CurrentBullet moves from 0 to 1 without another
        // tap.
        Assert.Equal(("Unlocked", 1), (scene.Stored("Bullet1"), scene.StoredInt("CurrentBullet")));
        inventory.UnlockAdBullet();

        // Event names count items from 1, preference keys from 0: Weapon2 in the store is Weapon3
        // here. Each item was asked for twice, and the request made once it was owned must leave
        // no event.
        Assert.Equal(["Weapon:AdClicked:Weapon3", "Bullets:AdClicked:Bullet2"], game.DesignEvents().Where(e => e.Contains(":AdClicked:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(RewardsType.Weapon, "Weapon1")]
    [InlineData(RewardsType.Bullet, "Bullet1")]
    public void An_advertisement_paid_on_an_announcing_panel_unlocks_the_item_just_reached(RewardsType reward, string key)
    {
        var scene = new InventoryFixture(game);
        game.Runtime.Prefs.SetInt("NewWeaponUpgrade", 80);
        // One win reaches weapon 1 and bullet 1 at once, so both rows of data can use the same
        // setup and differ in the reward raised.
        scene.Win(20);
        Assert.Equal("AdLocked", scene.Stored(key));

        AdsManager.RaiseReward(reward);

        Assert.Equal("Unlocked", scene.Stored(key));
        // One more win, divisible by neither 4 nor 5, must not write AdLocked over the item that
        // was paid for.
        scene.Win(21);
        Assert.Equal("Unlocked", scene.Stored(key));
    }

    // A stored value outside what the inventory ships or can reach: the key, the value, its step, what the line says.
    [Theory]
    [InlineData("NewWeaponUpgrade", 500, 20, "above the 180 percent")]
    [InlineData("NewWeaponUpgrade", -5, 20, "below 0")]
    [InlineData("WeaponIndex", 9, 20, "outside the 5 weapons")]
    public void A_bad_stored_progress_is_reported_by_key_and_the_cadence_starts_again_from_nothing(string key, int value, int step, string problem)
    {
        var scene = new InventoryFixture(game, step: step);
        game.Runtime.Prefs.SetInt(key, value);

        // The bad value is dropped before the step is added, so the first win leads to 20 percent;
        // 500 plus 20 or -5 plus 20 would show up in both the label and the store.
        scene.Win(1);

        // The line must name the key and the value it held, so the entry can be found from the log
        // alone.
        Assert.True(game.LogLines.Contains(LogLevel.Error, $"\"{key}\" holds {value}, {problem}"));
        Assert.Equal(("20%", 20), (scene.Inventory.weaponUpgradePercentage!.text, scene.StoredInt("NewWeaponUpgrade")));
    }

    [Fact]
    public void Progress_past_a_full_bar_waiting_for_a_fifth_win_is_kept()
    {
        var scene = new InventoryFixture(game, step: 30);
        // Above 100 but still a legal value: with step 30 the bar is full on a fourth win and
        // waits for the fifth. Win 4 takes it to 150, which must neither be cut to 100 nor
        // reported as an error.
        game.Runtime.Prefs.SetInt("NewWeaponUpgrade", 120);

        scene.Win(4);

        Assert.Equal(150, scene.StoredInt("NewWeaponUpgrade"));
        Assert.DoesNotContain(game.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_stored_bullet_choice_the_grid_lacks_is_reported_and_the_first_type_is_framed()
    {
        var scene = new InventoryFixture(game, bullets: 3);
        // Three buttons allow 0 to 2. Opening the screen falls back to type 0, which is owned, and
        // writes that into the store in place of 7.
        game.Runtime.Prefs.SetInt("CurrentBullet", 7);

        scene.Inventory.OpenBulletSelection();

        Assert.True(game.LogLines.Contains(LogLevel.Error, "\"CurrentBullet\" holds 7, outside the 3 bullet buttons"));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(k => scene.Framed(k)));
        Assert.Equal(0, scene.StoredInt("CurrentBullet"));
    }
}
