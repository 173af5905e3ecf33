using Covershot.Engine.Objects;

namespace Covershot.Engine.Audio;

/// <summary>Plays clips on its object: one main clip (<see cref="Play"/>) and any number of overlapping one-shots.</summary>
/// <remarks>
/// Only an active and enabled source plays; switching it off or destroying it stops all its sounds. Volume, pitch,
/// mute and loop may change while playing and apply from the next frame. All sources are heard alike:
/// <see cref="spatialBlend"/> is kept for scene data but the mix has no 3D placement.
/// </remarks>
public sealed class AudioSource : Behaviour
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    public AudioClip? clip;

    /// <summary>0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed, from <see cref="MinPitch"/> to <see cref="MaxPitch"/>: 2 plays an octave up in half the time.</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Plays <see cref="clip"/> each time the source is switched on.</summary>
    public bool playOnAwake = true;

    /// <summary>Silent, but still playing and advancing.</summary>
    public bool mute;

    public float spatialBlend;

    private AudioSystem? system;
    private bool held;
    private bool warnedOff;

    internal Voice? MainVoice { get; set; }
    internal int OneShotCount { get; set; }
    internal bool IsHeld => held;

    /// <summary>True while the main clip or a one-shot of this source is playing and the source is not paused.</summary>
    /// <remarks>A global pause freezes sounds without ending them: they still count as playing.</remarks>
    public bool isPlaying => !held && (MainVoice is not null || OneShotCount > 0);

    /// <summary>Seconds into the main clip (at its own speed, so a pitch of 2 counts clip seconds, not real ones); 0 when it is not playing.</summary>
    public float time
    {
        get => MainVoice is { } voice ? (float)(voice.Position / AudioClip.SampleRate) : 0f;
        set
        {
            if (MainVoice is not { } voice) return;
            double position = float.IsNaN(value) ? 0.0 : Math.Clamp(value * (double)AudioClip.SampleRate, 0.0, voice.Data.Length - 1);
            Mixer.Seek(voice, position);
        }
    }

    private AudioSystem Mixer => system ??= Runtime.Audio;

    internal static float ClampPitch(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable()
    {
        held = false;
        if (MainVoice is not null || OneShotCount > 0) Mixer.StopAll(this);
    }

    /// <summary>Plays <see cref="clip"/> from its start, replacing the main clip if one is playing; one-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay(clip, out float[] data)) return;
        held = false;
        Mixer.Play(this, data);
        Mixer.Refresh(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever this source is playing.</summary>
    /// <remarks>Skipped while the game's sound is globally paused.</remarks>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot, out float[] data)) return;
        Mixer.PlayOneShot(this, data, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale));
    }

    /// <summary>Holds every sound of this source where it is; a one-shot started while paused waits too.</summary>
    public void Pause()
    {
        if (held || !IsActiveAndEnabled) return;
        held = true;
        Mixer.Refresh(this);
    }

    public void UnPause()
    {
        if (!held) return;
        held = false;
        Mixer.Refresh(this);
    }

    /// <summary>Stops the main clip and every one-shot of this source.</summary>
    public void Stop()
    {
        held = false;
        if (MainVoice is not null || OneShotCount > 0) Mixer.StopAll(this);
    }

    private bool CanPlay(AudioClip? wanted, out float[] data)
    {
        data = [];
        if (!IsActiveAndEnabled)
        {
            // A template or a switched-off source: say so once, not on every shot.
            if (!warnedOff && GameObject.Scene is not null)
            {
                warnedOff = true;
                Log.Warning($"{this}: not played: the source is disabled or its object is inactive.");
            }
            return false;
        }
        if (wanted is null)
        {
            Log.Warning($"{this}: not played: no clip.");
            return false;
        }
        if (wanted.TryGetData(out data, out string? problem)) return true;
        Log.Error($"{this}: not played: {problem}");
        return false;
    }
}
