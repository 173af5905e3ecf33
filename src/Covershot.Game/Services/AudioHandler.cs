using Covershot.Engine.Audio;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;

namespace Covershot.Game.Services;

/// <summary>The player's sound and vibration settings, and the game's one-shot sounds with their vibrations.</summary>
/// <remarks>
/// The two stored settings have opposite senses: "Sounds" = "True" means the sound is off, "Haptics" = "True" means
/// vibration is on. Neither is written until the player uses a switch.
/// </remarks>
public sealed class AudioHandler : Behaviour
{
    public const string SoundsKey = "Sounds";
    public const string HapticsKey = "Haptics";

    /// <summary>Plays the win, upgrade and fail sounds; taken from this object at creation.</summary>
    public AudioSource? mySource;

    /// <summary>The player's source; plays the shot.</summary>
    public AudioSource? playerAudioSource;

    public AudioClip? ShootClip;

    /// <summary>The win sound, also played for an upgrade.</summary>
    public AudioClip? winSound;

    public AudioClip? failSound;

    public GameObject? soundOnButton;
    public GameObject? soundOffButton;
    public GameObject? vibrateOnButton;
    public GameObject? vibrateOffButton;

    /// <summary>Vibration on; other components read it before vibrating.</summary>
    public bool hapticOption = true;

    private bool warnedNoVibrator;
    private bool warnedNoPlayerSource;

    private AudioSystem Audio => Runtime.Audio;

    protected override void Awake()
    {
        mySource = GetComponent<AudioSource>();
        if (mySource is null) Log.Warning($"{this}: no AudioSource on this object: the win, upgrade and fail sounds are not played.");
        initializeSoundHaptics();
    }

    /// <summary>Restores both settings from the store and shows the matching switch faces.</summary>
    public void initializeSoundHaptics()
    {
        if (SavedKeys.Sounds.Read(Runtime) == "True")
        {
            Audio.paused = true;
            soundOffButton?.SetActive(true);
            ShowPicture(soundOnButton, nameof(soundOnButton), false);
        }
        else
        {
            Audio.paused = false;
            ShowPicture(soundOnButton, nameof(soundOnButton), true);
            soundOffButton?.SetActive(false);
        }

        hapticOption = SavedKeys.Haptics.Read(Runtime) == "True";
        ShowPicture(vibrateOnButton, nameof(vibrateOnButton), hapticOption);
        vibrateOffButton?.SetActive(!hapticOption);
    }

    /// <summary>True pauses every sound of the game, false resumes it; the switch's faces are left to the switch.</summary>
    public void SoundToggle(bool SwitchSound)
    {
        Audio.paused = SwitchSound;
        Prefs.SetString(SoundsKey, SwitchSound ? "True" : "False");
    }

    /// <summary>Switches vibration on or off; the switch's faces are left to the switch.</summary>
    public void HapticsToggle(bool SwitchHaptic)
    {
        hapticOption = SwitchHaptic;
        Prefs.SetString(HapticsKey, SwitchHaptic ? "True" : "False");
    }

    public void ShootSound()
    {
        if (playerAudioSource is not null) playerAudioSource.PlayOneShot(ShootClip);
        else if (!warnedNoPlayerSource)
        {
            warnedNoPlayerSource = true;
            Log.Warning($"{this}: playerAudioSource is not set: the shot sound is not played.");
        }
        if (hapticOption) Vibrator()?.LowVibrate();
    }

    /// <summary>Cuts whatever <see cref="mySource"/> still plays (an upgrade just before the win) and plays the win sound.</summary>
    public void playWinSound()
    {
        mySource?.Stop();
        mySource?.PlayOneShot(winSound);
        if (hapticOption) Vibrator()?.HighVibrate();
    }

    /// <summary>Plays the win sound over whatever <see cref="mySource"/> is playing: rewards may come one after another.</summary>
    public void playUpgradeSound()
    {
        mySource?.PlayOneShot(winSound);
        if (hapticOption) Vibrator()?.HighVibrate();
    }

    /// <summary>Plays the fail sound alone; a loss never vibrates.</summary>
    public void playFailSound()
    {
        mySource?.Stop();
        mySource?.PlayOneShot(failSound);
    }

    private HapptinManager? Vibrator()
    {
        HapptinManager? manager = HapptinManager.instance;
        if (manager is not null && !manager.IsDestroyed) return manager;
        if (!warnedNoVibrator)
        {
            warnedNoVibrator = true;
            Log.Warning($"{this}: no HapptinManager in the scene: vibrations are dropped.");
        }
        return null;
    }

    private void ShowPicture(GameObject? button, string field, bool show)
    {
        if (button is null) return;
        if (button.GetComponent<Image>() is { } picture) picture.enabled = show;
        else Log.Warning($"{this}: {field} '{button.Path}' has no Image to show or hide.");
    }
}
