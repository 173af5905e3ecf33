using System.Globalization;
using Covershot.Engine.Hosting;

namespace Covershot.Game.Shared;

/// <summary>A stored text: one of a few words, the name of a scene, or a moment in the round-trip form.</summary>
public sealed class SavedText : SavedKey
{
    /// <summary>The form of stored moments: .NET's round-trip date and time.</summary>
    public const string MomentFormat = "O";

    private readonly Kind kind;
    private readonly string[] words;

    // The parser of moments makes its tables as it first runs: with the keys, not at a claim in play.
    static SavedText() =>
        DateTime.TryParseExact("2026-01-01T00:00:00.0000000Z", MomentFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _);

    private SavedText(string name, string? firstValue, Kind kind, string[] words) : base(name)
    {
        FirstValue = firstValue;
        this.kind = kind;
        this.words = words;
    }

    private enum Kind
    {
        OneOf,
        SceneName,
        Moment,
    }

    /// <summary>The first-launch value; null where a fresh install has no such key (an unlock state, a moment).</summary>
    public string? FirstValue { get; }

    public static SavedText OneOf(string name, string? firstValue, params string[] words) => new(name, firstValue, Kind.OneOf, words);

    /// <summary>The name of a scene the game can load; the first-launch value comes from the game data.</summary>
    public static SavedText SceneName(string name) => new(name, null, Kind.SceneName, []);

    /// <summary>Empty, or a moment in <see cref="MomentFormat"/>.</summary>
    public static SavedText Moment(string name) => new(name, null, Kind.Moment, []);

    /// <summary>Reads <paramref name="key"/> (default: <see cref="SavedKey.Name"/>) and checks it against its range.</summary>
    /// <remarks><paramref name="whenAbsent"/>: what an absent key reads as, where the reader's default is not the
    /// first-launch value; <paramref name="firstValue"/>: the first-launch value of keys that take it from the game data.</remarks>
    public string Read(EngineRuntime runtime, string? key = null, string? whenAbsent = null, string? firstValue = null)
    {
        key ??= Name;
        string? first = firstValue ?? FirstValue;
        if (!runtime.Prefs.HasKey(key)) return whenAbsent ?? first ?? "";
        string text = runtime.Prefs.GetString(key, first ?? "");
        if (Problem(runtime, text) is not { } problem) return text;
        Report(runtime, key, Quoted(text), problem, string.IsNullOrEmpty(first) ? "missing" : Quoted(first));
        if (first is null) runtime.Prefs.DeleteKey(key);
        else runtime.Prefs.SetString(key, first);
        return first ?? "";
    }

    private string? Problem(EngineRuntime runtime, string text) => kind switch
    {
        Kind.OneOf when Array.IndexOf(words, text) < 0 => "not one of " + string.Join(", ", words.Select(Quoted)),
        Kind.SceneName when text.Length == 0 || !runtime.Scenes.Exists(text) => "which names no scene of the content",
        Kind.Moment when text.Length > 0 && !DateTime.TryParseExact(text, MomentFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _)
            => "which is not a round-trip date and time",
        _ => null,
    };

    private static string Quoted(string text) => "\"" + text + "\"";
}
