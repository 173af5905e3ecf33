using System.Globalization;
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Player;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The three upgrade tracks (health, damage, reload speed): their prices, levels and controls, bought with
/// coins or for a rewarded advertisement, and the hands that point at an affordable one.</summary>
/// <remarks>
/// Each track's control carries a price view (child <see cref="childPriceIndex"/>) and an advertisement view
/// (child <see cref="childRVideoIndex"/>); only one of them shows, after the balance. A track is busy from the
/// press until its celebration pulse ends, which runs in real time so it also ends while the game is frozen.
/// </remarks>
public sealed class PlayerUpgradeHandler : Behaviour
{
    public float currentHealth;
    public float currentDamage;
    public float currentReloadSpeed;
    public float healthUpgradeValue = 1f;
    public float damageUpgradeValue = 1f;
    public float reloadUpgradeValue = 0.1f;
    public bool isHealthUpgrading;
    public bool isDamageUpgrading;
    public bool isReloadUpgrading;
    public Text? healthUpgradePrice;
    public Text? damageUpgradePrice;
    public Text? reloadUpgradePrice;
    public Text? healthUpgradeLevel;
    public Text? damageUpgradeLevel;
    public Text? reloadUpgradeLevel;
    public GameObject? healthUpgradeButton;
    public GameObject? damageUpgradeButton;
    public GameObject? reloadUpgradeButton;
    public GameObject? healthHand;
    public GameObject? damageHand;
    public GameObject? reloadHand;
    public int childRVideoIndex = 2;
    public int childPriceIndex = 3;

    private const float PulseScale = 1.5f;
    private const float PulseSeconds = 0.2f;
    private const string HealthCost = "HealthUpgradeCost";
    private const string DamageCost = "DamageUpgradeCost";
    private const string ReloadCost = "ReloadUpgradeCost";
    private const string HealthCount = "HealthUpgradeIndex";
    private const string DamageCount = "DamageUpgradeIndex";
    private const string ReloadCount = "ReloadUpgradeIndex";

    // Cached so that a purchase builds no delegates.
    private readonly Action healthDone;
    private readonly Action damageDone;
    private readonly Action reloadDone;
    private readonly Action checkRewarded;

    private TweenHandle healthPulse;
    private TweenHandle damagePulse;
    private TweenHandle reloadPulse;
    private Vector3 healthScale = Vector3.One;
    private Vector3 damageScale = Vector3.One;
    private Vector3 reloadScale = Vector3.One;

    public PlayerUpgradeHandler()
    {
        healthDone = () => isHealthUpgrading = false;
        damageDone = () => isDamageUpgrading = false;
        reloadDone = () => isReloadUpgrading = false;
        checkRewarded = CheckRewardedUpgrade;
    }

    // Start, not Awake: the game scene's controller writes the first-launch values in its Awake.
    protected override void Start()
    {
        ReportMissingLinks();
        InitializeValues();
    }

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

    /// <summary>Loads the tracks' values, prices and levels, and switches the controls' views a second later.</summary>
    public void InitializeValues()
    {
        currentHealth = Prefs.GetFloat("CurrentHealth", 1f);
        currentDamage = Prefs.GetFloat("CurrentWeaponDamage", 1f);
        currentReloadSpeed = Prefs.GetFloat("CurrentReloadSpeed", 1f);
        SetLabel(healthUpgradePrice, Prefs.GetInt(HealthCost, 200));
        SetLabel(damageUpgradePrice, Prefs.GetInt(DamageCost, 100));
        SetLabel(reloadUpgradePrice, Prefs.GetInt(ReloadCost, 150));
        SetLevel(healthUpgradeLevel, Prefs.GetInt(HealthCount));
        SetLevel(damageUpgradeLevel, Prefs.GetInt(DamageCount));
        SetLevel(reloadUpgradeLevel, Prefs.GetInt(ReloadCount));
        Invoke(checkRewarded, 1f);
    }

    /// <summary>Shows each control's price view when the balance covers its price, its advertisement view otherwise.</summary>
    public void CheckRewardedUpgrade()
    {
        if (GameManager.instance is not { } manager) return;
        ShowViews(healthUpgradeButton, manager.CheckCoins(Prefs.GetInt(HealthCost)));
        ShowViews(damageUpgradeButton, manager.CheckCoins(Prefs.GetInt(DamageCost)));
        ShowViews(reloadUpgradeButton, manager.CheckCoins(Prefs.GetInt(ReloadCost)));
    }

    public void UpgradeHealthCoin()
    {
        if (!CanPay(HealthCost) || isHealthUpgrading) return;
        isHealthUpgrading = true;
        GameManager.instance?.TurnOffUpgradeTutorial();
        upgradeHealth();
        DisableHands();
    }

    public void UpgradeDamageCoin()
    {
        if (!CanPay(DamageCost) || isDamageUpgrading) return;
        isDamageUpgrading = true;
        upgradeDamage();
        DisableHands();
    }

    public void UpgradeReloadCoin()
    {
        if (!CanPay(ReloadCost) || isReloadUpgrading) return;
        isReloadUpgrading = true;
        upgradeReload();
        DisableHands();
    }

    /// <summary>Asks for an advertisement; the upgrade follows only when it pays, and the track stays busy until then.</summary>
    public void UpgradeHealthRVideo()
    {
        if (isHealthUpgrading) return;
        isHealthUpgrading = true;
        RequestAdvertisement(RewardsType.Health);
        DisableHands();
    }

    public void UpgradeDamageRVideo()
    {
        if (isDamageUpgrading) return;
        isDamageUpgrading = true;
        RequestAdvertisement(RewardsType.Damage);
        DisableHands();
    }

    public void UpgradeReloadRVideo()
    {
        if (isReloadUpgrading) return;
        isReloadUpgrading = true;
        RequestAdvertisement(RewardsType.Reload);
        DisableHands();
    }

    /// <summary>Buys one health level: the price is taken when the balance covers it (an advertisement may have paid instead).</summary>
    public void upgradeHealth()
    {
        Celebrate(healthUpgradeButton, ref healthPulse, ref healthScale, healthDone);
        GameManager.instance?.ConsumeCoins(Prefs.GetInt(HealthCost));
        currentHealth += healthUpgradeValue;
        Prefs.SetFloat("CurrentHealth", currentHealth);
        int price = Prefs.GetInt(HealthCost) + 200;
        Prefs.SetInt(HealthCost, price);
        int count = CountUp(HealthCount);
        SetLabel(healthUpgradePrice, price);
        SetLevel(healthUpgradeLevel, count);
        PlayerHealthOfPlayer()?.RefreshHealth();
        Announce("Upgrade:Health:Level", count);
    }

    /// <summary>Buys one damage level; each price is 5 × the levels bought + 105 above the last.</summary>
    public void upgradeDamage()
    {
        Celebrate(damageUpgradeButton, ref damagePulse, ref damageScale, damageDone);
        GameManager.instance?.ConsumeCoins(Prefs.GetInt(DamageCost));
        currentDamage += damageUpgradeValue;
        Prefs.SetFloat("CurrentWeaponDamage", currentDamage);
        int price = Prefs.GetInt(DamageCost) + (Prefs.GetInt(DamageCount) * 5) + 105;
        Log.Info("Calculated value: " + price.ToString(CultureInfo.InvariantCulture));
        Prefs.SetInt(DamageCost, price);
        int count = CountUp(DamageCount);
        SetLabel(damageUpgradePrice, price);
        SetLevel(damageUpgradeLevel, count);
        CurrentWeapon()?.RefreshWeaponDamage();
        Announce("Upgrade:Damage:Level", count);
    }

    public void upgradeReload()
    {
        Celebrate(reloadUpgradeButton, ref reloadPulse, ref reloadScale, reloadDone);
        GameManager.instance?.ConsumeCoins(Prefs.GetInt(ReloadCost));
        currentReloadSpeed += reloadUpgradeValue;
        Prefs.SetFloat("CurrentReloadSpeed", currentReloadSpeed);
        int price = Prefs.GetInt(ReloadCost) + 150;
        Prefs.SetInt(ReloadCost, price);
        int count = CountUp(ReloadCount);
        SetLabel(reloadUpgradePrice, price);
        SetLevel(reloadUpgradeLevel, count);
        CurrentWeapon()?.RefreshReloadSpeed();
        Announce("Upgrade:Reload:Level", count);
    }

    /// <summary>After a loss: shows the hand of the first affordable track, in the order health, reload, damage.</summary>
    public void ShowRandomHand()
    {
        Log.Info("Show Hand");
        if (CanPay(HealthCost)) healthHand?.SetActive(true);
        else if (CanPay(ReloadCost)) reloadHand?.SetActive(true);
        else if (CanPay(DamageCost)) damageHand?.SetActive(true);
    }

    public void DisableHands()
    {
        healthHand?.SetActive(false);
        damageHand?.SetActive(false);
        reloadHand?.SetActive(false);
    }

    private bool CanPay(string costKey) => GameManager.instance is { } manager && manager.CheckCoins(Prefs.GetInt(costKey));

    private void RequestAdvertisement(RewardsType reward)
    {
        if (AdsManager.Instance is { } ads) ads.ShowRewardedAd(reward);
        else Log.Warning($"{GameObject.Path}: no advertising manager is running, so the {reward} upgrade's advertisement cannot show.");
    }

    /// <summary>The sound, the control's shine and a real-time pulse of the control whose end frees the track.</summary>
    private void Celebrate(GameObject? control, ref TweenHandle pulse, ref Vector3 normalScale, Action done)
    {
        GameManager.instance?.AudioManager?.playUpgradeSound();
        if (control is null)
        {
            // Nothing to pulse, nothing to wait for.
            done();
            return;
        }
        if (control.GetComponent<ParticleSystem>() is { } shine)
        {
            shine.Stop(clear: true);
            shine.Play();
        }
        // A pulse cut short must not leave the control enlarged, nor become the next pulse's normal size.
        if (pulse.IsActive)
        {
            pulse.Kill();
            control.Transform.LocalScale = normalScale;
        }
        else
        {
            normalScale = control.Transform.LocalScale;
        }
        pulse = Tween.Scale(control.Transform, normalScale * PulseScale, PulseSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .SetEase(Ease.InSine)
            .SetUpdate(realTime: true)
            .OnComplete(done);
    }

    private int CountUp(string countKey)
    {
        int count = Prefs.GetInt(countKey) + 1;
        Prefs.SetInt(countKey, count);
        return count;
    }

    private void Announce(string eventPrefix, int count)
    {
        GAManager.Instance.LogDesignEvent(eventPrefix + (count + 1).ToString(CultureInfo.InvariantCulture));
        CheckRewardedUpgrade();
    }

    private void ShowViews(GameObject? control, bool affordable)
    {
        if (control is null) return;
        Transform t = control.Transform;
        if (childPriceIndex >= 0 && childPriceIndex < t.ChildCount) t.GetChild(childPriceIndex).GameObject.SetActive(affordable);
        if (childRVideoIndex >= 0 && childRVideoIndex < t.ChildCount) t.GetChild(childRVideoIndex).GameObject.SetActive(!affordable);
    }

    private static PlayerHealth? PlayerHealthOfPlayer() => GameManager.instance?.mainPlayer?.GetComponent<PlayerHealth>();

    private static FPS_Weapon? CurrentWeapon() => GameManager.instance?.playerController?.currentWeapon;

    private static void SetLabel(Text? label, int price)
    {
        if (label is not null) label.text = price.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetLevel(Text? label, int count)
    {
        if (label is not null) label.text = "LEVEL " + (count + 1).ToString(CultureInfo.InvariantCulture);
    }

    // Missing links are a scene mistake: said once here, then the operations skip them quietly.
    private void ReportMissingLinks()
    {
        this.WarnIfMissing(healthUpgradePrice, nameof(healthUpgradePrice), "the health price is not shown");
        this.WarnIfMissing(damageUpgradePrice, nameof(damageUpgradePrice), "the damage price is not shown");
        this.WarnIfMissing(reloadUpgradePrice, nameof(reloadUpgradePrice), "the reload price is not shown");
        this.WarnIfMissing(healthUpgradeLevel, nameof(healthUpgradeLevel), "the health level is not shown");
        this.WarnIfMissing(damageUpgradeLevel, nameof(damageUpgradeLevel), "the damage level is not shown");
        this.WarnIfMissing(reloadUpgradeLevel, nameof(reloadUpgradeLevel), "the reload level is not shown");
        this.WarnIfMissing(healthUpgradeButton, nameof(healthUpgradeButton), "the health track has no control");
        this.WarnIfMissing(damageUpgradeButton, nameof(damageUpgradeButton), "the damage track has no control");
        this.WarnIfMissing(reloadUpgradeButton, nameof(reloadUpgradeButton), "the reload track has no control");
        this.WarnIfMissing(healthHand, nameof(healthHand), "no hand points at the health track");
        this.WarnIfMissing(damageHand, nameof(damageHand), "no hand points at the damage track");
        this.WarnIfMissing(reloadHand, nameof(reloadHand), "no hand points at the reload track");
        int needed = Math.Max(childPriceIndex, childRVideoIndex) + 1;
        void TooFewChildren(GameObject? control, string field)
        {
            if (control is not null && (control.Transform.ChildCount < needed || childPriceIndex < 0 || childRVideoIndex < 0))
                Log.Warning($"{control.Path}: PlayerUpgradeHandler.{field} needs children {childPriceIndex} (price view) and {childRVideoIndex} (advertisement view); it has {control.Transform.ChildCount}.");
        }
        TooFewChildren(healthUpgradeButton, nameof(healthUpgradeButton));
        TooFewChildren(damageUpgradeButton, nameof(damageUpgradeButton));
        TooFewChildren(reloadUpgradeButton, nameof(reloadUpgradeButton));
        if (GameManager.instance is null) Log.Warning($"{GameObject.Path}: PlayerUpgradeHandler finds no GameManager in the scene; nothing can be bought.");
    }
}
