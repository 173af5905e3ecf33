using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Tweening;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

// The unlock cadence after a win (the won level is already counted in "GameLevel"): every win fills the bar toward
// the next weapon by upgradeWeaponPercentage, and a full bar reaches it on a multiple of 5 won levels; every 4th won
// level reaches the next bullet type. A reached item is announced on its panel, which hides the win screen.
public sealed partial class InventoryManager
{
    /// <summary>Wins on which a full bar reaches its weapon: the stored progress waits for a multiple of this.</summary>
    public const int WinsPerWeapon = 5;

    /// <summary>Every this many won levels reach the next bullet type.</summary>
    public const int WinsPerBullet = 4;

    public const float BarDelaySeconds = 0.5f;
    public const float BarFillSeconds = 1f;

    private static readonly NumberedTexts WeaponUnlockEvents = NumberedTexts.Between("Weapons:Unlocked:Weapon");
    private static readonly NumberedTexts BulletUnlockEvents = NumberedTexts.Between("Bullets:Unlocked:Bullet");
    private static readonly NumberedTexts Percentages = new(n => n.ToString(CultureInfo.InvariantCulture) + "%", limit: 1024);

    private Action? barFilled;
    private Action<float>? setBarFill;

    // A win may reach the next weapon or bullet type and shows the bar's percentage: the events, keys, percentages and
    // the bar's tween calls are all made as the scene starts.
    protected override void Start()
    {
        setBarFill = SetBarFill;
        barFilled = ShowPercentage;
        for (int n = 0; n < WeaponCount; n++)
        {
            WeaponUnlockEvents.Of(n);
            SavedKeys.Weapon.Key(n);
        }
        for (int n = 0; n < BulletCount; n++)
        {
            BulletUnlockEvents.Of(n);
            SavedKeys.Bullet.Key(n);
        }
        for (int n = 0; n <= ProgressRange.Count; n++) Percentages.Of(n);
    }

    /// <summary>The highest progress a store can hold: a full bar waits up to four wins for a multiple of five, each
    /// adding a step.</summary>
    public SavedItems ProgressRange => new(100 + ((WinsPerWeapon - 1) * Math.Max(0, upgradeWeaponPercentage)), "percent a bar waiting for its weapon can reach");

    /// <summary>Fills the win screen's bar toward the next weapon, and reaches it when the bar is full on a fifth win.</summary>
    public void CheckWeaponUnlock()
    {
        int reached = SavedKeys.WeaponIndex.Read(Runtime, items: new SavedItems(Math.Max(1, WeaponCount), "weapons of InventoryManager.WeaponSprites"));
        if (reached >= WeaponCount - 1) return;
        int next = reached + 1;
        currentWeaponPercentage = SavedKeys.NewWeaponUpgrade.Read(Runtime, items: ProgressRange);
        if (newWeaponBG is not null && next < weaponBGSprites.Length) newWeaponBG.picture = weaponBGSprites[next];
        if (newWeaponFB is not null)
        {
            newWeaponFB.picture = WeaponSprites[next];
            newWeaponFB.fillAmount = Math.Clamp(currentWeaponPercentage / 100f, 0f, 1f);
        }
        currentWeaponPercentage += upgradeWeaponPercentage;
        // Run by this component rather than by the bar: the bar's screen may wait hidden behind an announcing panel,
        // and a tween of a hidden object ends at once.
        if (newWeaponFB is not null)
            Tween.Float(this, newWeaponFB.fillAmount, Math.Clamp(currentWeaponPercentage / 100f, 0f, 1f), BarFillSeconds, setBarFill ??= SetBarFill)
                .SetDelay(BarDelaySeconds).SetUpdate(realTime: true).OnComplete(barFilled ??= ShowPercentage);
        if (currentWeaponPercentage < 100 || LevelCatalog.GameLevel(Runtime) % WinsPerWeapon != 0)
        {
            Prefs.SetInt(SavedKeys.NewWeaponUpgrade.Name, Counters.Add(SavedKeys.NewWeaponUpgrade.Read(Runtime, items: ProgressRange), upgradeWeaponPercentage));
            return;
        }
        Analytics.LogDesignEvent(WeaponUnlockEvents.Of(next));
        Prefs.SetInt(SavedKeys.WeaponIndex.Name, next);
        Prefs.SetInt(SavedKeys.NewWeaponUpgrade.Name, 0);
        // A weapon the player already owns (a calendar day gave it) stays owned, and is not offered again.
        if (!Reach(SavedKeys.Weapon.Key(next))) return;
        if (Game is { } game) game.completeDelayed = true;
        ShowChild(weaponsToBeUnlocked, next);
        weaponUnlockedPanel?.SetActive(true);
    }

    /// <summary>Reaches the next bullet type on every fourth won level, while any is left.</summary>
    public void CheckBulletUnlock()
    {
        if (LevelCatalog.GameLevel(Runtime) % WinsPerBullet != 0) return;
        int reached = SavedKeys.BulletIndex.Read(Runtime, items: new SavedItems(Math.Max(1, BulletCount), "bullet types of InventoryManager.BulletSprites"));
        if (reached >= BulletCount - 1) return;
        int next = reached + 1;
        Analytics.LogDesignEvent(BulletUnlockEvents.Of(next));
        Prefs.SetInt(SavedKeys.BulletIndex.Name, next);
        if (!Reach(SavedKeys.Bullet.Key(next))) return;
        if (Game is { } game) game.completeDelayed = true;
        ShowChild(bulletsToBeUnlocked, next);
        BulletUnlockedPanel?.SetActive(true);
    }

    /// <summary>Marks a reached item as waiting for its advertisement, unless it is already owned.</summary>
    /// <returns>True when it is to be announced.</returns>
    private bool Reach(string key)
    {
        if (Prefs.GetString(key) == SavedKeys.Unlocked) return false;
        Prefs.SetString(key, SavedKeys.AdLocked);
        return true;
    }

    /// <summary>The weapon panel's collect and skip buttons close it; the win screen shows once no panel is left.</summary>
    public void CloseWeaponUnlocked() => CloseAnnouncement(weaponUnlockedPanel);

    public void CloseBulletUnlocked() => CloseAnnouncement(BulletUnlockedPanel);

    private void CloseAnnouncement(GameObject? panel)
    {
        panel?.SetActive(false);
        if (weaponUnlockedPanel is { ActiveSelf: true } || BulletUnlockedPanel is { ActiveSelf: true }) return;
        Game?.CompletePanel?.SetActive(true);
    }

    private void SetBarFill(float amount)
    {
        if (newWeaponFB is not null) newWeaponFB.fillAmount = amount;
    }

    private void ShowPercentage()
    {
        if (weaponUpgradePercentage is null) return;
        weaponUpgradePercentage.text = Percentages.Of(currentWeaponPercentage);
        weaponUpgradePercentage.enabled = true;
        weaponUpgradePercentage.GameObject.SetActive(true);
    }

    // Only the reached item shows on its panel.
    private static void ShowChild(GameObject? parent, int index)
    {
        if (parent is null || parent.Transform.ChildCount == 0) return;
        Transform children = parent.Transform;
        for (int c = 0; c < children.ChildCount; c++) children.GetChild(c).GameObject.SetActive(c == index);
    }
}
