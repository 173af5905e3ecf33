/*
 * Takes SplashScreen through a first and a later launch and checks which environment scene it
 * loads. StartSplash registers three empty scenes whose builders write their names into a list,
 * then adds the splash with a fill time of one second. The tests advance the clock past that time
 * and read the list and the stored preferences. Preferences that stand for an earlier launch have
 * to be set before StartSplash.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

public sealed class SplashScreenTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The count and the level array both follow from the names, so the table's lengths agree; each
    /// environment gets five levels.
    /// </summary>
    private static InitGameData Data(params string[] scenes) =>
        new() { TotalEnvironments = scenes.Length, EnvironmentLevels = [.. scenes.Select(_ => 5)], EnvironmentSceneNames = scenes };

    private SplashScreen StartSplash(InitGameData data, List<string> loaded)
    {
        var registry = new SceneRegistry();
        // The builder runs only when its scene is loaded, so the list records loads in their
        // order, not registrations.
        foreach (string name in new[] { "Forest", "Desert", "Harbour" })
            registry.Register(name, _ => { loaded.Add(name); return []; });
        game.Runtime.Scenes.AddSource(registry);
        var bar = new GameObject("Fill").AddComponent<Image>();
        bar.fillAmount = 0f;
        game.Runtime.Scenes.ActiveScene.Add(bar.GameObject);
        return game.Add<SplashScreen>(s => (s.GameData, s.FillTime, s.FillBar, s.LoadingBar) = (data, 1f, bar, new GameObject("Loading")));
    }

    [Fact]
    public void The_first_launch_copies_the_table_fills_the_bar_reports_and_loads_the_first_environment()
    {
        var loaded = new List<string>();
        SplashScreen splash = StartSplash(Data("Forest", "Desert"), loaded);
        game.Host.Advance();
        Assert.Equal(("Forest", "Desert", 2, 0), (game.Runtime.Prefs.GetString("EnvironmentName0"), game.Runtime.Prefs.GetString("EnvironmentName1"),
            game.Runtime.Prefs.GetInt("TotalEnvironments"), game.Runtime.Prefs.GetInt("FirstTime")));
        Assert.True(game.Runtime.Prefs.HasKey("CurrentEnvironment"));
        Assert.Empty(game.DesignEvents());

        // Half a second leaves the one-second fill partway; the next 0.6 s carries it past the
        // end, when the event and the load are due.
        game.Host.AdvanceSeconds(0.5);
        Assert.InRange(splash.FillBar!.fillAmount, 0.1f, 0.99f);
        game.Host.AdvanceSeconds(0.6);

        Assert.Equal(["Splash"], game.DesignEvents());
        Assert.Equal(["Forest"], loaded);
    }

    [Fact]
    public void A_later_launch_loads_the_stored_scene_even_when_the_game_data_changed()
    {
        game.Runtime.Prefs.SetInt("FirstTime", 1);
        game.Runtime.Prefs.SetString("EnvironmentName0", "Forest");
        game.Runtime.Prefs.SetString("EnvironmentName1", "Desert");
        game.Runtime.Prefs.SetInt("CurrentEnvironment", 1);
        var loaded = new List<string>();
        // "Harbour" would replace "Forest" under EnvironmentName0 if the table were copied again.
        // The stored index 1 selects EnvironmentName1, "Desert".
        StartSplash(Data("Harbour"), loaded);

        game.Host.AdvanceSeconds(1.2);

        Assert.Equal(["Desert"], loaded);
        Assert.Equal("Forest", game.Runtime.Prefs.GetString("EnvironmentName0"));
    }
}
