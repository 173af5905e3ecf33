using Covershot.Engine.Storage;

namespace Covershot.Desktop.Tests;

/// <summary>Every weapon and every bullet type of the repository's arsenal wins the first level under the automatic player.</summary>
[Collection(InProcessGames.Name)]
public sealed class ArsenalPlayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-arsenal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The weapon chosen on the command line (null: the stored one), the bullet type stored as the choice.
    public static TheoryData<int?, int> Choices => new()
    {
        { 1, 0 }, { 2, 0 }, { 3, 0 }, { 4, 0 },
        { null, 1 }, { null, 2 }, { null, 3 }, { null, 4 }, { null, 5 },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_first_level_is_won_with_it_without_an_error_line(int? weapon, int bullet)
    {
        PreferenceStore store = PreferenceStore.Open(folder);
        store.SetInt("CurrentBullet", bullet);
        store.SetString("Bullet" + bullet, "Unlocked");
        store.Flush();
        var error = new StringWriter();

        int code = GameLauncher.Run(new GameSettings { Headless = true, Autoplay = true, Levels = 1, DataDir = folder, Weapon = weapon, Frames = 60 * 120 }, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        Assert.DoesNotContain(File.ReadAllLines(Path.Combine(folder, GameLauncher.LogFileName)), line => line.Contains(" error: ", StringComparison.Ordinal));
        PreferenceStore prefs = PreferenceStore.Open(folder);
        Assert.Equal((1, weapon ?? 0, bullet), (prefs.GetInt("GameLevel"), prefs.GetInt("CurrentWeapon"), prefs.GetInt("CurrentBullet")));
    }
}
