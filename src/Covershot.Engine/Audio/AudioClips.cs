/*
 * Builds the game's synthesised sound effects on demand from a fixed table that maps a name to a
 * function making a clip. Create runs that function each time and hands over a separate clip,
 * while Get and TryGet run it on the first request for a name, keep the clip for the life of the
 * process and return that same object afterwards. Get is a throwing wrapper around TryGet, so both
 * share one path through the lookup, the cache and the making of the samples. The recipe table is
 * only read once built; the cache of shared clips is the state that changes.
 */
using System.Collections.Concurrent;

namespace Covershot.Engine.Audio;

/// <summary>The game's sounds by name, each a recipe of <see cref="AudioClip"/>.</summary>
/// <remarks>Names are matched ignoring case. <see cref="Get"/> hands out one shared clip per name: treat it as read-only.</remarks>
public static class AudioClips
{
    /// <summary>
    /// Each constant is both the key of a recipe below and the name given to the clip it builds. A
    /// new constant needs its own entry in Recipes, or Get throws for it and TryGet returns false.
    /// </summary>
    public const string Gunshot = "gunshot";
    public const string EnemyGunshot = "enemyGunshot";
    public const string Hit = "hit";
    public const string Headshot = "headshot";
    public const string Ricochet = "ricochet";
    public const string Reload = "reload";
    public const string EmptyClick = "emptyClick";
    public const string WinJingle = "winJingle";
    public const string FailTone = "failTone";
    public const string Footstep = "footstep";
    public const string SlowMotion = "slowMotion";
    public const string Coin = "coin";
    public const string ButtonClick = "buttonClick";
    public const string Alert = "alert";
    public const string BulletWhoosh = "bulletWhoosh";

    /// <summary>
    /// Entries are functions rather than clips, so loading the class builds no clip and Create
    /// never hands out the shared one. The indexer form replaces an earlier entry without an error
    /// when two names are equal ignoring case. A recipe sets either frequency and duration or notes
    /// and noteLength. Those that set noise also set a seed, different in each, and partials and
    /// partialGains are written with equal lengths.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Recipes = new(StringComparer.OrdinalIgnoreCase)
    {
        [Gunshot] = static () => new AudioClip(Gunshot)
        {
            frequency = 130f, frequencyEnd = 45f, duration = 0.35f, attack = 0.001f, decay = 0.08f, sustain = 0.35f, release = 0.22f,
            noise = 0.75f, noiseDecay = 26f, lowPass = 5000f, volume = 0.9f, seed = 11,
        },
        [EnemyGunshot] = static () => new AudioClip(EnemyGunshot)
        {
            frequency = 95f, frequencyEnd = 40f, duration = 0.4f, attack = 0.001f, decay = 0.1f, sustain = 0.3f, release = 0.25f,
            noise = 0.7f, noiseDecay = 20f, lowPass = 2400f, volume = 0.65f, seed = 12,
        },
        [Hit] = static () => new AudioClip(Hit)
        {
            frequency = 150f, frequencyEnd = 60f, duration = 0.15f, attack = 0.002f, decay = 0.05f, sustain = 0.4f, release = 0.08f,
            noise = 0.35f, noiseDecay = 40f, lowPass = 900f, volume = 0.85f, seed = 13,
        },
        [Headshot] = static () => new AudioClip(Headshot)
        {
            frequency = 1320f, duration = 0.6f, attack = 0.002f, decay = 0.45f, sustain = 0.1f, release = 0.12f,
            partials = [2.76f, 5.4f], partialGains = [0.45f, 0.2f], volume = 0.6f,
        },
        [Ricochet] = static () => new AudioClip(Ricochet)
        {
            frequency = 2200f, frequencyEnd = 850f, duration = 0.45f, attack = 0.002f, decay = 0.3f, sustain = 0.2f, release = 0.12f,
            vibratoRate = 28f, vibratoDepth = 0.6f, noise = 0.25f, noiseDecay = 30f, volume = 0.45f, seed = 15,
        },
        [Reload] = static () => new AudioClip(Reload)
        {
            waveform = Waveform.Square, notes = [1400f, 0f, 0f, 0f, 700f, 0f, 0f, 1000f], noteLength = 0.05f,
            attack = 0.001f, decay = 0f, sustain = 1f, release = 0.01f, noise = 0.7f, noiseDecay = 60f, lowPass = 4000f, volume = 0.5f, seed = 16,
        },
        [EmptyClick] = static () => new AudioClip(EmptyClick)
        {
            waveform = Waveform.Square, frequency = 1800f, duration = 0.04f, attack = 0.001f, decay = 0.02f, sustain = 0.2f, release = 0.01f,
            noise = 0.6f, noiseDecay = 120f, lowPass = 6000f, volume = 0.45f, seed = 17,
        },
        [WinJingle] = static () => new AudioClip(WinJingle)
        {
            waveform = Waveform.Triangle, notes = [523.25f, 659.26f, 783.99f, 1046.5f, 1046.5f], noteLength = 0.14f,
            partials = [2f], partialGains = [0.25f], attack = 0.005f, decay = 0f, sustain = 1f, release = 0.1f, volume = 0.6f,
        },
        [FailTone] = static () => new AudioClip(FailTone)
        {
            waveform = Waveform.Saw, notes = [392f, 369.99f, 349.23f, 293.66f], noteLength = 0.22f, lowPass = 1500f,
            vibratoRate = 5f, vibratoDepth = 0.3f, attack = 0.005f, decay = 0f, sustain = 1f, release = 0.15f, volume = 0.5f,
        },
        [Footstep] = static () => new AudioClip(Footstep)
        {
            frequency = 80f, duration = 0.12f, attack = 0.002f, decay = 0.04f, sustain = 0.3f, release = 0.06f,
            noise = 0.8f, noiseDecay = 35f, lowPass = 600f, volume = 0.9f, seed = 21,
        },
        [SlowMotion] = static () => new AudioClip(SlowMotion)
        {
            frequency = 220f, frequencyEnd = 55f, duration = 1.2f, attack = 0.3f, decay = 0.4f, sustain = 0.5f, release = 0.5f,
            noise = 0.6f, lowPass = 700f, volume = 0.55f, seed = 22,
        },
        [Coin] = static () => new AudioClip(Coin)
        {
            waveform = Waveform.Square, notes = [987.77f, 1318.51f], noteLength = 0.1f, lowPass = 6000f,
            attack = 0.002f, decay = 0f, sustain = 1f, release = 0.06f, volume = 0.4f,
        },
        [ButtonClick] = static () => new AudioClip(ButtonClick)
        {
            frequency = 1000f, frequencyEnd = 700f, duration = 0.05f, attack = 0.001f, decay = 0.02f, sustain = 0.3f, release = 0.02f,
            noise = 0.3f, noiseDecay = 150f, volume = 0.4f, seed = 24,
        },
        [Alert] = static () => new AudioClip(Alert)
        {
            waveform = Waveform.Square, notes = [880f, 0f, 880f], noteLength = 0.1f, lowPass = 3000f,
            attack = 0.002f, decay = 0f, sustain = 1f, release = 0.02f, volume = 0.45f,
        },
        [BulletWhoosh] = static () => new AudioClip(BulletWhoosh)
        {
            frequency = 700f, frequencyEnd = 300f, duration = 0.35f, attack = 0.12f, decay = 0.1f, sustain = 0.6f, release = 0.2f,
            noise = 0.85f, lowPass = 2500f, volume = 0.5f, seed = 26,
        },
    };

    /// <summary>
    /// Filled by TryGet and never emptied. The comparer has to match that of Recipes: with a
    /// case-sensitive one, "Coin" and "coin" would both pass the recipe check but get two clips,
    /// each with its own samples.
    /// </summary>
    private static readonly ConcurrentDictionary<string, AudioClip> Shared = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Every name of the library.</summary>
    public static IReadOnlyCollection<string> Names => Recipes.Keys;

    /// <summary>A new clip with the named recipe, free to change.</summary>
    /// <exception cref="ArgumentException">No clip has that name; the message lists the names.</exception>
    public static AudioClip Create(string name) =>
        Recipes.TryGetValue(name, out Func<AudioClip>? recipe) ? recipe() : throw Unknown(name);

    /// <summary>The shared clip of that name; its samples are made once per process, when it is first handed out.</summary>
    /// <exception cref="ArgumentException">No clip has that name; the message lists the names.</exception>
    public static AudioClip Get(string name) =>
        TryGet(name, out AudioClip? clip) ? clip : throw Unknown(name);

    /// <summary>
    /// An unknown or null name gives false and a null clip instead of an exception, which suits
    /// names that come from data.
    /// </summary>
    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AudioClip? clip)
    {
        // Null is tested first because a dictionary lookup throws on a null key. Checking the
        // recipe here also means the indexer in the factory below always finds its entry.
        if (name is null || !Recipes.ContainsKey(name))
        {
            clip = null;
            return false;
        }
        // Two threads asking for a new name together may both run the recipe, but one clip is
        // stored and both receive it. The key keeps the first caller's casing: after
        // TryGet("COIN"), a request for "coin" finds the same clip, whose own name still comes
        // from the constant.
        clip = Shared.GetOrAdd(name, static n => Recipes[n]());
        // Components take their clips as they are built: made on first play, a weapon's first shot or reload would
        // make its sound in the middle of a level.
        clip.TryGetData(out _, out _);
        // True means that the name is known; the outcome of making the samples is ignored here.
        // AudioSource asks the clip for its data again when it plays, and logs the problem then.
        return true;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that Create and Get can use it in a throw
    /// expression. The name may be null because Get passes on a null that TryGet turned down.
    /// </summary>
    private static ArgumentException Unknown(string? name) =>
        new($"No audio clip is named '{name}'; the clips are: {string.Join(", ", Recipes.Keys)}.", nameof(name));
}
