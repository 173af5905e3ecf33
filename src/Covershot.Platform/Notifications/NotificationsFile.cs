using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Covershot.Engine.Storage;

namespace Covershot.Platform.Notifications;

/// <summary>The scheduled set as a file: a JSON array of objects with <c>channel</c>, <c>title</c>, <c>text</c>,
/// <c>fireTime</c> (ISO 8601 with its offset), <c>repeatSeconds</c> (a number, or null) and <c>icon</c>.</summary>
/// <remarks>Written readable (a plus sign and an apostrophe as they are). Replaced atomically, like the preference store: a temporary file, flushed to disk, renamed over the old one,
/// so a game killed at any moment leaves the old set or the new one.</remarks>
public sealed class NotificationsFile
{
    public const string FileName = "notifications.json";

    private static readonly JsonEncodedText ChannelField = JsonEncodedText.Encode("channel");
    private static readonly JsonEncodedText TitleField = JsonEncodedText.Encode("title");
    private static readonly JsonEncodedText TextField = JsonEncodedText.Encode("text");
    private static readonly JsonEncodedText FireTimeField = JsonEncodedText.Encode("fireTime");
    private static readonly JsonEncodedText RepeatField = JsonEncodedText.Encode("repeatSeconds");
    private static readonly JsonEncodedText IconField = JsonEncodedText.Encode("icon");

    // The set is written again on every change: the bytes are built in the same buffer each time, with room for a
    // pass's reminders from the start, and go to the file through the same writer.
    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter json;
    private AtomicFileWriter? file;

    /// <param name="path">The file this writer will save to, when known: its names are made now, not at the first save.</param>
    public NotificationsFile(string? path = null)
    {
        if (!string.IsNullOrEmpty(path)) file = new AtomicFileWriter(path);
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        // The writer and the time format make what they keep as they first run: with the file, not at the first reminder.
        Serialize([new Notification("channel", "Title", "Text", DateTimeOffset.UnixEpoch, TimeSpan.FromDays(1), "icon")]);
    }

    /// <summary>Writes <paramref name="set"/> to <paramref name="path"/>, replacing what was there.</summary>
    /// <exception cref="IOException">The file cannot be written; no temporary file is left behind.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder refuses the write; no temporary file is left behind.</exception>
    public static void Write(string path, IReadOnlyList<Notification> set) => new NotificationsFile(path).Save(path, set);

    /// <summary>As <see cref="Write"/>, in this writer's buffer: for an owner that writes the set again and again.</summary>
    public void Save(string path, IReadOnlyList<Notification> set)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Serialize(set);
        if (file is null || file.Path != path) file = new AtomicFileWriter(path);
        file.Replace(buffer.WrittenSpan);
    }

    // The set as the file holds it, in the buffer.
    private void Serialize(IReadOnlyList<Notification> set)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        Span<char> time = stackalloc char[64];
        json.WriteStartArray();
        for (int i = 0; i < set.Count; i++)
        {
            Notification n = set[i];
            json.WriteStartObject();
            json.WriteString(ChannelField, n.Channel);
            json.WriteString(TitleField, n.Title);
            json.WriteString(TextField, n.Text);
            n.FireTime.TryFormat(time, out int written, "O", CultureInfo.InvariantCulture);
            json.WriteString(FireTimeField, time[..written]);
            if (n.Repeat is { } repeat) json.WriteNumber(RepeatField, repeat.TotalSeconds);
            else json.WriteNull(RepeatField);
            json.WriteString(IconField, n.Icon);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
    }

    /// <summary>Reads the set at <paramref name="path"/>: empty when there is no file.</summary>
    /// <returns>False with <paramref name="problem"/> when the file is there but is not such a set.</returns>
    public static bool TryRead(string path, out List<Notification> set, out string problem)
    {
        set = [];
        problem = "";
        if (!File.Exists(path)) return true;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                problem = "it is not a JSON array";
                return false;
            }
            int index = 0;
            foreach (JsonElement item in document.RootElement.EnumerateArray())
            {
                if (!TryReadOne(item, out Notification notification, out string why))
                {
                    problem = $"entry {index}: {why}";
                    set = [];
                    return false;
                }
                set.Add(notification);
                index++;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool TryReadOne(JsonElement item, out Notification notification, out string why)
    {
        notification = default;
        why = "";
        if (item.ValueKind != JsonValueKind.Object)
        {
            why = "not an object";
            return false;
        }
        string? Text(string name) => item.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        string? channel = Text("channel"), title = Text("title"), text = Text("text"), fire = Text("fireTime"), icon = Text("icon");
        if (channel is null || title is null || text is null || fire is null || icon is null)
        {
            why = "channel, title, text, fireTime and icon must be strings";
            return false;
        }
        if (!DateTimeOffset.TryParse(fire, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTimeOffset fireTime))
        {
            why = $"fireTime \"{fire}\" is no ISO 8601 time";
            return false;
        }
        TimeSpan? repeat = null;
        if (item.TryGetProperty("repeatSeconds", out JsonElement r) && r.ValueKind != JsonValueKind.Null)
        {
            if (r.ValueKind != JsonValueKind.Number || !r.TryGetDouble(out double seconds) || !(seconds > 0) || seconds > TimeSpan.MaxValue.TotalSeconds)
            {
                why = "repeatSeconds must be a number above 0, or null";
                return false;
            }
            repeat = TimeSpan.FromSeconds(seconds);
        }
        notification = new Notification(channel, title, text, fireTime, repeat, icon);
        return true;
    }
}
