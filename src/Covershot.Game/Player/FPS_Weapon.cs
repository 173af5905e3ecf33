using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Game.Flow;

namespace Covershot.Game.Player;

/// <summary>A first-person weapon of the player's rig.</summary>
public sealed class FPS_Weapon : Behaviour
{
    public Camera? gunCamera;
    public FPS_Controller? myPlayer;
    public float fireRate = 5f;
    public int currentAmmo;
    public int ammo = 30;
    public float bulletDamage;
    public float reloadMultiplier = 1f;

    /// <summary>Called by the take-out animation once the weapon is up: the start button may show.</summary>
    public void playerReady() => GameManager.instance?.ShowStartButton();

    public void RefreshWeaponDamage() => bulletDamage = Prefs.GetFloat("CurrentWeaponDamage", 5f);

    public void RefreshReloadSpeed() => reloadMultiplier = Prefs.GetFloat("CurrentReloadSpeed", 1f);

    /// <summary>Puts the weapon away (the player has died).</summary>
    public void holsterWeapon() { }
}
