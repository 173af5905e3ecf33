using Covershot.Engine.Objects;

namespace Covershot.Game.Progression;

/// <summary>The three upgrade tracks (health, damage, reload speed) and their first-launch values.</summary>
/// <remarks>The purchase screens come with the upgrades; the first-launch values are needed by every game scene.</remarks>
public sealed class PlayerUpgradeHandler : Behaviour
{
    /// <summary>Writes the values a new player starts with, including the first 200 coins.</summary>
    public void SetDefaultValues()
    {
        Prefs.SetFloat("CurrentHealth", 1f);
        Prefs.SetFloat("CurrentWeaponDamage", 1f);
        Prefs.SetFloat("CurrentReloadSpeed", 1f);
        Prefs.SetInt("HealthUpgradeCost", 200);
        Prefs.SetInt("DamageUpgradeCost", 100);
        Prefs.SetInt("ReloadUpgradeCost", 150);
        Prefs.SetString("Weapon0", "Unlocked");
        Prefs.SetString("Bullet0", "Unlocked");
        Prefs.SetInt("CurrentCoins", 200);
    }

    /// <summary>Points a hand at an upgrade the player can afford after a loss.</summary>
    public void ShowRandomHand() { }

    public void upgradeHealth() { }

    public void upgradeDamage() { }

    public void upgradeReload() { }
}
