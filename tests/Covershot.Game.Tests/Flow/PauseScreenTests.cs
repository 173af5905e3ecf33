/*
 * Plays the environment scene from the content up to a paused run, then taps the pause screen's
 * buttons and checks the effect on time, sound, vibration, stored preferences and the scene
 * itself. StartPaused does the common part and hands back the manager of that scene. A switch
 * exists twice, on the pause panel and on the main menu, and ShowsOn reads both so that a test can
 * demand that they agree. Preferences have to be stored before the scene is opened, because the
 * tests rely on the scene starting from them.
 */
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using static Covershot.Game.Tests.Flow.RepositoryScenes;

namespace Covershot.Game.Tests.Flow;

/// <summary>The pause screen of the repository's environment scene, pressed as a player presses it during a run.</summary>
public sealed class PauseScreenTests
{
    private const string Pause = "Canvas/PausePanel/";
    private const string Menu = "Canvas/MainMenu/";

    // A boss level in the middle of the first environment, so that a restart that fell back to the first level shows.
    private const int StoredLevel = 4;

    /// <summary>
    /// Brings a fresh game to the pause screen by the player's own route: play button, then pause
    /// button. The closing assertions make the paused state a checked precondition, so a test that
    /// goes on from here can put a later change of panel or time scale down to its own tap.
    /// </summary>
    private static GameManager StartPaused(GameTestHost game)
    {
        // Past the first-level and upgrade hints, which hold the menu.
        game.Runtime.Prefs.SetInt("Tutorial", 1);
        game.Runtime.Prefs.SetInt("UpgradeTutorial", 1);
        // What the splash stores at the first launch: the restart loads the scene named here.
        game.Runtime.Prefs.SetString("EnvironmentName0", "Environment1");
        // The level is stored both under the key of environment 0 and as the overall game level,
        // so that the two agree when the scene opens.
        game.Runtime.Prefs.SetInt(LevelCatalog.EnvironmentLevelKey(0), StoredLevel);
        game.Runtime.Prefs.SetInt("GameLevel", StoredLevel);
        GameManager manager = Open(game, "Environment1");
        // Readiness comes some frames after loading, so the play button is tapped only once it is
        // reported. Asserting the result makes a scene that is not ready within 600 frames fail
        // here and not at a later, less telling step.
        Assert.True(game.Host.AdvanceUntil(() => manager.playerReady, maxFrames: 600));
        game.Host.Tap(Centre(manager.PlayButton!));
        Tap(game, "Canvas/PauseButton");
        Assert.True(manager.PausePanel!.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        return manager;
    }

    /// <summary>Which face each copy of a switch shows: true for the on face.</summary>
    private static (bool Pause, bool Menu) ShowsOn(GameTestHost game, string name) => (FaceOn(game, Pause + name), FaceOn(game, Menu + name));

    /// <summary>
    /// The two faces are switched by different means: Off by its object being active, On by its
    /// Image being enabled. The assertion demands that exactly one shows, so a half-updated switch
    /// fails even if the returned value would be right. For "Canvas/PausePanel/Sound", an active
    /// Off with a disabled On image gives false.
    /// </summary>
    private static bool FaceOn(GameTestHost game, string path)
    {
        bool off = Find(game, path + "/Off").ActiveSelf;
        Assert.NotEqual(off, Find(game, path + "/On").GetComponent<Image>()!.enabled);
        return !off;
    }

    [Fact]
    public void The_sound_switch_mutes_and_unmutes_the_game_stores_it_and_turns_the_menus_switch_with_it()
    {
        using var game = new GameTestHost();
        StartPaused(game);
        Assert.Equal((true, true), ShowsOn(game, "Sound"));

        Tap(game, Pause + "Sound");
        // "Sounds" holds the muted state, so "True" goes with paused audio and with the off face.
        // "Haptics" runs the other way round.
        Assert.Equal((true, "True"), (game.Runtime.Audio.paused, game.Runtime.Prefs.GetString("Sounds")));
        Assert.Equal((false, false), ShowsOn(game, "Sound"));

        Tap(game, Pause + "Sound");
        Assert.Equal((false, "False"), (game.Runtime.Audio.paused, game.Runtime.Prefs.GetString("Sounds")));
        Assert.Equal((true, true), ShowsOn(game, "Sound"));
        Assert.True(Find(game, "Canvas/PausePanel").ActiveSelf, "the switch leaves the pause screen open");
    }

    [Fact]
    public void The_vibration_switch_turns_the_setting_the_game_reads_before_vibrating()
    {
        using var game = new GameTestHost();
        GameManager manager = StartPaused(game);
        AudioHandler audio = manager.AudioManager!;
        Assert.True(audio.hapticOption);

        Tap(game, Pause + "Vibrate");
        // "Haptics" holds the enabled state: "False" means no vibration, and the live option has
        // to change together with the stored text.
        Assert.Equal((false, "False"), (audio.hapticOption, game.Runtime.Prefs.GetString("Haptics")));
        Assert.Equal((false, false), ShowsOn(game, "Vibrate"));

        Tap(game, Pause + "Vibrate");
        Assert.Equal((true, "True"), (audio.hapticOption, game.Runtime.Prefs.GetString("Haptics")));
        Assert.Equal((true, true), ShowsOn(game, "Vibrate"));
    }

    [Fact]
    public void A_new_scene_shows_both_copies_of_each_switch_in_the_stored_state()
    {
        using var game = new GameTestHost();
        // Both values mean off despite their different texts, since one key stores muting and the
        // other stores permission. They are set before Open because the test is about what a newly
        // loaded scene makes of them.
        game.Runtime.Prefs.SetString("Sounds", "True");
        game.Runtime.Prefs.SetString("Haptics", "False");
        Open(game, "Environment1");

        Assert.Equal((false, false), ShowsOn(game, "Sound"));
        Assert.Equal((false, false), ShowsOn(game, "Vibrate"));
        Assert.True(game.Runtime.Audio.paused);
    }

    [Theory]
    [InlineData("Restart")]
    [InlineData("Menu")]
    public void Restart_and_main_menu_reload_the_scene_on_its_menu_at_the_same_level_running_at_full_speed(string button)
    {
        using var game = new GameTestHost();
        GameManager paused = StartPaused(game);
        // Taken before the tap, while this manager's scene is still the active one, to be compared
        // with the title after the reload.
        string title = paused.LevelNumber[0].text;

        Tap(game, Pause + button);
        game.Host.AdvanceSeconds(1.0);

        GameManager reloaded = GameManager.instance!;
        // A different instance proves that the scene was really loaded again; merely hiding the
        // pause panel and showing the menu would keep the old manager.
        Assert.NotSame(paused, reloaded);
        Assert.Equal("Environment1", game.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal("BOSS BATTLE", title);
        Assert.Equal((StoredLevel, title), (game.Runtime.Prefs.GetInt(LevelCatalog.EnvironmentLevelKey(0)), reloaded.LevelNumber[0].text));
        Assert.True(reloaded.MainMenuPanel!.ActiveSelf);
        Assert.False(reloaded.PausePanel!.ActiveSelf);
        Assert.False(reloaded.isGameStarted);
    }

    [Fact]
    public void Resume_is_the_pause_screens_first_button_which_the_autoplay_presses_to_go_on()
    {
        using var game = new GameTestHost();
        GameManager manager = StartPaused(game);

        // The lookup yields a single button from the panel, so the order of the buttons in the
        // content matters: another one placed ahead of Resume would be found instead.
        Assert.Equal("Resume", manager.PausePanel!.GetComponentInChildren<Button>()!.GameObject.Name);
        Tap(game, Pause + "Resume");
        Assert.Equal((1f, false), (game.Runtime.Time.TimeScale, manager.PausePanel.ActiveSelf));
    }
}
