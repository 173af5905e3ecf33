using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The weapon and bullet selection screens and the unlock cadence.</summary>
/// <remarks>
/// An item is locked (no key), reached by progress ("AdLocked") or usable ("Unlocked"); a rewarded advertisement turns a
/// reached item usable. The weapon screen is a 3D showcase that slides by <see cref="offsetValue"/> per weapon in game
/// time; the bullet screen is a grid of buttons with a 3D preview. While either is open the interface camera clears to
/// its colour and draws the showcase alone; closed, it clears depth only and draws nothing of it.
/// </remarks>
public sealed partial class InventoryManager : Behaviour
{
    public const string SelectLabel = "SELECT";
    public const string LockedLabel = "LOCKED";
    public const float SlideSeconds = 0.5f;

    public int totalWeapons;
    public Picture?[] weaponBGSprites = [];
    public Picture?[] WeaponSprites = [];
    public Text? weaponUpgradePercentage;
    public Image? newWeaponBG;
    public Image? newWeaponFB;
    public GameObject? weaponUnlockedPanel;
    public GameObject? weaponsToBeUnlocked;
    public int currentWeaponPercentage;
    public int upgradeWeaponPercentage = 20;
    public GameObject? weaponSelectionPanel;
    public bool isSwitchingWeapon;
    public GameObject? UnlockWeaponButton;
    public GameObject? SelectedWeaponButton;
    public int offsetValue = 2;
    public int tempWeapon;
    public GameObject? weaponContainer;
    public Material?[] weaponMaterials = [];
    public Material? lockedWeaponMaterial;
    public Camera? UICamera;
    public int totalBullets;
    public Picture?[] BulletSprites = [];
    public GameObject? BulletUnlockedPanel;
    public GameObject? bulletsToBeUnlocked;
    public int tempBullet;
    public GameObject? BulletSelectionPanel;
    public GameObject? UnlockBulletButton;
    public GameObject? BulletSelectionButtons;
    public GameObject? BulletsContainer;
    public Material?[] BulletMaterials = [];
    public Material? lockedBulletMaterial;

    /// <summary>The weapon screen's name and figures of the weapon on show, from the rig's weapon of that number.</summary>
    public Text? weaponNameLabel;
    public Text? weaponStatsLabel;

    /// <summary>Shown while the weapon on show is the one the player holds.</summary>
    public GameObject? equippedMark;

    /// <summary>The bullet screen's name of the type on show, by type.</summary>
    public string[] bulletNames = [];
    public Text? bulletNameLabel;

    /// <summary>What an ad-locked item's materials and icons are multiplied by.</summary>
    public static Color AdLockedTint => new(0.45f, 0.45f, 0.45f);

    // Each renderer's own material, for items without an entry in the designer's list; and the grey copy of each
    // material an ad-locked item has shown, made once so that materials shared with the play stay untouched.
    private readonly Dictionary<Renderer, Material?> ownMaterials = [];
    private readonly Dictionary<Material, Material> greyMaterials = [];
    private readonly Dictionary<Image, Color> iconColors = [];
    private readonly List<Renderer> rendererQuery = [];
    private readonly Action slideEnded;

    public InventoryManager() => slideEnded = () => isSwitchingWeapon = false;

    private static GAManager Analytics => GAManager.Instance;

    private static GameManager? Game => GameManager.instance;

    /// <summary>The number of weapons: the length of <see cref="WeaponSprites"/>.</summary>
    public int WeaponCount => WeaponSprites.Length;

    /// <summary>The number of bullet types: the length of <see cref="BulletSprites"/>.</summary>
    public int BulletCount => BulletSprites.Length;

    /// <summary>The main menu's WEAPONS button: the showcase at the weapon last shown.</summary>
    public void OpenWeaponSelection()
    {
        Game?.MainMenuPanel?.SetActive(false);
        ShowOverScene(true);
        weaponContainer?.SetActive(true);
        CheckWeaponStatus(tempWeapon);
        weaponSelectionPanel?.SetActive(true);
    }

    /// <summary>The showcase's arrows: one weapon on or back, ignored during a slide and beyond either end.</summary>
    public void SwitchWeapon(bool next)
    {
        if (isSwitchingWeapon || weaponContainer is null) return;
        int step;
        if (next)
        {
            if (tempWeapon >= weaponContainer.Transform.ChildCount - 1) return;
            Log.Info("ClickedNext");
            step = 1;
        }
        else
        {
            if (tempWeapon <= 0) return;
            Log.Info("ClickedPrevious");
            step = -1;
        }
        isSwitchingWeapon = true;
        tempWeapon += step;
        CheckWeaponStatus(tempWeapon);
        Transform showcase = weaponContainer.Transform;
        Tween.MoveLocalX(showcase, showcase.LocalPosition.X - (step * offsetValue), SlideSeconds).OnComplete(slideEnded);
    }

    /// <summary>Shows weapon <paramref name="weapon"/> on the showcase in its state's look, with its button.</summary>
    public void CheckWeaponStatus(int weapon)
    {
        string state = WeaponState(weapon);
        Material? own = weapon >= 0 && weapon < weaponMaterials.Length ? weaponMaterials[weapon] : null;
        List<Renderer> renderers = WeaponRenderers(weapon);
        Button? select = SelectedWeaponButton?.GetComponent<Button>();
        ShowWeaponFacts(weapon, state == SavedKeys.Unlocked);
        switch (state)
        {
            case SavedKeys.Unlocked:
                Paint(renderers, own, grey: false);
                UnlockWeaponButton?.SetActive(false);
                SetLabel(SelectedWeaponButton, SelectLabel);
                if (select is not null) select.interactable = true;
                SelectedWeaponButton?.SetActive(true);
                break;
            case SavedKeys.AdLocked:
                Paint(renderers, own, grey: true);
                SelectedWeaponButton?.SetActive(false);
                UnlockWeaponButton?.SetActive(true);
                break;
            default:
                PaintLocked(renderers, lockedWeaponMaterial);
                SetLabel(SelectedWeaponButton, LockedLabel);
                if (select is not null) select.interactable = false;
                SelectedWeaponButton?.SetActive(true);
                UnlockWeaponButton?.SetActive(false);
                break;
        }
    }

    /// <summary>The select button: the weapon on show becomes the player's; the screen stays open.</summary>
    public void SetWeapon()
    {
        Prefs.SetInt(SavedKeys.CurrentWeapon.Name, tempWeapon);
        if (Game is not { } game) return;
        game.playerController?.RefreshWeapon();
        game.SetEnemyCameras();
        ShowWeaponFacts(tempWeapon, WeaponState(tempWeapon) == SavedKeys.Unlocked);
    }

    /// <summary>The weapon screen's unlock button: an advertisement for the weapon on show, unless it is usable already.</summary>
    public void UnlockAdWeapon()
    {
        if (WeaponState(tempWeapon) == SavedKeys.Unlocked) return;
        Log.Info($"Value: {tempWeapon}");
        if (Game is { } game) game.weaponToUnlock = tempWeapon;
        AskReward(RewardsType.SelectiveWeapon);
        Analytics.LogDesignEvent("Weapon:AdClicked:Weapon" + (SavedKeys.WeaponIndex.Read(Runtime) + 1));
    }

    /// <summary>Either screen's back button: the menu again, with the scene behind it.</summary>
    public void CloseSelection()
    {
        if (weaponSelectionPanel is { ActiveSelf: true }) weaponSelectionPanel.SetActive(false);
        if (BulletSelectionPanel is { ActiveSelf: true }) BulletSelectionPanel.SetActive(false);
        weaponContainer?.SetActive(false);
        BulletsContainer?.SetActive(false);
        Game?.MainMenuPanel?.SetActive(true);
        ShowOverScene(false);
    }

    /// <summary>Weapon 0 is usable from the first launch.</summary>
    public void InitializeBaseWeapon() => Prefs.SetString(SavedKeys.Weapon.Key(0), SavedKeys.Unlocked);

    /// <summary>The stored state of weapon <paramref name="weapon"/>: "Unlocked", "AdLocked" or "" (locked).</summary>
    public string WeaponState(int weapon) => SavedKeys.Weapon.Read(Runtime, SavedKeys.Weapon.Key(weapon));

    public string BulletState(int bullet) => SavedKeys.Bullet.Read(Runtime, SavedKeys.Bullet.Key(bullet));

    private void ShowWeaponFacts(int weapon, bool usable)
    {
        List<FPS_Weapon>? rig = Game?.playerController?.playerWeapons;
        FPS_Weapon? held = rig is not null && weapon >= 0 && weapon < rig.Count ? rig[weapon] : null;
        if (weaponNameLabel is not null) weaponNameLabel.text = held?.weaponName ?? "";
        if (weaponStatsLabel is not null)
            weaponStatsLabel.text = held is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{held.fireRate:0.#} SHOTS/S   MAGAZINE {held.ammo}");
        equippedMark?.SetActive(usable && weapon == SavedKeys.CurrentWeapon.Read(Runtime, items: rig is null ? null : new SavedItems(rig.Count, "weapons of the rig")));
    }

    // The interface camera draws the showcase over a plain colour while a screen is open; closed, it draws nothing.
    private void ShowOverScene(bool open)
    {
        if (Game?.UICamera is not { } camera) return;
        camera.ClearFlags = open ? CameraClearFlags.SolidColor : CameraClearFlags.Depth;
        camera.enabled = open;
    }

    // The renderers of weapon w's model: those under the first child of showcase child w.
    private List<Renderer> WeaponRenderers(int weapon)
    {
        rendererQuery.Clear();
        if (weaponContainer is null || weapon < 0 || weapon >= weaponContainer.Transform.ChildCount) return rendererQuery;
        Transform slot = weaponContainer.Transform.GetChild(weapon);
        if (slot.ChildCount > 0) slot.GetChild(0).GameObject.GetComponentsInChildren(rendererQuery, includeInactive: true);
        return rendererQuery;
    }

    // The item's material, or each renderer's own where the designer's list has none for it; grey for an ad-locked item.
    private void Paint(List<Renderer> renderers, Material? material, bool grey)
    {
        foreach (Renderer renderer in renderers)
        {
            Material? look = material ?? Remember(renderer);
            renderer.Material = grey && look is not null ? Grey(look) : look;
        }
    }

    private void PaintLocked(List<Renderer> renderers, Material? locked)
    {
        Log.Info("Came here in locked tab");
        foreach (Renderer renderer in renderers)
        {
            Log.Info($"Name: {renderer.GameObject.Name}");
            Remember(renderer);
            renderer.Material = locked;
        }
    }

    private Material? Remember(Renderer renderer)
    {
        if (!ownMaterials.TryGetValue(renderer, out Material? own))
        {
            own = renderer.Material;
            ownMaterials[renderer] = own;
        }
        return own;
    }

    private Material Grey(Material material)
    {
        if (greyMaterials.TryGetValue(material, out Material? grey)) return grey;
        grey = new Material
        {
            color = material.color, tint = material.tint * AdLockedTint, emission = material.emission * AdLockedTint,
            unlit = material.unlit, transparent = material.transparent,
        };
        greyMaterials[material] = grey;
        return grey;
    }

    private void AskReward(RewardsType reward)
    {
        if (AdsManager.Instance is { } ads) ads.ShowRewardedAd(reward);
        else Log.Warning($"No advertising manager is running: the {reward} reward cannot be offered.");
    }

    private static void SetLabel(GameObject? button, string label)
    {
        if (button?.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.text = label;
    }
}
