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
public sealed partial class PlayerUpgradeHandler : Behaviour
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

    /// <summary>The id of the tween that sweeps a control's shine across it.</summary>
    public const string ShineTween = "Shine";

    private const float PulseScale = 1.5f;
    private const float PulseSeconds = 0.2f;

    private readonly UpgradeTrack health;
    private readonly UpgradeTrack damage;
    private readonly UpgradeTrack reload;
    // The order in which the tracks are loaded, checked and reported.
    private readonly UpgradeTrack[] tracks;
    // After a loss the hand points at the first affordable of these.
    private readonly UpgradeTrack[] handOrder;
    // Cached so that a purchase builds no delegates.
    private readonly Action checkRewarded;

    // The tracks' texts, each made once: those of the next upgrade are made as the scene starts.
    private const int MostTexts = 1024;
    private readonly NumberLabels priceTexts = new();
    private readonly NumberedTexts levelTexts = new(count => "LEVEL " + LevelCatalog.Number(count), MostTexts);
    // Room for a control's tween players: the first upgrade's shine does not grow it.
    private readonly List<TweenPlayer> shineQuery = new(8);

    public PlayerUpgradeHandler()
    {
        health = new UpgradeTrack
        {
            Name = "health", Value = SavedKeys.CurrentHealth, Cost = SavedKeys.HealthUpgradeCost, Count = SavedKeys.HealthUpgradeIndex,
            NextPrice = static (price, _) => Counters.Add(price, 200), EndsUpgradeTutorial = true,
            Reward = RewardsType.Health, EventPrefix = "Upgrade:Health:Level", RefreshConsumer = static () => PlayerHealthOfPlayer()?.RefreshHealth(),
            Busy = () => ref isHealthUpgrading, Current = () => ref currentHealth, Step = () => healthUpgradeValue,
            PriceLabel = () => healthUpgradePrice, LevelLabel = () => healthUpgradeLevel, Control = () => healthUpgradeButton, Hand = () => healthHand,
        };
        damage = new UpgradeTrack
        {
            Name = "damage", Value = SavedKeys.CurrentWeaponDamage, Cost = SavedKeys.DamageUpgradeCost, Count = SavedKeys.DamageUpgradeIndex,
            NextPrice = static (price, count) => Counters.Add(price, (int)Math.Min(int.MaxValue, (count * 5L) + 105)), LogsPrice = true,
            Reward = RewardsType.Damage, EventPrefix = "Upgrade:Damage:Level", RefreshConsumer = static () => CurrentWeapon()?.RefreshWeaponDamage(),
            Busy = () => ref isDamageUpgrading, Current = () => ref currentDamage, Step = () => damageUpgradeValue,
            PriceLabel = () => damageUpgradePrice, LevelLabel = () => damageUpgradeLevel, Control = () => damageUpgradeButton, Hand = () => damageHand,
        };
        reload = new UpgradeTrack
        {
            Name = "reload", Value = SavedKeys.CurrentReloadSpeed, Cost = SavedKeys.ReloadUpgradeCost, Count = SavedKeys.ReloadUpgradeIndex,
            NextPrice = static (price, _) => Counters.Add(price, 150),
            Reward = RewardsType.Reload, EventPrefix = "Upgrade:Reload:Level", RefreshConsumer = static () => CurrentWeapon()?.RefreshReloadSpeed(),
            Busy = () => ref isReloadUpgrading, Current = () => ref currentReloadSpeed, Step = () => reloadUpgradeValue,
            PriceLabel = () => reloadUpgradePrice, LevelLabel = () => reloadUpgradeLevel, Control = () => reloadUpgradeButton, Hand = () => reloadHand,
        };
        tracks = [health, damage, reload];
        handOrder = [health, reload, damage];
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
        foreach (UpgradeTrack track in tracks) Prefs.SetFloat(track.Value.Name, track.Value.FirstValue);
        foreach (UpgradeTrack track in tracks) Prefs.SetInt(track.Cost.Name, track.Cost.FirstValue);
        Prefs.SetString(SavedKeys.Weapon.Key(0), SavedKeys.Unlocked);
        Prefs.SetString(SavedKeys.Bullet.Key(0), SavedKeys.Unlocked);
        Prefs.SetInt(SavedKeys.CurrentCoins.Name, SavedKeys.CurrentCoins.FirstValue);
    }

    /// <summary>Loads the tracks' values, prices and levels, and switches the controls' views a second later.</summary>
    public void InitializeValues()
    {
        foreach (UpgradeTrack track in tracks)
        {
            track.Current() = track.Value.Read(Runtime);
            int cost = track.Cost.Read(Runtime);
            int count = track.Count.Read(Runtime);
            SetLabel(track.PriceLabel(), cost);
            SetLevel(track.LevelLabel(), count);
            int next = Counters.Add(count, 1);
            priceTexts.Of(track.NextPrice(cost, count));
            levelTexts.Of(next);
            track.EventNames.Of(next);
        }
        Invoke(checkRewarded, 1f);
    }

    /// <summary>Shows each control's price view when the balance covers its price, its advertisement view otherwise.</summary>
    public void CheckRewardedUpgrade()
    {
        if (GameManager.instance is not { } manager) return;
        foreach (UpgradeTrack track in tracks) ShowViews(track.Control(), manager.CheckCoins(Price(track)));
    }

    public void UpgradeHealthCoin() => BuyWithCoins(health);

    public void UpgradeDamageCoin() => BuyWithCoins(damage);

    public void UpgradeReloadCoin() => BuyWithCoins(reload);

    /// <summary>Asks for an advertisement; the upgrade follows only when it pays, and the track stays busy until then.</summary>
    public void UpgradeHealthRVideo() => BuyWithAdvertisement(health);

    public void UpgradeDamageRVideo() => BuyWithAdvertisement(damage);

    public void UpgradeReloadRVideo() => BuyWithAdvertisement(reload);

    /// <summary>Buys one level of the track: the price is taken when the balance covers it (an advertisement may have paid instead).</summary>
    public void upgradeHealth() => Upgrade(health);

    public void upgradeDamage() => Upgrade(damage);

    public void upgradeReload() => Upgrade(reload);

    /// <summary>After a loss: shows the hand of the first affordable track, in the order health, reload, damage.</summary>
    public void ShowRandomHand()
    {
        Log.Info("Show Hand");
        foreach (UpgradeTrack track in handOrder)
        {
            if (!CanPay(track)) continue;
            track.Hand()?.SetActive(true);
            return;
        }
    }

    public void DisableHands()
    {
        foreach (UpgradeTrack track in tracks) track.Hand()?.SetActive(false);
    }

    private void BuyWithCoins(UpgradeTrack track)
    {
        if (!CanPay(track) || track.Busy()) return;
        track.Busy() = true;
        if (track.EndsUpgradeTutorial) GameManager.instance?.TurnOffUpgradeTutorial();
        Upgrade(track);
        DisableHands();
    }

    private void BuyWithAdvertisement(UpgradeTrack track)
    {
        if (track.Busy()) return;
        track.Busy() = true;
        RequestAdvertisement(track.Reward);
        DisableHands();
    }

    private void Upgrade(UpgradeTrack track)
    {
        Celebrate(track);
        int paid = Price(track);
        GameManager.instance?.ConsumeCoins(paid);
        track.Current() += track.Step();
        Prefs.SetFloat(track.Value.Name, track.Current());
        int price = track.NextPrice(paid, track.Count.Read(Runtime));
        if (track.LogsPrice) Log.Info($"Calculated value: {price}");
        Prefs.SetInt(track.Cost.Name, price);
        int count = CountUp(track);
        SetLabel(track.PriceLabel(), price);
        SetLevel(track.LevelLabel(), count);
        track.RefreshConsumer();
        Announce(track, count);
    }

    private bool CanPay(UpgradeTrack track) => GameManager.instance is { } manager && manager.CheckCoins(Price(track));

    // Outside the menu's first load a missing price reads as 0, as it always has.
    private int Price(UpgradeTrack track) => track.Cost.Read(Runtime, whenAbsent: 0);

    private void RequestAdvertisement(RewardsType reward)
    {
        if (AdsManager.Instance is { } ads) ads.ShowRewardedAd(reward);
        else Log.Warning($"{GameObject.Path}: no advertising manager is running, so the {reward} upgrade's advertisement cannot show.");
    }

    /// <summary>The sound, the control's shine and a real-time pulse of the control whose end frees the track.</summary>
    private void Celebrate(UpgradeTrack track)
    {
        GameManager.instance?.AudioManager?.playUpgradeSound();
        if (track.Control() is not { } control)
        {
            // Nothing to pulse, nothing to wait for.
            track.Done();
            return;
        }
        PlayShine(control);
        // A pulse cut short must not leave the control enlarged, nor become the next pulse's normal size.
        if (track.Pulse.IsActive)
        {
            track.Pulse.Kill();
            control.Transform.LocalScale = track.NormalScale;
        }
        else
        {
            track.NormalScale = control.Transform.LocalScale;
        }
        track.Pulse = Tween.Scale(control.Transform, track.NormalScale * PulseScale, PulseSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .SetEase(Ease.InSine)
            .SetUpdate(realTime: true)
            .OnComplete(track.Done);
    }

    // The shine plays from its start: a sparkle on the control itself, or, on an interface card, the designer-made
    // "Shine" sweep of one of its parts.
    private void PlayShine(GameObject control)
    {
        if (control.GetComponent<ParticleSystem>() is { } sparkle)
        {
            sparkle.Stop(clear: true);
            sparkle.Play();
            return;
        }
        control.GetComponentsInChildren(shineQuery);
        foreach (TweenPlayer player in shineQuery)
        {
            if (player.Find(ShineTween) is not { } sweep) continue;
            player.Restart(sweep);
            return;
        }
    }

    private int CountUp(UpgradeTrack track)
    {
        int count = Counters.Add(track.Count.Read(Runtime), 1);
        Prefs.SetInt(track.Count.Name, count);
        return count;
    }

    private void Announce(UpgradeTrack track, int count)
    {
        GAManager.Instance.LogDesignEvent(track.EventNames.Of(count));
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

    private void SetLabel(Text? label, int price)
    {
        if (label is not null) label.text = priceTexts.Of(price);
    }

    private void SetLevel(Text? label, int count)
    {
        if (label is not null) label.text = levelTexts.Of(count);
    }

    // Missing links are a scene mistake: said once here, then the operations skip them quietly.
    private void ReportMissingLinks()
    {
        foreach (UpgradeTrack t in tracks) this.WarnIfMissing(t.PriceLabel(), t.Name + "UpgradePrice", $"the {t.Name} price is not shown");
        foreach (UpgradeTrack t in tracks) this.WarnIfMissing(t.LevelLabel(), t.Name + "UpgradeLevel", $"the {t.Name} level is not shown");
        foreach (UpgradeTrack t in tracks) this.WarnIfMissing(t.Control(), t.Name + "UpgradeButton", $"the {t.Name} track has no control");
        foreach (UpgradeTrack t in tracks) this.WarnIfMissing(t.Hand(), t.Name + "Hand", $"no hand points at the {t.Name} track");
        int needed = Math.Max(childPriceIndex, childRVideoIndex) + 1;
        foreach (UpgradeTrack t in tracks)
        {
            if (t.Control() is { } control && (control.Transform.ChildCount < needed || childPriceIndex < 0 || childRVideoIndex < 0))
                Log.Warning($"{control.Path}: PlayerUpgradeHandler.{t.Name}UpgradeButton needs children {childPriceIndex} (price view) and {childRVideoIndex} (advertisement view); it has {control.Transform.ChildCount}.");
        }
        if (GameManager.instance is null) Log.Warning($"{GameObject.Path}: PlayerUpgradeHandler finds no GameManager in the scene; nothing can be bought.");
    }
}
