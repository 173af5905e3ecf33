/*
 * Plays the first level in the test process from a preference store in which one value is out of
 * range, unknown or not a finite number. WriteReturningStore lays down a complete baseline and
 * puts the bad pair on top, GameLauncher.Run then opens the same temporary folder, and the test
 * judges the result by the exit code, the log and the store as the run left it. The store must be
 * flushed before the launch and opened again after it, because the folder is what the test and the
 * game share.
 */
using Covershot.Engine.Storage;

namespace Covershot.Desktop.Tests;

/// <summary>A returning player's store with one value that cannot be right: the automatic player still wins the first level.</summary>
[Collection(InProcessGames.Name)]
public sealed class BadStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each data row, so each bad value meets a store of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-bad-store-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // the key and the value stored over a store as the first launch left it
    public static TheoryData<string, object> BadValues => new()
    {
        { "CurrentEnvironment", 7 },
        { "CurrentEnvironment", -1 },
        { "EnvironmentName0", "Nowhere" },
        { "CurrentCoins", -50 },
        { "HealthUpgradeCost", -200 },
        { "CurrentHealth", float.NaN },
        { "CurrentHealth", float.PositiveInfinity },
        { "CurrentHealth", -5f },
        { "CurrentReloadSpeed", 0f },
        { "CurrentWeaponDamage", float.NegativeInfinity },
        // One past the shipped bullet types and weapons, and far outside them.
        { "CurrentBullet", 6 },
        { "CurrentBullet", -3 },
        { "CurrentWeapon", 5 },
        { "CurrentWeapon", int.MaxValue },
    };

    /// <summary>The store a first launch of the repository's content leaves, the first level's hints seen.</summary>
    private static readonly (string Key, object Value)[] ReturningPlayer =
    [
        ("TotalEnvironments", 2), ("EnvironmentLevels0", 10), ("EnvironmentLevels1", 5),
        ("EnvironmentName0", "Environment1"), ("EnvironmentName1", "Environment2"), ("CurrentEnvironment", 0),
        ("CurrentHealth", 1f), ("CurrentWeaponDamage", 1f), ("CurrentReloadSpeed", 1f),
        ("HealthUpgradeCost", 200), ("DamageUpgradeCost", 100), ("ReloadUpgradeCost", 150),
        ("Weapon0", "Unlocked"), ("Bullet0", "Unlocked"), ("CurrentCoins", 200), ("FirstTime", 1), ("Tutorial", 1),
    ];

    /// <summary>
    /// The bad pair is appended last, so it replaces a baseline value of the same key: CurrentCoins
    /// is set to 200, then to -50. A key the baseline lacks, such as CurrentWeapon, is simply
    /// added.
    /// </summary>
    private void WriteReturningStore(string key, object value)
    {
        PreferenceStore prefs = PreferenceStore.Open(folder);
        prefs.DeferWrites = true;
        foreach ((string k, object v) in ReturningPlayer.Append((key, value)))
        {
            // The type of the boxed value picks the setter: 7 is stored as an int, -5f as a float.
            // Anything else must be a string, or the cast throws.
            switch (v)
            {
                case int i: prefs.SetInt(k, i); break;
                case float f: prefs.SetFloat(k, f); break;
                default: prefs.SetString(k, (string)v); break;
            }
        }
        prefs.Flush();
    }

    [Theory, MemberData(nameof(BadValues))]
    public void The_value_is_reported_by_key_and_the_first_level_is_won_with_a_balance_not_below_0(string key, object value)
    {
        WriteReturningStore(key, value);
        var error = new StringWriter();

        // The 7200 frames are only an upper bound; the run should end sooner, at its one won
        // level. The GameLevel check below tells a win from running out of frames.
        int code = GameLauncher.Run(new GameSettings { Headless = true, Autoplay = true, Levels = 1, DataDir = folder, Frames = 60 * 120 }, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        string[] log = File.ReadAllLines(Path.Combine(folder, GameLauncher.LogFileName));
        // A log line that begins with "at " once trimmed is a stack trace line, so the bad value
        // must not have surfaced as a logged exception.
        Assert.DoesNotContain(log, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        // Exactly one line may name the key: silence fails, and so does a complaint repeated on
        // each read.
        Assert.Single(log, line => line.Contains($" error: Preference \"{key}\" holds ", StringComparison.Ordinal));
        PreferenceStore prefs = PreferenceStore.Open(folder);
        Assert.Equal(1, prefs.GetInt("GameLevel"));
        Assert.True(prefs.GetInt("CurrentCoins") >= 0, $"a balance of {prefs.GetInt("CurrentCoins")}");
    }
}
