using System.Globalization;

namespace Covershot.Engine.Audio;

/// <summary>A sound made in code from a small recipe: mono float samples at <see cref="SampleRate"/>, made on first use and kept.</summary>
/// <remarks>
/// The public fields are the recipe, so scene data can set them by name. The same recipe always gives the same
/// samples: noise comes from a generator seeded by <see cref="seed"/>, never from a shared random source. Set the
/// fields before the first use, or call <see cref="Invalidate"/> after changing them. A made clip may be shared
/// by any number of sources and threads.
/// </remarks>
public sealed class AudioClip : Content.IContentCheck
{
    public const int SampleRate = 44100;

    /// <summary>The longest clip a recipe may describe, in seconds.</summary>
    public const float MaxDuration = 30f;

    /// <summary>Attack and release are never shorter than this, so a clip neither starts nor ends with a click.</summary>
    public const float MinFade = 0.002f;

    // Each note of a tune fades in and out on its own, so that repeated notes are heard as separate.
    private const double NoteFadeIn = 0.004;
    private const double NoteFadeOutShare = 0.25;

    public string name = "";
    public Waveform waveform = Waveform.Sine;

    /// <summary>Tone frequency in Hz at the start.</summary>
    public float frequency = 440f;

    /// <summary>Tone frequency in Hz at the end of an exponential sweep; 0 keeps <see cref="frequency"/>.</summary>
    public float frequencyEnd;

    /// <summary>Seconds; ignored when <see cref="notes"/> is set.</summary>
    public float duration = 0.25f;

    public float attack = 0.005f;
    public float decay = 0.05f;

    /// <summary>Level held after the decay, 0 to 1.</summary>
    public float sustain = 0.8f;

    /// <summary>Seconds of the fade to silence at the end.</summary>
    public float release = 0.05f;

    /// <summary>Peak level, 0 to 1.</summary>
    public float volume = 0.8f;

    /// <summary>Cut-off of a one-pole low-pass filter in Hz; 0 leaves the sound unfiltered.</summary>
    public float lowPass;

    /// <summary>Vibrato speed in Hz.</summary>
    public float vibratoRate;

    /// <summary>Vibrato depth in semitones; 0 is none.</summary>
    public float vibratoDepth;

    /// <summary>Multiples of the tone's frequency layered over it (a bell, a chord).</summary>
    public float[]? partials;

    /// <summary>The level of each partial against the tone's 1; when missing each partial has half the level of the one before.</summary>
    public float[]? partialGains;

    /// <summary>A tune: frequencies in Hz played one after another, each <see cref="noteLength"/> long; 0 is a rest.</summary>
    /// <remarks>A tune is exactly its notes long, and its frequency is not swept.</remarks>
    public float[]? notes;

    public float noteLength = 0.15f;

    /// <summary>Share of a noise burst mixed over the tone, 0 to 1 (a gunshot is mostly noise).</summary>
    public float noise;

    /// <summary>How fast the noise burst dies away, per second (per note in a tune); 0 holds it.</summary>
    public float noiseDecay;

    /// <summary>Seed of the clip's own noise generator.</summary>
    public int seed = 1;

    private float[]? samples;

    public AudioClip() { }

    public AudioClip(string name) => this.name = name;

    /// <summary>Seconds the recipe lasts.</summary>
    public float Length => notes is { Length: > 0 } ? notes.Length * noteLength : duration;

    /// <summary>Samples the recipe gives, without making them.</summary>
    public int SampleCount => Math.Max(2, (int)Math.Round((double)Length * SampleRate));

    /// <summary>The samples, made on first use.</summary>
    /// <exception cref="InvalidOperationException">The recipe is invalid; the message names the field.</exception>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data
    {
        get
        {
            float[]? made = Volatile.Read(ref samples);
            if (made is not null) return made;
            string? problem = Validate();
            if (problem is not null) throw new InvalidOperationException(problem);
            made = Generate();
            // Two threads may both make it; the samples are the same, so either copy serves.
            return Interlocked.CompareExchange(ref samples, made, null) ?? made;
        }
    }

    internal bool TryGetData(out float[] data, out string? problem)
    {
        float[]? made = Volatile.Read(ref samples);
        if (made is not null)
        {
            data = made;
            problem = null;
            return true;
        }
        problem = Validate();
        data = problem is null ? Data : [];
        return problem is null;
    }

    /// <summary>Whether the samples are made already.</summary>
    internal bool IsMade => Volatile.Read(ref samples) is not null;

    /// <summary>Drops the made samples, so that the next use makes them again from the current fields.</summary>
    public void Invalidate() => Volatile.Write(ref samples, null);

    /// <summary>The first problem with the recipe, naming the clip and the field, or null when it can be made.</summary>
    public string? Validate()
    {
        const float nyquist = SampleRate / 2f;
        bool tune = notes is { Length: > 0 };
        if (tune)
        {
            if (!(noteLength > 0f) || float.IsInfinity(noteLength)) return Problem(nameof(noteLength), noteLength, "must be above 0");
            if (!(Length <= MaxDuration)) return Problem(nameof(notes), Length, $"make the clip longer than {MaxDuration} s");
            for (int i = 0; i < notes!.Length; i++)
                if (!(notes[i] >= 0f && notes[i] < nyquist)) return Problem($"{nameof(notes)}[{i}]", notes[i], $"must be 0 (a rest) or a frequency below {nyquist} Hz");
        }
        else
        {
            if (!(duration > 0f && duration <= MaxDuration)) return Problem(nameof(duration), duration, $"must be above 0 and at most {MaxDuration} s");
            if (waveform != Waveform.Noise && !(frequency > 0f && frequency < nyquist)) return Problem(nameof(frequency), frequency, $"must be above 0 and below {nyquist} Hz");
            if (frequencyEnd != 0f && !(frequencyEnd > 0f && frequencyEnd < nyquist && frequency > 0f))
                return Problem(nameof(frequencyEnd), frequencyEnd, $"must be 0 (no sweep) or a frequency below {nyquist} Hz, with a frequency to sweep from");
        }
        if (!NonNegative(attack)) return Problem(nameof(attack), attack, "must be 0 or more");
        if (!NonNegative(decay)) return Problem(nameof(decay), decay, "must be 0 or more");
        if (!NonNegative(release)) return Problem(nameof(release), release, "must be 0 or more");
        if (!UnitRange(sustain)) return Problem(nameof(sustain), sustain, "must be from 0 to 1");
        if (!UnitRange(volume)) return Problem(nameof(volume), volume, "must be from 0 to 1");
        if (!UnitRange(noise)) return Problem(nameof(noise), noise, "must be from 0 to 1");
        if (!NonNegative(noiseDecay)) return Problem(nameof(noiseDecay), noiseDecay, "must be 0 or more");
        if (!NonNegative(lowPass)) return Problem(nameof(lowPass), lowPass, "must be 0 (off) or a cut-off in Hz");
        if (!NonNegative(vibratoRate)) return Problem(nameof(vibratoRate), vibratoRate, "must be 0 or more");
        if (!NonNegative(vibratoDepth)) return Problem(nameof(vibratoDepth), vibratoDepth, "must be 0 or more");
        if (partials is not null)
        {
            for (int i = 0; i < partials.Length; i++)
                if (!(partials[i] > 0f) || float.IsInfinity(partials[i])) return Problem($"{nameof(partials)}[{i}]", partials[i], "must be above 0");
            if (partialGains is not null && partialGains.Length != partials.Length)
                return Problem(nameof(partialGains), partialGains.Length, $"must have one gain per partial ({partials.Length})");
            if (partialGains is not null)
                for (int i = 0; i < partialGains.Length; i++)
                    if (!NonNegative(partialGains[i])) return Problem($"{nameof(partialGains)}[{i}]", partialGains[i], "must be 0 or more");
        }
        return null;
    }

    private static bool NonNegative(float value) => value >= 0f && !float.IsInfinity(value);

    private static bool UnitRange(float value) => value is >= 0f and <= 1f;

    private string Problem(string field, float value, string rule) =>
        $"Audio clip '{name}': {field} {rule} (is {value.ToString(CultureInfo.InvariantCulture)}).";

    private float[] Generate()
    {
        int count = SampleCount;
        var data = new float[count];
        const double dt = 1.0 / SampleRate;
        double length = Length;
        double last = (count - 1) * dt;
        bool tune = notes is { Length: > 0 };
        bool sweep = !tune && frequencyEnd > 0f;
        double sweepRatio = sweep ? frequencyEnd / (double)frequency : 1.0;
        double fadeIn = Math.Max(attack, MinFade);
        double fadeOut = Math.Max(release, MinFade);
        double lowPassAlpha = lowPass > 0f ? 1.0 - Math.Exp(-2.0 * Math.PI * lowPass / SampleRate) : 1.0;

        int layers = 1 + (partials?.Length ?? 0);
        var multiples = new double[layers];
        var gains = new double[layers];
        var phases = new double[layers];
        multiples[0] = 1.0;
        gains[0] = 1.0;
        double gainSum = 1.0;
        for (int k = 1; k < layers; k++)
        {
            multiples[k] = partials![k - 1];
            gains[k] = partialGains is not null ? partialGains[k - 1] : Math.Pow(0.5, k);
            gainSum += gains[k];
        }

        uint state = NoiseSeed(seed);
        double filtered = 0.0;
        for (int i = 0; i < count; i++)
        {
            double t = i * dt;
            double f;
            double localTime = t;   // the time the noise burst decays over: the whole clip, or the current note
            double noteEnvelope = 1.0;
            if (tune)
            {
                int note = Math.Min(notes!.Length - 1, (int)(t / noteLength));
                f = notes[note];
                localTime = t - (note * (double)noteLength);
                double fadeOutTime = noteLength * NoteFadeOutShare;
                noteEnvelope = f > 0.0 ? Math.Min(1.0, localTime / NoteFadeIn) * Math.Min(1.0, (noteLength - localTime) / fadeOutTime) : 0.0;
                noteEnvelope = Math.Max(0.0, noteEnvelope);
            }
            else
            {
                f = sweep ? frequency * Math.Pow(sweepRatio, t / length) : frequency;
            }
            if (vibratoDepth > 0f && vibratoRate > 0f)
                f *= Math.Pow(2.0, vibratoDepth / 12.0 * Math.Sin(2.0 * Math.PI * vibratoRate * t));

            double tone = 0.0;
            for (int k = 0; k < layers; k++)
            {
                phases[k] += f * multiples[k] * dt;
                phases[k] -= Math.Floor(phases[k]);
                tone += gains[k] * Wave(phases[k], ref state);
            }
            tone /= gainSum;

            double burst = NextNoise(ref state) * (noiseDecay > 0f ? Math.Exp(-noiseDecay * localTime) : 1.0);
            double signal = (tone * (1.0 - noise)) + (burst * noise);
            filtered += lowPassAlpha * (signal - filtered);

            double envelope = Envelope(t, fadeIn, fadeOut, last) * noteEnvelope;
            data[i] = (float)Math.Clamp(filtered * envelope * volume, -1.0, 1.0);
        }
        return data;
    }

    // Attack from silence, decay to the sustain level, and a release that reaches silence on the last sample.
    private double Envelope(double t, double fadeIn, double fadeOut, double last)
    {
        double level;
        if (t < fadeIn) level = t / fadeIn;
        else if (t < fadeIn + decay) level = 1.0 - ((1.0 - sustain) * (t - fadeIn) / decay);
        else level = sustain;
        double remaining = last - t;
        if (remaining < fadeOut) level *= Math.Max(0.0, remaining / fadeOut);
        return level;
    }

    private double Wave(double phase, ref uint state) => waveform switch
    {
        Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
        Waveform.Saw => (2.0 * phase) - 1.0,
        Waveform.Triangle => 1.0 - (4.0 * Math.Abs(phase - 0.5)),
        Waveform.Noise => NextNoise(ref state),
        _ => Math.Sin(2.0 * Math.PI * phase),
    };

    private static uint NoiseSeed(int seed)
    {
        uint state = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        return state == 0u ? 1u : state;
    }

    // Xorshift32: a private stream per clip, so that a recipe's noise never depends on who else drew numbers.
    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (double)uint.MaxValue * 2.0) - 1.0;
    }

    public override string ToString() => name;
}
