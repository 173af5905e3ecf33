using System.Buffers;
using System.Text.Json;

namespace Covershot.Platform.Haptics;

/// <summary>The desktop stand-in: every vibration becomes one JSON line in <c>haptics.jsonl</c>.</summary>
/// <remarks>
/// Lines read like <c>{"type":"haptic","kind":"HeavyImpact","time":"2026-12-23T07:30:00.000Z"}</c>, in the order asked,
/// each flushed as it is written. The weapon vibrates on every shot, so a line is written without building strings.
/// </remarks>
public sealed class JsonlHapticsService : IHapticsService, IDisposable
{
    public const string FileName = "haptics.jsonl";

    private const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    // Names made once, so a vibration formats no enum name.
    private static readonly JsonEncodedText[] KindNames = [.. Enum.GetNames<HapticFeedback>().Select(name => JsonEncodedText.Encode(name))];
    private static readonly JsonEncodedText TypeField = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText TypeValue = JsonEncodedText.Encode("haptic");
    private static readonly JsonEncodedText KindField = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText TimeField = JsonEncodedText.Encode("time");

    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;
    private readonly FileStream file;
    private readonly ArrayBufferWriter<byte> buffer = new(128);
    private readonly Utf8JsonWriter json;
    private readonly int[] counts = new int[KindNames.Length];

    public JsonlHapticsService(string folder, Func<DateTime>? utcNow = null)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        json = new Utf8JsonWriter(buffer);
    }

    public string Path { get; }

    /// <summary>Vibrations of <paramref name="kind"/> asked of this service so far.</summary>
    public int Count(HapticFeedback kind)
    {
        lock (gate) return (uint)kind < (uint)counts.Length ? counts[(int)kind] : 0;
    }

    /// <exception cref="ArgumentOutOfRangeException">The kind is not one of <see cref="HapticFeedback"/>.</exception>
    public void Feedback(HapticFeedback kind)
    {
        if ((uint)kind >= (uint)KindNames.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Not a haptic feedback kind.");
        Span<char> time = stackalloc char[TimeFormat.Length];
        utcNow().ToUniversalTime().TryFormat(time, out int written, TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
        lock (gate)
        {
            counts[(int)kind]++;
            buffer.Clear();
            json.Reset(buffer);
            json.WriteStartObject();
            json.WriteString(TypeField, TypeValue);
            json.WriteString(KindField, KindNames[(int)kind]);
            json.WriteString(TimeField, time[..written]);
            json.WriteEndObject();
            json.Flush();
            file.Write(buffer.WrittenSpan);
            file.WriteByte((byte)'\n');
            file.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            json.Dispose();
            file.Dispose();
        }
    }
}
