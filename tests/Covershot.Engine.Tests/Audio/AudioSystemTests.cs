/*
 * Checks that the audio system keeps game time and device time apart: whether a source counts as
 * playing follows the frames, while samples leave only when a device pulls them. The tests make
 * headless hosts, give the audio system a ready device where one is needed, start sounds through
 * sources, then advance frames and call Mix by hand. The first two tests compare results of one
 * shared scripted run; the others cover how long a voice lives, mixing on a second thread, one
 * system per runtime, and devices that are refused.
 */
using Covershot.Engine.Audio;
using Covershot.Engine.Hosting;

namespace Covershot.Engine.Tests.Audio;

[Collection(AudioCollection.Name)]
public sealed class AudioSystemTests
{
    /// <summary>
    /// Ready from the start and pulls nothing by itself, so a test's own Mix calls decide how far
    /// the device runs ahead of the game or falls behind it.
    /// </summary>
    private sealed class ReadyDevice(int sampleRate, int channels) : IAudioDevice
    {
        public int SampleRate => sampleRate;
        public int Channels => channels;
        public bool IsReady => true;
    }

    private static readonly AudioClip Shot = AudioClips.Get(AudioClips.Gunshot);
    /// <summary>
    /// Lasts 18 frames of 1/60 second at normal pitch, so a scripted run passes the loop point many
    /// times.
    /// </summary>
    private static readonly AudioClip Loop = new("hum") { frequency = 110f, duration = 0.3f, waveform = Waveform.Triangle };

    // A scripted minute of play: a looping hum, shots, a pause, a pitch change. Returns the state of every frame,
    // and the mixed samples when a device pulls 800 frames after each game frame.
    private static (List<string> States, float[] Heard) Run(IAudioDevice? device)
    {
        using var host = new HeadlessHost(frameSeconds: 1.0 / 60.0);
        AudioSystem audio = host.Runtime.Audio;
        if (device is not null) audio.Device = device;
        var hum = host.Runtime.CreateObject("hum").AddComponent<AudioSource>();
        hum.clip = Loop;
        hum.loop = true;
        hum.Play();
        var gun = host.Runtime.CreateObject("gun").AddComponent<AudioSource>();
        var states = new List<string>();
        const int frames = 600;
        // 800 sample frames per 1/60 second is real time at 48000 Hz; at 44100 Hz, where 735 would
        // do, the device runs ahead of the game.
        int perFrame = 800 * (device?.Channels ?? 2);
        var heard = new float[device is null ? 0 : frames * perFrame];
        for (int frame = 0; frame < frames; frame++)
        {
            if (frame % 7 == 0) gun.PlayOneShot(Shot, 0.7f);
            // The pause covers 60 frames, and shots are still asked for during it, the first at
            // frame 203.
            if (frame == 200) audio.paused = true;
            if (frame == 260) audio.paused = false;
            if (frame == 300) hum.pitch = 1.5f;
            if (frame == 400) gun.Stop();
            host.Advance();
            states.Add($"{hum.isPlaying} {hum.time:F5} {gun.isPlaying}");
            if (device is null) continue;
            audio.Mix(heard.AsSpan(frame * perFrame, perFrame));
        }
        return (states, heard);
    }

    [Fact]
    public void The_playing_state_is_the_same_whether_or_not_a_device_pulls_samples()
    {
        var (silent, _) = Run(device: null);
        var (pulled, _) = Run(new ReadyDevice(48000, 2));

        Assert.Equal(silent, pulled);
    }

    [Fact]
    public void The_same_script_mixes_the_same_samples()
    {
        var (_, first) = Run(new ReadyDevice(44100, 1));
        var (_, second) = Run(new ReadyDevice(44100, 1));

        // Samples must match exactly, not within a tolerance; the next assertion keeps two silent
        // runs from passing.
        Assert.Equal(first, second);
        Assert.Contains(first, s => s != 0f);
    }

    [Fact]
    public void A_ready_device_still_plays_the_end_of_a_sound_that_is_over_in_game_time()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        AudioSystem audio = host.Runtime.Audio;
        audio.Device = new ReadyDevice(44100, 2);
        var source = host.Runtime.CreateObject("s").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("beep") { duration = 0.1f, volume = 1f });

        // Five frames of 0.02 seconds use up the 0.1 second clip in game time, but nothing has
        // been mixed yet, so the voice must outlive isPlaying.
        host.Advance(5);
        Assert.False(source.isPlaying);
        Assert.Equal(1, audio.ActiveVoiceCount);
        // 2048 stereo frames are about 46 ms at 44100 Hz, less than the clip, so this pull does
        // not finish the voice.
        var buffer = new float[2 * 2048];
        audio.Mix(buffer);
        Assert.Contains(buffer, s => s != 0f);

        // The device fell behind by more than the tail allowance: the voice is let go.
        host.AdvanceSeconds(AudioSystem.TailSeconds);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void A_voice_the_device_has_played_out_is_freed_when_it_ends_in_game_time()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        AudioSystem audio = host.Runtime.Audio;
        audio.Device = new ReadyDevice(44100, 2);
        var source = host.Runtime.CreateObject("s").AddComponent<AudioSource>();
        source.PlayOneShot(new AudioClip("beep") { duration = 0.05f });

        // 4096 stereo frames are about 93 ms, more than the 50 ms clip: the device is done before
        // game time moves, and no tail has to be kept.
        audio.Mix(new float[2 * 4096]);
        host.Advance(3);

        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void Mixing_on_another_thread_while_the_game_plays_and_stops_sounds_keeps_the_voices_consistent()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        AudioSystem audio = host.Runtime.Audio;
        audio.Device = new ReadyDevice(44100, 2);
        var beep = new AudioClip("beep") { duration = 0.05f };
        var sources = new AudioSource[4];
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i] = host.Runtime.CreateObject("s" + i).AddComponent<AudioSource>();
            sources[i].clip = beep;
        }
        Exception? failure = null;
        bool done = false;
        // An exception that escaped a thread would end the test process, so it is kept in failure
        // and asserted after Join, when the mixer can no longer write it.
        var mixer = new Thread(() =>
        {
            var buffer = new float[2 * 256];
            try
            {
                while (!Volatile.Read(ref done)) audio.Mix(buffer);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        mixer.Start();
        for (int frame = 0; frame < 2000; frame++)
        {
            AudioSource source = sources[frame % sources.Length];
            // Steps of 3, 4 and 5 frames drift against each other, so each source meets stops,
            // one-shots and plays in changing combinations.
            if (frame % 3 == 0) source.Stop();
            source.PlayOneShot(beep);
            if (frame % 5 == 0) source.Play();
            host.Advance();
        }
        Volatile.Write(ref done, true);
        mixer.Join();

        Assert.Null(failure);
        Assert.Equal(0, host.Log.WarningCount);
        foreach (AudioSource source in sources) source.Stop();
        host.AdvanceSeconds(AudioSystem.TailSeconds);
        Assert.Equal(0, audio.ActiveVoiceCount);
    }

    [Fact]
    public void The_system_is_made_once_per_runtime()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();

        Assert.NotSame(host.Runtime.Audio, other.Runtime.Audio);
    }

    /// <summary>
    /// The data gives channels first, while ReadyDevice takes the sample rate first.
    /// </summary>
    [Theory, InlineData(0, 44100), InlineData(3, 44100), InlineData(2, 0)]
    public void A_device_the_mixer_cannot_serve_is_refused(int channels, int sampleRate)
    {
        using var host = new HeadlessHost();
        AudioSystem audio = host.Runtime.Audio;

        Assert.Throws<ArgumentException>(() => audio.Device = new ReadyDevice(sampleRate, channels));
        Assert.Same(NullAudioDevice.Instance, audio.Device);
    }
}
