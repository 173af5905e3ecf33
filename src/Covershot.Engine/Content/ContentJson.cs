using System.Text.Json;

namespace Covershot.Engine.Content;

/// <summary>Reading designer JSON: the options (comments and trailing commas allowed) and wording for problem lines.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <returns>The document's root, or null after reporting where the text stops being JSON.</returns>
    public static JsonElement? Parse(string file, string text, ContentReport report)
    {
        try
        {
            // The document is kept: definitions point into it until the library is dropped.
            return JsonDocument.Parse(text, Options).RootElement;
        }
        catch (JsonException e)
        {
            report.Add(file, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}", "invalid JSON: " + Reason(e.Message));
            return null;
        }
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
