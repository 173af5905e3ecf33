/*
 * Checks how the catalogue's entries treat what they find in the preferences, driven by two tables
 * of rows. Each row is written raw with Store, read through its entry with Read, and looked up raw
 * again with Stored, while Errors tells what was logged on the way. Rows of Bad must be replaced
 * and reported once; rows of Good must come back untouched and in silence. Two further tests hold
 * the Bad table against the whole catalogue and cover keys that were never stored.
 */
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Scenes;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Tests.Flow;

/// <summary>The catalogue of stored keys, read through its checked entries.</summary>
public sealed class SavedKeysTests : IDisposable
{
    /// <summary>
    /// The count bounds a value in a way that depends on the entry. For an index it is one past the
    /// last valid value: with two environments, CurrentEnvironment 1 is kept and 7 is replaced by
    /// 0. For TotalEnvironments the count itself is valid, so 2 is kept and 5 becomes 2.
    /// </summary>
    private static readonly SavedItems TwoEnvironments = new(2, "environments of the game table");
    private static readonly SavedItems TenLevels = new(10, "levels of this scene");
    private static readonly SavedItems OneWeapon = new(1, "weapons of the rig");
    /// <summary>
    /// Valid mission indexes run from 0 to 4, so the row with MissionHard at 5 tests the first
    /// value past the end.
    /// </summary>
    private static readonly SavedItems FiveMissions = new(5, "missions of DailyMission.EasyMissions");
    /// <summary>
    /// LastReward may equal the count: 7 is read as stored, while 9 falls back to 0.
    /// </summary>
    private static readonly SavedItems SevenDays = new(7, "days of DailyRewards.rewards");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no row sees the preferences
    /// or log lines of another. That is what lets the tests count errors and demand an empty store.
    /// </summary>
    private readonly GameTestHost game = new();

    /// <summary>
    /// Both scenes are registered without objects, as only their names matter here. The
    /// EnvironmentName rows lean on them: "Environment2" is accepted even for environment 0, while
    /// "Nowhere", which is not registered, is replaced.
    /// </summary>
    public SavedKeysTests() =>
        game.Runtime.Scenes.AddSource(new SceneRegistry().Register("Environment1", _ => []).Register("Environment2", _ => []));

    public void Dispose() => game.Dispose();

    /// <summary>One stored value: the entry, the key, the value stored, the shipped items and first-launch value the
    /// reader gives (null: none), and the value read.</summary>
    public sealed record Row(SavedKey Entry, string Key, object Stored, object Read, SavedItems? Items = null, object? First = null)
    {
        /// <summary>
        /// Gives each theory case a short, readable label, such as "GameLevel = -3".
        /// </summary>
        public override string ToString() => $"{Key} = {Stored}";
    }

    // Every key of the catalogue with a value outside its range, read as its first-launch value ("" for an absent one).
    public static TheoryData<Row> Bad => new()
    {
        new Row(SavedKeys.TotalEnvironments, "TotalEnvironments", 5, 2, TwoEnvironments, 2),
        new Row(SavedKeys.EnvironmentLevels, "EnvironmentLevels0", 99, 10, new SavedItems(10, "levels of environment 0 in the game table"), 10),
        new Row(SavedKeys.EnvironmentName, "EnvironmentName1", "Nowhere", "Environment2", First: "Environment2"),
        new Row(SavedKeys.EnvironmentName, "EnvironmentName0", "", "Environment1", First: "Environment1"),
        new Row(SavedKeys.CurrentEnvironment, "CurrentEnvironment", 7, 0, TwoEnvironments),
        new Row(SavedKeys.CurrentEnvironment, "CurrentEnvironment", -1, 0, TwoEnvironments),
        new Row(SavedKeys.EnvironmentLevel, "EnvironmentLevel0", 12, 0, TenLevels),
        new Row(SavedKeys.GameLevel, "GameLevel", -3, 0),
        new Row(SavedKeys.Tutorial, "Tutorial", 2, 0),
        new Row(SavedKeys.UpgradeTutorial, "UpgradeTutorial", -1, 0),
        new Row(SavedKeys.ShowUpgrade, "ShowUpgrade", 7, 0),
        new Row(SavedKeys.CurrentCoins, "CurrentCoins", -50, 200),
        new Row(SavedKeys.NoAds, "NoAds", "True", "false"),
        new Row(SavedKeys.CurrentHealth, "CurrentHealth", float.NaN, 1f),
        new Row(SavedKeys.CurrentHealth, "CurrentHealth", float.PositiveInfinity, 1f),
        new Row(SavedKeys.CurrentHealth, "CurrentHealth", -5f, 1f),
        new Row(SavedKeys.CurrentWeaponDamage, "CurrentWeaponDamage", float.NegativeInfinity, 1f),
        new Row(SavedKeys.CurrentWeaponDamage, "CurrentWeaponDamage", 0f, 1f),
        new Row(SavedKeys.CurrentReloadSpeed, "CurrentReloadSpeed", 0f, 1f),
        new Row(SavedKeys.HealthUpgradeCost, "HealthUpgradeCost", -100, 200),
        new Row(SavedKeys.DamageUpgradeCost, "DamageUpgradeCost", -1, 100),
        new Row(SavedKeys.ReloadUpgradeCost, "ReloadUpgradeCost", int.MinValue, 150),
        new Row(SavedKeys.HealthUpgradeIndex, "HealthUpgradeIndex", -1, 0),
        new Row(SavedKeys.DamageUpgradeIndex, "DamageUpgradeIndex", -2, 0),
        new Row(SavedKeys.ReloadUpgradeIndex, "ReloadUpgradeIndex", -3, 0),
        new Row(SavedKeys.CurrentWeapon, "CurrentWeapon", 3, 0, OneWeapon),
        new Row(SavedKeys.CurrentBullet, "CurrentBullet", -2, 0, new SavedItems(2, "bullet types of objectPooling.playerBulletPrefabs")),
        new Row(SavedKeys.Weapon, "Weapon0", "unlocked", "Unlocked", First: "Unlocked"),
        new Row(SavedKeys.Weapon, "Weapon2", "Yes", ""),
        new Row(SavedKeys.Bullet, "Bullet1", "AdLock", ""),
        new Row(SavedKeys.WeaponIndex, "WeaponIndex", -1, 0),
        new Row(SavedKeys.BulletIndex, "BulletIndex", -4, 0),
        new Row(SavedKeys.NewWeaponUpgrade, "NewWeaponUpgrade", 150, 0),
        new Row(SavedKeys.Daily, "Daily kills", -4, 0),
        new Row(SavedKeys.MissionEasy, "MissionEasy", 9, 0, FiveMissions),
        new Row(SavedKeys.MissionMedium, "MissionMedium", -1, 0, FiveMissions),
        new Row(SavedKeys.MissionHard, "MissionHard", 5, 0, FiveMissions),
        new Row(SavedKeys.MissionCollected, "MissionCollected2", 3, 0),
        new Row(SavedKeys.TaskMissionCollected, "TaskMissionCollected", -1, 0),
        new Row(SavedKeys.LastOpenInstanceTime, "LastOpenInstanceTime_3", "yesterday", ""),
        new Row(SavedKeys.LastReward, "LastReward", 9, 0, SevenDays),
        new Row(SavedKeys.LastRewardTime, "LastRewardTime", "2026-03-14 09:30", ""),
        new Row(SavedKeys.DebugTime, "DebugTime", -5, 0),
        new Row(SavedKeys.Sounds, "Sounds", "muted", "False"),
        new Row(SavedKeys.Haptics, "Haptics", "yes", "True"),
        new Row(SavedKeys.RangeBestScore, "RangeBestScore", -40, 0),
    };

    // Values at the edges of their ranges, and keys of which every value means something: read as stored.
    public static TheoryData<Row> Good => new()
    {
        new Row(SavedKeys.FirstTime, "FirstTime", int.MinValue, int.MinValue),
        new Row(SavedKeys.FirstTime, "FirstTime", 7, 7),
        new Row(SavedKeys.TotalEnvironments, "TotalEnvironments", 2, 2, TwoEnvironments, 2),
        new Row(SavedKeys.CurrentEnvironment, "CurrentEnvironment", 1, 1, TwoEnvironments),
        new Row(SavedKeys.EnvironmentLevel, "EnvironmentLevel0", 9, 9, TenLevels),
        new Row(SavedKeys.EnvironmentLevel, "EnvironmentLevel1", 40, 40),
        new Row(SavedKeys.EnvironmentName, "EnvironmentName0", "Environment2", "Environment2", First: "Environment1"),
        new Row(SavedKeys.CurrentCoins, "CurrentCoins", int.MaxValue, int.MaxValue),
        new Row(SavedKeys.Tutorial, "Tutorial", 1, 1),
        new Row(SavedKeys.NoAds, "NoAds", "true", "true"),
        new Row(SavedKeys.CurrentHealth, "CurrentHealth", float.MaxValue, float.MaxValue),
        new Row(SavedKeys.CurrentReloadSpeed, "CurrentReloadSpeed", 0.25f, 0.25f),
        new Row(SavedKeys.CurrentWeapon, "CurrentWeapon", 0, 0, OneWeapon),
        new Row(SavedKeys.Weapon, "Weapon3", "AdLocked", "AdLocked"),
        new Row(SavedKeys.LastReward, "LastReward", 7, 7, SevenDays),
        new Row(SavedKeys.LastRewardTime, "LastRewardTime", "", ""),
        new Row(SavedKeys.LastOpenInstanceTime, "LastOpenInstanceTime", "2026-03-14T09:30:00.0000000Z", "2026-03-14T09:30:00.0000000Z"),
    };

    private EngineRuntime Runtime => game.Runtime;

    /// <summary>
    /// The runtime type of the boxed value picks the setter, so the literals in the tables matter:
    /// 0f is stored as a float and 0 as an int. Anything else is cast to string, and a double, for
    /// example, would throw.
    /// </summary>
    private void Store(string key, object value)
    {
        switch (value)
        {
            case int i: Runtime.Prefs.SetInt(key, i); break;
            case float f: Runtime.Prefs.SetFloat(key, f); break;
            default: Runtime.Prefs.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// The entry's class picks the reader. Integer and text entries get the row's key, which may
    /// carry a number, as in "EnvironmentLevel0". Float entries get no key, so a float row must
    /// name the very key its entry uses. Without Items there is no count to check against:
    /// EnvironmentLevel1 is kept at 40, while EnvironmentLevel0 at 12 is rejected against ten
    /// levels. A null First passes through the nullable casts as null.
    /// </summary>
    private object Read(Row row) => row.Entry switch
    {
        SavedInt i => i.Read(Runtime, row.Key, row.Items, firstValue: (int?)row.First),
        SavedFloat f => f.Read(Runtime),
        SavedText t => t.Read(Runtime, row.Key, firstValue: (string?)row.First),
        _ => throw new ArgumentException(row.Entry.GetType().Name),
    };

    /// <summary>
    /// Looks past the entry at the raw preference. The HasKey test comes first so that a missing
    /// key gives null and cannot be mistaken for a stored zero or empty text. The type of the
    /// expected value picks the getter.
    /// </summary>
    private object? Stored(Row row) => !Runtime.Prefs.HasKey(row.Key) ? null : row.Read switch
    {
        int => Runtime.Prefs.GetInt(row.Key),
        float => Runtime.Prefs.GetFloat(row.Key),
        _ => Runtime.Prefs.GetString(row.Key),
    };

    private IEnumerable<string> Errors() => game.LogLines.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    [Theory, MemberData(nameof(Bad))]
    public void A_value_outside_its_range_is_reported_by_key_and_read_and_stored_as_the_first_launch_value(Row row)
    {
        Store(row.Key, row.Stored);

        Assert.Equal(row.Read, Read(row));

        // Exactly one error, naming the full key, so that the numbered keys can be told apart in
        // the log.
        string line = Assert.Single(Errors());
        Assert.Contains($"Preference \"{row.Key}\" holds ", line, StringComparison.Ordinal);
        // An absent first-launch value is written back as no key at all.
        Assert.Equal(row.Read is "" ? null : row.Read, Stored(row));
        // A second read shows that the replacement lasts: the error count stays at one because the
        // first read left an acceptable state behind. CurrentCoins at -50 reads as 200 and is
        // stored as 200, and then reads as 200 without a word.
        Assert.Equal(row.Read, Read(row));
        Assert.Single(Errors());
    }

    [Theory, MemberData(nameof(Good))]
    public void A_value_within_its_range_is_read_as_stored_and_nothing_is_said(Row row)
    {
        Store(row.Key, row.Stored);

        Assert.Equal(row.Read, Read(row));
        Assert.Empty(Errors());
        // Reading must not rewrite a good value, so the raw preference is compared with what was
        // put in.
        Assert.Equal(row.Stored, Stored(row));
    }

    [Fact]
    public void The_table_of_bad_values_covers_every_key_of_the_catalogue_that_has_one()
    {
        // Each theory row enumerates as an object array with the Row as its first element.
        // Collecting the entries in a set lets several rows share one, as the three for
        // CurrentHealth do.
        var covered = ((IEnumerable<object[]>)Bad).Select(data => ((Row)data[0]).Entry).ToHashSet();

        // An entry added to the catalogue without a bad row fails here. FirstTime is the one
        // exception, as it has no invalid value: the Good table reads even int.MinValue back as
        // stored.
        Assert.Equal([SavedKeys.FirstTime], SavedKeys.All.Where(entry => !covered.Contains(entry)));
    }

    [Fact]
    public void An_absent_key_reads_as_the_readers_default_and_stays_absent()
    {
        // A default given by the caller wins over the entry's own, which is 1 for the damage and
        // 200 for the coins. The coins are also asked for with 0, to show that a zero default is
        // honoured and not taken for a missing one.
        Assert.Equal(5f, SavedKeys.CurrentWeaponDamage.Read(Runtime, whenAbsent: 5f));
        Assert.Equal(1f, SavedKeys.CurrentWeaponDamage.Read(Runtime));
        Assert.Equal(0, SavedKeys.CurrentCoins.Read(Runtime, whenAbsent: 0));
        Assert.Equal(200, SavedKeys.CurrentCoins.Read(Runtime));
        Assert.Equal("True", SavedKeys.Haptics.Read(Runtime));

        // Unlike a bad value, an absent one is neither written back nor reported, so the store has
        // to be empty after all five reads.
        Assert.Empty(Runtime.Prefs.Keys);
        Assert.Empty(Errors());
    }
}
