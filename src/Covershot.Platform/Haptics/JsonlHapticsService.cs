using System.Text.Json;
using Covershot.Engine.Diagnostics;

namespace Covershot.Platform.Haptics;

/// <summary>The desktop stand-in: every vibration becomes one JSON line in <c>haptics.jsonl</c>.</summary>
/// <remarks>
/// Lines read like <c>{"type":"haptic","kind":"HeavyImpact","time":"2026-12-23T07:30:00.000Z"}</c>, in the order asked,
/// each flushed as it is written; past its cap the log is kept as "haptics.jsonl.1" and begun anew. The weapon
/// vibrates on every shot, so a line is written without building strings.
/// </remarks>
public sealed class JsonlHapticsService : IHapticsService, IDisposable
{
    public const string FileName = "haptics.jsonl";

    // Names made once, so a vibration formats no enum name.
    private static readonly JsonEncodedText[] KindNames = [.. Enum.GetNames<HapticFeedback>().Select(name => JsonEncodedText.Encode(name))];
    private static readonly JsonEncodedText TypeField = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText TypeValue = JsonEncodedText.Encode("haptic");
    private static readonly JsonEncodedText KindField = JsonEncodedText.Encode("kind");

    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;
    private readonly JsonlFile file;
    private readonly int[] counts = new int[KindNames.Length];

    public JsonlHapticsService(string folder, Func<DateTime>? utcNow = null, long logLimitBytes = RotatingLogFile.DefaultLimitBytes)
    {
        file = new JsonlFile(System.IO.Path.Combine(folder, FileName), logLimitBytes);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path => file.Path;

    /// <summary>Vibrations of <paramref name="kind"/> asked of this service so far.</summary>
    public int Count(HapticFeedback kind)
    {
        lock (gate) return (uint)kind < (uint)counts.Length ? counts[(int)kind] : 0;
    }

    /// <exception cref="ArgumentOutOfRangeException">The kind is not one of <see cref="HapticFeedback"/>.</exception>
    public void Feedback(HapticFeedback kind)
    {
        if ((uint)kind >= (uint)KindNames.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a haptic feedback kind.");
        DateTime time = utcNow();
        lock (gate)
        {
            counts[(int)kind]++;
            Utf8JsonWriter json = file.BeginLine();
            json.WriteString(TypeField, TypeValue);
            json.WriteString(KindField, KindNames[(int)kind]);
            file.EndLine(time);
        }
    }

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }
}
