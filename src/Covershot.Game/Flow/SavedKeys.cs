using Covershot.Game.Progression;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>Every key of the preference store the game reads, with its first-launch value and its range; each is read
/// through its entry here, so that no stored value can take the game outside what it was built for.</summary>
/// <remarks>
/// Composed keys are entries of their prefix: <c>EnvironmentLevel.Key(n)</c>. The daily timer's and the calendar's keys
/// take the owner's instance id ("LastReward_3"); their owners compose them and read through these entries. Indices and
/// counts of shipped items are checked against the items the reader holds (the scene's levels, the rig's weapons, the
/// pool's bullet types, the game table's environments).
/// </remarks>
public static class SavedKeys
{
    public static readonly SavedInt FirstTime = SavedInt.Any("FirstTime");
    public static readonly SavedInt TotalEnvironments = SavedInt.CountOf("TotalEnvironments");
    public static readonly SavedInt EnvironmentLevels = SavedInt.CountOf("EnvironmentLevels");
    public static readonly SavedText EnvironmentName = SavedText.SceneName("EnvironmentName");
    public static readonly SavedInt CurrentEnvironment = SavedInt.IndexOf("CurrentEnvironment");
    public static readonly SavedInt EnvironmentLevel = SavedInt.IndexOf("EnvironmentLevel");
    public static readonly SavedInt GameLevel = SavedInt.Counter("GameLevel");
    public static readonly SavedInt Tutorial = SavedInt.Flag("Tutorial");
    public static readonly SavedInt UpgradeTutorial = SavedInt.Flag("UpgradeTutorial");
    public static readonly SavedInt ShowUpgrade = SavedInt.Flag("ShowUpgrade");
    public static readonly SavedInt CurrentCoins = SavedInt.Counter("CurrentCoins", 200);
    public static readonly SavedText NoAds = SavedText.OneOf("NoAds", "false", "true", "false");
    public static readonly SavedFloat CurrentHealth = new("CurrentHealth", 1f);
    public static readonly SavedFloat CurrentWeaponDamage = new("CurrentWeaponDamage", 1f);
    public static readonly SavedFloat CurrentReloadSpeed = new("CurrentReloadSpeed", 1f);
    public static readonly SavedInt HealthUpgradeCost = SavedInt.Counter("HealthUpgradeCost", 200);
    public static readonly SavedInt DamageUpgradeCost = SavedInt.Counter("DamageUpgradeCost", 100);
    public static readonly SavedInt ReloadUpgradeCost = SavedInt.Counter("ReloadUpgradeCost", 150);
    public static readonly SavedInt HealthUpgradeIndex = SavedInt.Counter("HealthUpgradeIndex");
    public static readonly SavedInt DamageUpgradeIndex = SavedInt.Counter("DamageUpgradeIndex");
    public static readonly SavedInt ReloadUpgradeIndex = SavedInt.Counter("ReloadUpgradeIndex");
    public static readonly SavedInt CurrentWeapon = SavedInt.IndexOf("CurrentWeapon");
    public static readonly SavedInt CurrentBullet = SavedInt.IndexOf("CurrentBullet");

    /// <summary>"Weapon" + n: "Unlocked" or "AdLocked"; absent is locked. Weapon 0 is unlocked from the first launch.</summary>
    public static readonly SavedText Weapon = SavedText.OneOf("Weapon", null, Unlocked, AdLocked);
    public static readonly SavedText Bullet = SavedText.OneOf("Bullet", null, Unlocked, AdLocked);
    public static readonly SavedInt WeaponIndex = SavedInt.IndexOf("WeaponIndex");
    public static readonly SavedInt BulletIndex = SavedInt.IndexOf("BulletIndex");
    public static readonly SavedInt NewWeaponUpgrade = SavedInt.Percent("NewWeaponUpgrade", 100);

    /// <summary>"Daily " + the lower-case name of a mission kind: today's count of it.</summary>
    public static readonly SavedInt Daily = SavedInt.Counter(DailyMission.CounterPrefix);
    public static readonly SavedInt MissionEasy = SavedInt.IndexOf(DailyMission.EasyKey);
    public static readonly SavedInt MissionMedium = SavedInt.IndexOf(DailyMission.MediumKey);
    public static readonly SavedInt MissionHard = SavedInt.IndexOf(DailyMission.HardKey);
    public static readonly SavedInt MissionCollected = SavedInt.Flag(DailyMission.CollectedPrefix);
    public static readonly SavedInt TaskMissionCollected = SavedInt.Flag(DailyMission.TaskCollectedKey);
    public static readonly SavedText LastOpenInstanceTime = SavedText.Moment(DailyTimeTracker.LAST_OPEN_INSTANCE_TIME);
    public static readonly SavedInt LastReward = SavedInt.CountOf(DailyRewards.LAST_REWARD);
    public static readonly SavedText LastRewardTime = SavedText.Moment(DailyTimeTracker.LAST_REWARD_TIME);

    /// <summary>Whole hours of the daily timer's debug offset; the offset only ever moves the clock on.</summary>
    public static readonly SavedInt DebugTime = SavedInt.Counter(DailyTimeTracker.DEBUG_TIME);
    public static readonly SavedText Sounds = SavedText.OneOf(AudioHandler.SoundsKey, "False", "True", "False");
    public static readonly SavedText Haptics = SavedText.OneOf(AudioHandler.HapticsKey, "True", "True", "False");

    /// <summary>The shooting range's best score; a round that beats it writes it.</summary>
    public static readonly SavedInt RangeBestScore = SavedInt.Counter("RangeBestScore");

    public const string Unlocked = "Unlocked";
    public const string AdLocked = "AdLocked";

    /// <summary>The whole catalogue, in the order of its fields.</summary>
    public static IReadOnlyList<SavedKey> All { get; } =
    [
        FirstTime, TotalEnvironments, EnvironmentLevels, EnvironmentName, CurrentEnvironment, EnvironmentLevel, GameLevel,
        Tutorial, UpgradeTutorial, ShowUpgrade, CurrentCoins, NoAds, CurrentHealth, CurrentWeaponDamage, CurrentReloadSpeed,
        HealthUpgradeCost, DamageUpgradeCost, ReloadUpgradeCost, HealthUpgradeIndex, DamageUpgradeIndex, ReloadUpgradeIndex,
        CurrentWeapon, CurrentBullet, Weapon, Bullet, WeaponIndex, BulletIndex, NewWeaponUpgrade, Daily, MissionEasy,
        MissionMedium, MissionHard, MissionCollected, TaskMissionCollected, LastOpenInstanceTime, LastReward, LastRewardTime,
        DebugTime, Sounds, Haptics, RangeBestScore,
    ];
}
