using Covershot.Engine.Hosting;
using Covershot.Engine.Pooling;

namespace Covershot.Engine.Audio;

/// <summary>The game's sound: the global pause and volume, every playing voice, and the mixer the backend pulls from.</summary>
/// <remarks>
/// One per runtime; it runs in the render stage. Whether a sound is still
/// playing follows real frame time (not scaled time: a slow motion does not stretch sounds) and stands still while
/// <see cref="paused"/>, so a run without a device has the same state as one with. A sound started during a frame
/// counts from the next frame. What the device hears is mixed from each voice's own cursor, so a device that pulls
/// late still hears a sound to its end: a ready device gets up to <see cref="TailSeconds"/> after the sound is over
/// in game time. <see cref="Mix"/> may be called from the device's thread; everything else runs on the main thread,
/// and both take one small lock.
/// </remarks>
public sealed class AudioSystem
{
    /// <summary>Voices playing at once; a sound asked for beyond this is skipped.</summary>
    public const int MaxVoices = 64;

    /// <summary>Real seconds a voice over in game time waits for a ready device to play out its end.</summary>
    public const float TailSeconds = 0.25f;

    private readonly Lock gate = new();
    private readonly Pool<Voice> pool = new(MaxVoices, static () => new Voice());
    private readonly List<Voice> active = new(MaxVoices);
    private readonly EngineRuntime runtime;
    private IAudioDevice device = NullAudioDevice.Instance;
    private bool isPaused;
    private float masterVolume = 1f;
    private bool warnedFull;

    internal AudioSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>Pauses every sound of the game: nothing is heard and nothing advances until it is cleared.</summary>
    /// <remarks>One-shots asked for while paused are skipped, so that switching the sound back on does not release a burst of them.</remarks>
    public bool paused
    {
        get
        {
            lock (gate) return isPaused;
        }
        set
        {
            lock (gate) isPaused = value;
        }
    }

    /// <summary>A factor on every voice, 0 to 1.</summary>
    public float MasterVolume
    {
        get
        {
            lock (gate) return masterVolume;
        }
        set
        {
            lock (gate) masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The output the mixer serves; the null device until the backend sets its own.</summary>
    public IAudioDevice Device
    {
        get
        {
            lock (gate) return device;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Channels is not (1 or 2)) throw new ArgumentException($"An audio device must have 1 or 2 channels, not {value.Channels}.", nameof(value));
            if (value.SampleRate <= 0) throw new ArgumentException($"An audio device's sample rate must be above 0, not {value.SampleRate}.", nameof(value));
            lock (gate) device = value;
        }
    }

    /// <summary>Voices in use, tails included.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            lock (gate) return active.Count;
        }
    }

    /// <summary>Sounds skipped because every voice was in use.</summary>
    public int DroppedVoiceCount { get; private set; }

    /// <summary>Adds every playing voice into <paramref name="output"/>, interleaved with the device's channel count, clamped to [-1, 1].</summary>
    /// <remarks>Safe from any thread; allocates nothing. Each call moves the voices on by the frames it fills.</remarks>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            int channels = device.Channels;
            if (output.Length % channels != 0)
                throw new ArgumentException($"A buffer of {output.Length} samples does not hold whole frames of {channels} channels.", nameof(output));
            if (isPaused || active.Count == 0) return;
            double rate = (double)AudioClip.SampleRate / device.SampleRate;
            for (int i = 0; i < active.Count; i++) Render(active[i], output, channels, rate);
        }
        for (int i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void Render(Voice voice, Span<float> output, int channels, double rate)
    {
        if (voice.Paused || voice.RenderDone) return;
        float[] data = voice.Data;
        int length = data.Length;
        float gain = voice.Gain * masterVolume;
        double step = voice.Pitch * rate;
        double cursor = voice.Cursor;
        int frames = output.Length / channels;
        for (int frame = 0; frame < frames; frame++)
        {
            if (cursor >= length)
            {
                if (!voice.Loop)
                {
                    voice.RenderDone = true;
                    break;
                }
                cursor %= length;
            }
            int index = (int)cursor;
            float fraction = (float)(cursor - index);
            float next = index + 1 < length ? data[index + 1] : voice.Loop ? data[0] : 0f;
            float sample = (data[index] + ((next - data[index]) * fraction)) * gain;
            if (channels == 2)
            {
                output[2 * frame] += sample;
                output[(2 * frame) + 1] += sample;
            }
            else
            {
                output[frame] += sample;
            }
            cursor += step;
        }
        voice.Cursor = cursor;
    }

    // The render stage of each frame.
    internal void Advance() => Advance(runtime.Time.UnscaledDeltaTime, runtime.Time.FrameCount);

    private void Advance(float seconds, int frame)
    {
        lock (gate)
        {
            bool keepTails = device.IsReady;
            for (int i = active.Count - 1; i >= 0; i--)
            {
                Voice voice = active[i];
                if (voice.Ended)
                {
                    if (isPaused) continue;
                    voice.TailAge += seconds;
                    if (voice.RenderDone || voice.TailAge >= TailSeconds) Release(i);
                    continue;
                }
                Apply(voice, voice.Owner!);
                if (isPaused || voice.Paused || voice.StartFrame == frame) continue;
                voice.Position += seconds * AudioClip.SampleRate * (double)voice.Pitch;
                int length = voice.Data.Length;
                // Frame times are floats: a clip is over once it is within half a sample of its end.
                if (voice.Position < length - 0.5) continue;
                if (voice.Loop)
                {
                    voice.Position = Math.Max(0.0, voice.Position - length) % length;
                    continue;
                }
                Finish(voice);
                // Without a device nothing will ever play the tail.
                if (!keepTails || voice.RenderDone) Release(i);
            }
            if (active.Count < MaxVoices) warnedFull = false;
        }
    }

    // Source settings reach the voices once a frame, so the mixing thread never reads a component.
    private static void Apply(Voice voice, AudioSource source)
    {
        float volume = float.IsNaN(source.volume) ? 0f : Math.Clamp(source.volume, 0f, 1f);
        voice.Gain = source.mute ? 0f : volume * voice.VolumeScale;
        voice.Pitch = AudioSource.ClampPitch(source.pitch);
        voice.Paused = source.IsHeld;
        if (voice.IsMain) voice.Loop = source.loop;
    }

    private static void Finish(Voice voice)
    {
        AudioSource? owner = voice.Owner;
        if (owner is not null)
        {
            if (voice.IsMain) owner.MainVoice = null;
            else owner.OneShotCount--;
        }
        voice.Owner = null;
        voice.Ended = true;
        voice.Loop = false;
        voice.TailAge = 0f;
    }

    private void Release(int index)
    {
        Voice voice = active[index];
        active.RemoveAt(index);
        pool.Return(voice);
    }

    // ---- called by AudioSource on the main thread ----

    internal void Play(AudioSource source, float[] data)
    {
        lock (gate)
        {
            Voice? voice = source.MainVoice;
            if (voice is null)
            {
                voice = Take(source);
                if (voice is null) return;
                voice.IsMain = true;
                source.MainVoice = voice;
            }
            Start(voice, source, data, volumeScale: 1f);
        }
    }

    internal void PlayOneShot(AudioSource source, float[] data, float volumeScale)
    {
        lock (gate)
        {
            if (isPaused) return;
            Voice? voice = Take(source);
            if (voice is null) return;
            voice.IsMain = false;
            source.OneShotCount++;
            Start(voice, source, data, volumeScale);
        }
    }

    private Voice? Take(AudioSource source)
    {
        if (pool.TryTake(out Voice? voice))
        {
            active.Add(voice);
            return voice;
        }
        DroppedVoiceCount++;
        if (!warnedFull)
        {
            warnedFull = true;
            runtime.Log.Warning($"{source}: all {MaxVoices} voices are playing; the sound is skipped.");
        }
        return null;
    }

    private void Start(Voice voice, AudioSource source, float[] data, float volumeScale)
    {
        voice.Owner = source;
        voice.Data = data;
        voice.Position = 0.0;
        voice.Cursor = 0.0;
        voice.RenderDone = false;
        voice.VolumeScale = volumeScale;
        voice.StartFrame = runtime.InFrame ? runtime.Time.FrameCount : -1;
        Apply(voice, source);
    }

    /// <summary>Silences and frees every voice of <paramref name="source"/> at once.</summary>
    internal void StopAll(AudioSource source)
    {
        lock (gate)
        {
            for (int i = active.Count - 1; i >= 0; i--)
                if (active[i].Owner == source) Release(i);
            source.MainVoice = null;
            source.OneShotCount = 0;
        }
    }

    /// <summary>Applies a source's settings to its voices now rather than at the next frame (a pause must be heard at once).</summary>
    internal void Refresh(AudioSource source)
    {
        lock (gate)
        {
            for (int i = 0; i < active.Count; i++)
                if (active[i].Owner == source) Apply(active[i], source);
        }
    }

    internal void Seek(Voice voice, double position)
    {
        lock (gate)
        {
            voice.Position = position;
            voice.Cursor = position;
            voice.RenderDone = false;
        }
    }
}
