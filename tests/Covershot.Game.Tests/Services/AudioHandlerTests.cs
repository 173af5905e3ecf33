/*
 * Tests the object that plays the game's sounds, triggers vibration and remembers both switches.
 * Build lays out a scene around the handler, and the tests then call its operations and look at
 * the playing voices, the stored preferences, the switch faces and the vibrations written to a
 * file. Time is not advanced between calls, so a started sound is still playing when voices are
 * counted. The two settings are stored in opposite senses: "Sounds" is "True" when the game is
 * muted, while "Haptics" is "True" when vibration is on.
 */
using Covershot.Engine.Audio;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;
using Covershot.Engine.Storage;
using Covershot.Engine.Ui;
using Covershot.Game.Services;
using Covershot.Platform.Analytics;
using Covershot.Platform.Haptics;

namespace Covershot.Game.Tests.Services;

public sealed class AudioHandlerTests : IDisposable
{
    private readonly GameTestHost game = new();
    private readonly JsonlHapticsService haptics;

    public AudioHandlerTests()
    {
        haptics = new JsonlHapticsService(game.DataFolder);
        game.Runtime.Services.Set<IHapticsService>(haptics);
    }

    public void Dispose()
    {
        // The haptics service writes under the game's data folder, so it is closed before the host
        // that supplied the folder.
        haptics.Dispose();
        game.Dispose();
    }

    /// <summary>The audio object as a scene lays it out: the handler beside its own source, the player's source, the two switches and a vibrator.</summary>
    private static AudioHandler Build(EngineRuntime runtime)
    {
        // Takes the runtime as a parameter because the restart test builds the same scene in two
        // hosts of its own.
        Scene scene = runtime.Scenes.ActiveScene;
        scene.Add(new GameObject("Vibrator").AddComponent<HapptinManager>().GameObject);
        var player = new GameObject("Player");
        AudioSource playerSource = player.AddComponent<AudioSource>();
        scene.Add(player);

        var audio = new GameObject("Audio");
        audio.AddComponent<AudioSource>();
        AudioHandler handler = audio.AddComponent<AudioHandler>();
        handler.playerAudioSource = playerSource;
        handler.ShootClip = AudioClips.Get(AudioClips.Gunshot);
        handler.winSound = AudioClips.Get(AudioClips.WinJingle);
        handler.failSound = AudioClips.Get(AudioClips.FailTone);
        handler.soundOnButton = Face(scene, "SoundOn");
        handler.soundOffButton = Face(scene, "SoundOff");
        handler.vibrateOnButton = Face(scene, "VibrateOn");
        handler.vibrateOffButton = Face(scene, "VibrateOff");
        // The audio object joins the scene last, after its clips, source and faces are assigned.
        // The handler restores its settings at this point and changes the faces, so adding it
        // earlier would find them unset.
        scene.Add(audio);
        return handler;
    }

    private static GameObject Face(Scene scene, string name)
    {
        var face = new GameObject(name);
        face.AddComponent<Image>();
        scene.Add(face);
        return face;
    }

    /// <summary>
    /// An "on" face is hidden by disabling its Image while its object stays active; the "off" faces
    /// are checked by ActiveSelf instead.
    /// </summary>
    private static bool PictureShown(GameObject? face) => face!.GetComponent<Image>()!.enabled;

    private string[] Vibrations() =>
        File.Exists(haptics.Path) ? [.. JsonlAnalyticsSdk.ReadAll(haptics.Path).Select(e => e.GetProperty("kind").GetString()!)] : [];

    // stored "Sounds", stored "Haptics" (null: never written), then the muted game and the vibration setting restored
    public static TheoryData<string?, string?, bool, bool> Stored => new()
    {
        { null, null, false, true },
        { "True", "False", true, false },
        { "False", "True", false, true },
        { "true", "yes", false, true },   // neither text is "True" or "False": both read as a fresh install's
    };

    [Theory, MemberData(nameof(Stored))]
    public void Creation_restores_both_settings_and_shows_their_faces(string? sounds, string? vibration, bool muted, bool vibrates)
    {
        if (sounds is not null) game.Runtime.Prefs.SetString("Sounds", sounds);
        if (vibration is not null) game.Runtime.Prefs.SetString("Haptics", vibration);

        AudioHandler handler = Build(game.Runtime);

        Assert.Same(handler.GetComponent<AudioSource>(), handler.mySource);
        // Read straight after Build with no frame advanced, which shows that restoring happens on
        // creation and not in a later update.
        Assert.Equal(muted, game.Runtime.Audio.paused);
        Assert.Equal((!muted, muted), (PictureShown(handler.soundOnButton), handler.soundOffButton!.ActiveSelf));
        Assert.Equal(vibrates, handler.hapticOption);
        Assert.Equal((vibrates, !vibrates), (PictureShown(handler.vibrateOnButton), handler.vibrateOffButton!.ActiveSelf));
        // a fresh install writes neither key until a switch is used
        Assert.Equal((sounds is not null, vibration is not null), (game.Runtime.Prefs.HasKey("Sounds"), game.Runtime.Prefs.HasKey("Haptics")));
    }

    [Fact]
    public void Switching_sound_and_vibration_off_holds_after_a_restart()
    {
        // Both hosts open their preferences from this folder and share nothing else, so a setting
        // can reach the second one only by having been stored.
        string folder = Path.Combine(game.DataFolder, "restart");
        Directory.CreateDirectory(folder);
        using (var first = new HeadlessHost(prefs: PreferenceStore.Open(folder)))
        {
            AudioHandler handler = Build(first.Runtime);
            // True mutes the sound here, whereas false turns vibration off in the next call.
            handler.SoundToggle(true);
            handler.HapticsToggle(false);

            Assert.True(first.Runtime.Audio.paused);
            // the switch changes its own faces
            Assert.True(PictureShown(handler.soundOnButton));
        }

        using var second = new HeadlessHost(prefs: PreferenceStore.Open(folder));
        AudioHandler restarted = Build(second.Runtime);

        Assert.Equal(("True", "False"), (second.Runtime.Prefs.GetString("Sounds"), second.Runtime.Prefs.GetString("Haptics")));
        Assert.True(second.Runtime.Audio.paused);
        Assert.True(restarted.soundOffButton!.ActiveSelf);
        // Unlike the switch itself, which left the "on" picture showing in the first host, a
        // restart brings the faces in line with the stored setting.
        Assert.False(PictureShown(restarted.soundOnButton));
        Assert.False(restarted.hapticOption);
        Assert.True(restarted.vibrateOffButton!.ActiveSelf);
    }

    [Fact]
    public void Muted_sounds_are_skipped_until_the_sound_is_switched_back_on()
    {
        AudioHandler handler = Build(game.Runtime);
        AudioSystem audio = game.Runtime.Audio;

        handler.SoundToggle(true);
        handler.playWinSound();
        handler.ShootSound();
        Assert.Equal(0, audio.ActiveVoiceCount);

        handler.SoundToggle(false);
        handler.playWinSound();
        // One voice, not three: sounds asked for while muted are dropped and do not play late once
        // the sound returns.
        Assert.Equal(1, audio.ActiveVoiceCount);
        Assert.Equal("False", game.Runtime.Prefs.GetString("Sounds"));
    }

    // the handler's operations in the order called, then the sounds left playing
    public static TheoryData<string[], int> Overlaps => new()
    {
        { ["upgrade", "upgrade"], 2 },   // rewards in a row overlap
        { ["win", "upgrade"], 2 },
        { ["upgrade", "win"], 1 },       // a win right after an upgrade cuts the upgrade sound
        { ["upgrade", "fail"], 1 },
        { ["shoot", "win"], 2 },         // the shot plays on the player's source, which the win leaves alone
    };

    [Theory, MemberData(nameof(Overlaps))]
    public void Win_and_fail_cut_what_their_source_plays_and_the_upgrade_does_not(string[] calls, int playing)
    {
        AudioHandler handler = Build(game.Runtime);

        // The calls follow one another within the same frame, so a lower count than the number of
        // calls means that a sound was cut, not that it ran out.
        foreach (string call in calls) Call(handler, call);

        Assert.Equal(playing, game.Runtime.Audio.ActiveVoiceCount);
    }

    // operation, vibration on, the vibration expected (null: none)
    public static TheoryData<string, bool, string?> Vibrating => new()
    {
        { "shoot", true, "LightImpact" },
        { "win", true, "HeavyImpact" },
        { "upgrade", true, "HeavyImpact" },
        { "fail", true, null },
        { "shoot", false, null },
        { "win", false, null },
        { "upgrade", false, null },
        { "fail", false, null },
    };

    [Theory, MemberData(nameof(Vibrating))]
    public void Each_sound_vibrates_as_its_strength_only_while_vibration_is_on(string call, bool vibrationOn, string? expected)
    {
        AudioHandler handler = Build(game.Runtime);
        // Sets the switch before the sound and stores it. The switch does not vibrate by itself,
        // as the "fail" row with vibration on still expects an empty list.
        handler.HapticsToggle(vibrationOn);

        Call(handler, call);

        Assert.Equal(expected is null ? [] : [expected], Vibrations());
        Assert.Equal(vibrationOn ? "True" : "False", game.Runtime.Prefs.GetString("Haptics"));
    }

    [Fact]
    public void A_scene_without_sources_or_vibrator_plays_nothing_and_says_what_is_missing()
    {
        // Added alone, with no source beside it, no player source and no vibrator in the scene;
        // every operation must return without throwing.
        var bare = game.Add<AudioHandler>();

        bare.ShootSound();
        bare.playWinSound();
        bare.playUpgradeSound();
        bare.playFailSound();

        Assert.Equal(0, game.Runtime.Audio.ActiveVoiceCount);
        Assert.Empty(Vibrations());
        string[] warnings = [.. game.LogLines.Lines.Where(l => l.Level == Engine.Diagnostics.LogLevel.Warning).Select(l => l.Line)];
        // Warnings are given once per missing thing, not once per call: win, upgrade and fail all
        // lack the same source, yet the four calls log three lines in total.
        Assert.Equal(3, warnings.Length);
        Assert.Contains(warnings, w => w.Contains("no AudioSource on this object", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("playerAudioSource is not set", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("no HapptinManager in the scene", StringComparison.Ordinal));
    }

    private static void Call(AudioHandler handler, string call)
    {
        switch (call)
        {
            case "shoot": handler.ShootSound(); break;
            case "win": handler.playWinSound(); break;
            case "upgrade": handler.playUpgradeSound(); break;
            case "fail": handler.playFailSound(); break;
            // A misspelt name in the data rows fails loudly here; otherwise a row expecting no
            // vibration would pass without having called anything.
            default: throw new ArgumentException($"No operation '{call}'.", nameof(call));
        }
    }
}
