/*
 * Checks AudioSource and the runtime's AudioSystem without a sound device. Two views of a sound
 * are tested: game time, which host.Advance moves in 0.02 s frames and which decides isPlaying and
 * time, and the heard signal, which Mix writes into a buffer. Tests create a source, play a clip
 * or one-shots, step or mix, then look at the source, the count of active voices, the samples or
 * the captured log. Pausing, switching off, destroying and the voice limit are covered the same
 * way.
 */
using Covershot.Engine.Audio;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Audio;

[Collection(AudioCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    // 0.02 s frames: a 0.1 s clip lasts exactly 5 frames.
    private readonly MemoryLogSink lines = new();
    private readonly HeadlessHost host;

    public AudioSourceTests() => host = new HeadlessHost(frameSeconds: 0.02, log: new EngineLog().AddSink(lines));

    public void Dispose() => host.Dispose();

    private AudioSystem Audio => host.Runtime.Audio;

    /// <summary>
    /// A new clip on each call, so no test shares one. With the default 0.1 s it holds 4410
    /// samples.
    /// </summary>
    private static AudioClip Tone(float seconds = 0.1f) => new("tone") { frequency = 441f, duration = seconds };

    // Square at 0.8: two of them overlap to 1.6, beyond the range.
    private static readonly AudioClip Loud = new("loud")
    {
        waveform = Waveform.Square, frequency = 441f, duration = 0.1f, attack = 0f, decay = 0f, sustain = 1f, volume = 0.8f,
    };

    /// <summary>
    /// The clip is set only after the component is on its active object, so tests start the sound
    /// themselves with Play.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, string name = "speaker")
    {
        var source = host.Runtime.CreateObject(name).AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>
    /// Stereo frames are interleaved: frame i has its two channels at 2 * i and 2 * i + 1, hence
    /// twice as many floats as frames.
    /// </summary>
    private float[] MixFrames(int frames)
    {
        var buffer = new float[frames * 2];
        Audio.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// The length in frames is 0.1 s / pitch / 0.02 s, rounded up: pitch 2 gives 2.5, so the clip
    /// is still playing after 2 frames and done after 3.
    /// </summary>
    [Theory, InlineData(1f, 5), InlineData(2f, 3), InlineData(0.5f, 10)]
    public void A_clip_stops_playing_after_its_length_at_its_pitch(float pitch, int frames)
    {
        AudioSource source = Source(Tone());
        source.pitch = pitch;
        source.Play();

        host.Advance(frames - 1);
        Assert.True(source.isPlaying);
        host.Advance();
        Assert.False(source.isPlaying);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_clip_started_during_a_frame_counts_from_the_next_frame()
    {
        var starter = host.Runtime.CreateObject("starter").AddComponent<StartOnFirstUpdate>();
        starter.clip = Tone();
        host.Advance();
        Assert.True(starter.isPlaying);
        // The frame in which Update called Play adds nothing to the clip's time, so five full
        // frames are still to come.
        Assert.Equal(0f, starter.time);

        host.Advance(4);
        Assert.True(starter.isPlaying);
        host.Advance();
        Assert.False(starter.isPlaying);
    }

    // An audio source on the same object, played from Update as game code does.
    private sealed class StartOnFirstUpdate : Behaviour
    {
        public AudioClip? clip;
        private AudioSource? source;

        public bool isPlaying => source?.isPlaying ?? false;
        /// <summary>
        /// Before the source exists this returns -1, which cannot pass for a clip standing at its
        /// start.
        /// </summary>
        public float time => source?.time ?? -1f;

        protected override void Update()
        {
            // Later updates must leave the source alone: playing again each frame would keep the
            // clip from ever ending.
            if (source is not null) return;
            source = GameObject.AddComponent<AudioSource>();
            source.clip = clip;
            source.Play();
        }
    }

    [Fact]
    public void Real_time_drives_sounds_so_a_slow_motion_does_not_stretch_them()
    {
        AudioSource source = Source(Tone());
        host.Runtime.Time.TimeScale = 0.25f;
        source.Play();

        // If sounds followed the time scale, the clip would need 20 frames instead of 5.
        host.Advance(5);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        AudioSource source = Source(Tone());
        source.loop = true;
        source.Play();

        // 17 frames are 0.34 s; less three full passes of 0.1 s, that leaves 0.04 s.
        host.Advance(17);   // 3.4 lengths
        Assert.True(source.isPlaying);
        Assert.Equal(0.04f, source.time, precision: 3);

        source.loop = false;
        // Turning the loop off lets the current pass finish: the 0.06 s left are 3 frames.
        host.Advance(3);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_global_pause_freezes_progress_and_silences_the_mix()
    {
        AudioSource source = Source(Tone());
        source.Play();
        host.Advance(2);
        float before = source.time;

        Audio.paused = true;
        host.Advance(20);
        // Under the global pause a source still counts as playing, unlike one stopped by its own
        // Pause.
        Assert.True(source.isPlaying);
        Assert.Equal(before, source.time);
        Assert.All(MixFrames(256), s => Assert.Equal(0f, s));

        Audio.paused = false;
        // Two of the five frames were used before the pause, so the clip must last two more and
        // end on the third.
        host.Advance(2);
        Assert.True(source.isPlaying);
        host.Advance();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_asked_for_during_the_global_pause_are_skipped()
    {
        AudioSource source = Source();
        Audio.paused = true;
        // A one-shot is dropped here and not queued, so lifting the pause does not bring it back.
        // Play, in the next test, waits instead.
        source.PlayOneShot(Tone());
        Audio.paused = false;

        Assert.False(source.isPlaying);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_clip_played_during_the_global_pause_waits_at_its_start()
    {
        AudioSource source = Source(Tone());
        Audio.paused = true;
        source.Play();

        host.Advance(10);
        Assert.True(source.isPlaying);
        Assert.Equal(0f, source.time);

        Audio.paused = false;
        // All five frames are still needed, since none of the paused time counted.
        host.Advance(5);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Overlapping_one_shots_add_up_and_the_sum_is_clamped()
    {
        AudioSource source = Source();
        source.PlayOneShot(Loud);
        float[] single = MixFrames(1024);
        // Stopping removes the first voice, so the second mix holds just the two new ones, both
        // from their first sample. That lets the two buffers be compared sample by sample.
        source.Stop();

        source.PlayOneShot(Loud);
        source.PlayOneShot(Loud, volumeScale: 0.5f);
        float[] layered = MixFrames(1024);

        Assert.Equal(0.8f, single.Max(), precision: 4);
        // At full scale the two add up to 0.8 + 0.4 = 1.2, which is clamped to 1.
        for (int i = 0; i < single.Length; i++) Assert.Equal(Math.Clamp(single[i] * 1.5f, -1f, 1f), layered[i], precision: 5);
        Assert.Equal(1f, layered.Max());
        Assert.Equal(-1f, layered.Min());
    }

    [Fact]
    public void Both_stereo_channels_carry_the_same_signal_scaled_by_volume_and_master_volume()
    {
        AudioSource source = Source(Loud);
        source.volume = 0.5f;
        Audio.MasterVolume = 0.5f;
        source.Play();
        float[] mixed = MixFrames(512);

        for (int i = 0; i < mixed.Length; i += 2) Assert.Equal(mixed[i], mixed[i + 1]);
        // The clip's volume, the source's and the master's are multiplied: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, mixed.Max(), precision: 4);
    }

    public static TheoryData<string> WaysToSwitchOff => ["component", "object", "parent"];

    private static void SwitchOff(AudioSource source, string how)
    {
        switch (how)
        {
            case "component": source.enabled = false; break;
            case "object": source.GameObject.SetActive(false); break;
            // The "parent" case needs a source that has a parent, so tests using these names build
            // theirs with SourceUnderParent.
            default: source.Transform.Parent!.GameObject.SetActive(false); break;
        }
    }

    private AudioSource SourceUnderParent(AudioClip clip)
    {
        GameObject parent = host.Runtime.CreateObject("rig");
        var source = host.Runtime.CreateObject("speaker", parent.Transform).AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    [Theory, MemberData(nameof(WaysToSwitchOff))]
    public void A_source_switched_off_stops_and_is_silent(string how)
    {
        AudioSource source = SourceUnderParent(Loud);
        source.loop = true;
        source.Play();
        source.PlayOneShot(Loud);

        SwitchOff(source, how);

        Assert.False(source.isPlaying);
        // No frame is stepped in between: switching off frees the voices of the loop and the
        // one-shot at once.
        Assert.Equal(0, Audio.ActiveVoiceCount);
        Assert.All(MixFrames(256), s => Assert.Equal(0f, s));
    }

    [Theory, MemberData(nameof(WaysToSwitchOff))]
    public void A_switched_off_source_does_not_play_and_says_so_once(string how)
    {
        AudioSource source = SourceUnderParent(Loud);
        source.playOnAwake = false;
        SwitchOff(source, how);

        source.Play();
        source.PlayOneShot(Loud);

        Assert.False(source.isPlaying);
        Assert.Equal(0, Audio.ActiveVoiceCount);
        // Two refused calls give one warning, which names the object by its path in the scene.
        Assert.Equal(1, lines.Lines.Count(l => l.Level == LogLevel.Warning && l.Line.Contains("rig/speaker", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_destroyed_source_stops()
    {
        AudioSource source = Source(Tone(1f));
        source.Play();
        source.PlayOneShot(Loud);

        host.Runtime.Destroy(source.GameObject);
        // The checks come after a full frame, so the destruction has been carried out by then. The
        // source's properties can still be read.
        host.Advance();

        Assert.False(source.isPlaying);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_switched_on()
    {
        GameObject go = host.Runtime.CreateObject("ambience");
        // The object is switched off first so that the clip is in place when the source wakes.
        // playOnAwake is left at its default, which is on.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Tone();
        go.SetActive(true);
        Assert.True(source.isPlaying);

        host.Advance(5);
        Assert.False(source.isPlaying);
        source.enabled = false;
        source.enabled = true;
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Stop_ends_the_main_clip_and_every_one_shot()
    {
        AudioSource source = Source(Tone(1f));
        source.PlayOneShot(Tone(1f));
        source.Play();

        source.Stop();

        Assert.False(source.isPlaying);
        // Both tones last 1 s, so only Stop can have ended them, and it also takes the main clip
        // back to its start.
        Assert.Equal(0f, source.time);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_one_shot_overlaps_the_main_clip_and_play_restarts_only_the_main_clip()
    {
        AudioSource source = Source(Tone(0.2f));
        source.Play();
        host.Advance(3);
        source.PlayOneShot(Tone(0.2f));
        Assert.Equal(2, Audio.ActiveVoiceCount);

        source.Play();
        Assert.Equal(0f, source.time);
        // Play reuses the main clip's place: a third voice here would mean the old one kept
        // sounding, and a single one that the one-shot was cut off.
        Assert.Equal(2, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_paused_source_holds_its_place_until_unpaused()
    {
        AudioSource source = Source(Tone());
        source.Play();
        host.Advance(2);
        source.Pause();

        host.Advance(10);
        Assert.False(source.isPlaying);
        Assert.Equal(0.04f, source.time, precision: 3);
        Assert.All(MixFrames(256), s => Assert.Equal(0f, s));

        source.UnPause();
        // The clip was held at 0.04 s, so the remaining 0.06 s take 3 frames.
        host.Advance(3);
        Assert.False(source.isPlaying);
        Assert.Equal(0, Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Seeking_moves_both_game_time_and_what_is_heard()
    {
        AudioSource source = Source(Tone());
        source.Play();
        source.time = 0.05f;

        float[] heard = MixFrames(4);
        // 0.05 s is sample 2205 at 44100 a second. The even indexes pick out the first channel.
        for (int i = 0; i < 4; i++) Assert.Equal(Tone().Samples[2205 + i], heard[2 * i], precision: 5);
        host.Advance();
        // Mixing did not move game time: one frame adds 0.02 s to the 0.05 s that was set.
        Assert.Equal(0.07f, source.time, precision: 3);
        host.Advance(2);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_broken_clip_is_reported_with_the_source_and_field_and_not_played()
    {
        AudioSource source = Source(new AudioClip("silence") { duration = -1f });
        source.Play();

        Assert.False(source.isPlaying);
        // Play logs the clip's problem as an error and returns, where reading the samples directly
        // would throw.
        Assert.True(lines.Contains(LogLevel.Error, "speaker (AudioSource): not played: Audio clip 'silence': duration"));
    }

    [Fact]
    public void Beyond_the_voice_limit_sounds_are_skipped_with_one_warning()
    {
        AudioSource source = Source();
        // Three more than the limit: the extra ones are counted as dropped but share one warning.
        for (int i = 0; i < AudioSystem.MaxVoices + 3; i++) source.PlayOneShot(Tone());

        Assert.Equal(AudioSystem.MaxVoices, Audio.ActiveVoiceCount);
        Assert.Equal(3, Audio.DroppedVoiceCount);
        Assert.Equal(1, lines.Lines.Count(l => l.Level == LogLevel.Warning));

        // Once the sounds have ended their voices are free again, so a new one plays.
        host.Advance(5);
        Assert.Equal(0, Audio.ActiveVoiceCount);
        source.PlayOneShot(Tone());
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_buffer_of_partial_frames_is_refused()
    {
        // A stereo frame is two floats, so 7 would leave half a frame over.
        var e = Assert.Throws<ArgumentException>(() => Audio.Mix(new float[7]));
        Assert.Contains("7", e.Message);
    }
}
