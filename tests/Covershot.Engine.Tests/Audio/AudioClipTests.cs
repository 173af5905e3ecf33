/*
 * Checks how an AudioClip turns its recipe of fields into samples, and how the AudioClips library
 * hands clips out. Samples are made on first use and kept until Invalidate, and a recipe that
 * Validate rejects makes none. The theories feed in clips of known length, every name in the
 * library and a table of broken recipes. No engine host is needed, since clips work on their own.
 */
using Covershot.Engine.Audio;

namespace Covershot.Engine.Tests.Audio;

[Collection(AudioCollection.Name)]
public sealed class AudioClipTests
{
    /// <summary>
    /// Builds a new clip on each call, so equal samples come from making the sound twice and not
    /// from reading one kept buffer.
    /// </summary>
    private static AudioClip NoisyTone(int seed) => new("test")
    {
        waveform = Waveform.Saw, frequency = 300f, frequencyEnd = 120f, duration = 0.2f, noise = 0.5f, noiseDecay = 10f,
        lowPass = 3000f, vibratoRate = 6f, vibratoDepth = 0.5f, partials = [2f, 3f], seed = seed,
    };

    [Fact]
    public void The_same_recipe_gives_the_same_samples_and_another_seed_does_not()
    {
        float[] first = NoisyTone(seed: 5).Samples.ToArray();

        Assert.Equal(first, NoisyTone(seed: 5).Samples.ToArray());
        Assert.NotEqual(first, NoisyTone(seed: 6).Samples.ToArray());
    }

    [Fact]
    public void Changed_fields_take_effect_after_invalidate()
    {
        var clip = new AudioClip("tone") { frequency = 200f };
        float[] before = clip.Samples.ToArray();
        clip.frequency = 400f;
        // The samples already made are still returned after the change, so code that edits a clip
        // in use has to call Invalidate.
        Assert.Equal(before, clip.Samples.ToArray());

        clip.Invalidate();
        Assert.NotEqual(before, clip.Samples.ToArray());
    }

    // duration or tune, expected samples
    public static TheoryData<AudioClip, int> Lengths => new()
    {
        { new AudioClip { duration = 0.25f }, 11025 },
        { new AudioClip { duration = 1f }, 44100 },
        { new AudioClip { duration = 5f, notes = [440f, 0f, 660f, 880f], noteLength = 0.15f }, 26460 },
    };

    /// <summary>
    /// At 44100 samples a second, 0.25 s gives 11025. Notes override the duration: four notes of
    /// 0.15 s give 26460 samples, although the duration says 5 s, and the note of 0 takes up its
    /// time like the others.
    /// </summary>
    [Theory, MemberData(nameof(Lengths))]
    public void Length_in_samples_follows_the_duration_or_the_notes(AudioClip clip, int samples)
    {
        Assert.Equal(samples, clip.SampleCount);
        Assert.Equal(samples, clip.Samples.Length);
    }

    /// <summary>
    /// The rows come from the library's own list of names, so a clip added there is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<string> LibraryNames => [.. AudioClips.Names];

    [Theory, MemberData(nameof(LibraryNames))]
    public void Every_library_clip_is_valid_audible_in_range_and_starts_and_ends_in_silence(string name)
    {
        AudioClip clip = AudioClips.Create(name);
        Assert.Null(clip.Validate());
        ReadOnlySpan<float> samples = clip.Samples;

        Assert.Equal(0f, samples[0]);
        // A clip that ended away from zero would be cut off with a click.
        Assert.Equal(0f, samples[^1]);
        float peak = 0f;
        foreach (float s in samples)
        {
            Assert.InRange(s, -1f, 1f);
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        // The peak is taken over absolute values, so a clip that swings mainly below zero still
        // counts as audible.
        Assert.True(peak > 0.05f, $"{name} peaks at {peak}");
        // The fade-in is gradual: no jump out of silence.
        Assert.InRange(MathF.Abs(samples[1]), 0f, 0.05f);
    }

    [Fact]
    public void Library_lookup_ignores_case_shares_one_clip_and_names_the_choices_for_an_unknown_name()
    {
        // Get returns one shared clip per name, whatever the case. Create returns a new one each
        // time, which the caller can change without affecting others.
        Assert.Same(AudioClips.Get("Gunshot"), AudioClips.Get(AudioClips.Gunshot));
        Assert.NotSame(AudioClips.Create(AudioClips.Gunshot), AudioClips.Create(AudioClips.Gunshot));
        Assert.False(AudioClips.TryGet("laser", out _));

        // TryGet reports an unknown name with false, while Get throws and lists the names that
        // exist.
        var e = Assert.Throws<ArgumentException>(() => AudioClips.Get("laser"));
        Assert.Contains("'laser'", e.Message);
        Assert.Contains(AudioClips.WinJingle, e.Message);
    }

    // A weapon takes its library clips as it is built; made only on first play, its first shot would make the sound mid-level.
    [Fact]
    public void A_shared_library_clip_is_made_when_it_is_handed_out()
    {
        Assert.True(AudioClips.Get(AudioClips.Reload).IsMade);
        Assert.True(AudioClips.TryGet(AudioClips.Gunshot, out AudioClip? shot) && shot.IsMade);
        Assert.False(AudioClips.Create(AudioClips.Gunshot).IsMade);   // a clip of one's own is made on first use, after its changes
    }

    // a broken recipe, the field its problem names
    public static TheoryData<AudioClip, string> Broken => new()
    {
        { new AudioClip("a") { duration = 0f }, "duration" },
        { new AudioClip("b") { duration = 60f }, "duration" },
        { new AudioClip("c") { frequency = -5f }, "frequency" },
        { new AudioClip("d") { frequency = 30000f }, "frequency" },
        { new AudioClip("e") { sustain = 1.5f }, "sustain" },
        { new AudioClip("f") { volume = float.NaN }, "volume" },
        { new AudioClip("g") { notes = [440f, -1f] }, "notes[1]" },
        { new AudioClip("h") { notes = [440f], noteLength = 0f }, "noteLength" },
        { new AudioClip("i") { partials = [2f, 3f], partialGains = [0.5f] }, "partialGains" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_recipe_is_reported_with_the_clip_and_field_and_not_made(AudioClip clip, string field)
    {
        // Validate returns null for a good recipe and otherwise a message naming the clip and the
        // field, down to the element for a list, as in "notes[1]".
        string? problem = clip.Validate();

        Assert.NotNull(problem);
        Assert.Contains($"'{clip.name}'", problem);
        Assert.Contains(field, problem);
        // The lambda reads Length because a span cannot be returned as an object; getting Samples
        // is what throws, with the same text as Validate.
        var e = Assert.Throws<InvalidOperationException>(() => clip.Samples.Length);
        Assert.Equal(problem, e.Message);
    }

    [Fact]
    public void A_noise_clip_needs_no_frequency()
    {
        // With the noise waveform a frequency of 0 is accepted, while the table above has a
        // negative one rejected on a default clip.
        var clip = new AudioClip("hiss") { waveform = Waveform.Noise, frequency = 0f };
        Assert.Null(clip.Validate());
    }
}
