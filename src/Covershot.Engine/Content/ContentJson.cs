using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Covershot.Engine.Content;

/// <summary>Reading designer JSON: the options (comments and trailing commas allowed) and wording for problem lines.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    /// <summary>The text of a file's bytes, without a leading byte-order mark.</summary>
    /// <remarks>
    /// Bytes that are not UTF-8 are reported where they first occur and read as U+FFFD, so that the rest of the
    /// file is still checked (a lenient decoder would pass them on in silence).
    /// </remarks>
    public static string Decode(string file, ReadOnlySpan<byte> bytes, ContentReport report)
    {
        if (bytes.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        if (!Utf8.IsValid(bytes)) ReportFirstInvalidByte(file, bytes, report);
        return Encoding.UTF8.GetString(bytes);
    }

    private static void ReportFirstInvalidByte(string file, ReadOnlySpan<byte> bytes, ContentReport report)
    {
        int at = 0;
        while (at < bytes.Length && Rune.DecodeFromUtf8(bytes[at..], out _, out int length) == OperationStatus.Done) at += length;
        ReadOnlySpan<byte> before = bytes[..at];
        int lineStart = before.LastIndexOf((byte)'\n') + 1;
        report.Add(file, $"line {before.Count((byte)'\n') + 1}, column {at - lineStart + 1}", $"not UTF-8 text: the byte 0x{bytes[at]:X2}");
    }

    /// <returns>The document's root, or null after reporting where the text stops being JSON.</returns>
    public static JsonElement? Parse(string file, string text, ContentReport report)
    {
        JsonElement root;
        try
        {
            // The document is kept: definitions point into it until the library is dropped.
            root = JsonDocument.Parse(text, Options).RootElement;
        }
        catch (JsonException e)
        {
            report.Add(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "invalid JSON: " + Reason(e.Message));
            return null;
        }
        // The reader turns a number too large for any number type into infinity, which later checks would take
        // for a number. The file is still read, so that what refers to it is not reported missing as well.
        ReportNumbersOutOfRange(root, file, [], report);
        return root;
    }

    /// <summary>True for a number that reads as infinity: <see cref="Parse"/> has reported it.</summary>
    public static bool IsOutOfRange(JsonElement number) => !number.TryGetDouble(out double value) || !double.IsFinite(value);

    // "at" holds the keys and indices down to the value: a path is spelt out only for a report.
    private static void ReportNumbersOutOfRange(JsonElement value, string file, List<(JsonProperty Key, int Index)> at, ContentReport report)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number when IsOutOfRange(value):
                report.Add(file, PathOf(at), $"the number {value.GetRawText()} is out of range");
                break;
            case JsonValueKind.Object:
                foreach (JsonProperty p in value.EnumerateObject())
                {
                    at.Add((p, -1));
                    ReportNumbersOutOfRange(p.Value, file, at, report);
                    at.RemoveAt(at.Count - 1);
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (JsonElement item in value.EnumerateArray())
                {
                    at.Add((default, i++));
                    ReportNumbersOutOfRange(item, file, at, report);
                    at.RemoveAt(at.Count - 1);
                }
                break;
        }
    }

    private static string PathOf(List<(JsonProperty Key, int Index)> at)
    {
        if (at.Count == 0) return ContentReport.WholeFile;
        var path = new StringBuilder();
        foreach ((JsonProperty key, int index) in at)
        {
            if (index >= 0) path.Append('[').Append(index).Append(']');
            else path.Append(path.Length == 0 ? "" : ".").Append(key.Name);
        }
        return path.ToString();
    }

    /// <summary>What a value is, for "expected …, got …" lines.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{Shorten(value.GetString() ?? "")}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"an array of {value.GetArrayLength()}",
        _ => "an object",
    };

    public static string? ReadString(JsonElement value, string file, string path, ContentReport report)
    {
        if (value.ValueKind == JsonValueKind.String) return value.GetString();
        report.Add(file, path, $"expected a string, got {Describe(value)}");
        return null;
    }

    public static bool IsArray(JsonElement value, string file, string path, ContentReport report)
    {
        if (value.ValueKind == JsonValueKind.Array) return true;
        report.Add(file, path, $"expected an array, got {Describe(value)}");
        return false;
    }

    public static bool IsObject(JsonElement value, string file, string path, ContentReport report)
    {
        if (value.ValueKind == JsonValueKind.Object) return true;
        report.Add(file, path, $"expected an object, got {Describe(value)}");
        return false;
    }

    // The reader's message ends with its own position and path, which the problem line already gives.
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
