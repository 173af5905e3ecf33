/*
 * Turns JSON elements into typed values for a caller that walks the level file. A value that is
 * absent or wrong yields a fallback, null, false or an empty sequence, so one pass can gather many
 * faults. The caller carries the path: it passes in the path of the object it is reading, and
 * Array hands back the path of each item for the next calls. Readers that look up a key need an
 * object, so check an element with IsObject first.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Covershot.Engine.Content;

namespace Covershot.Game.Levels;

/// <summary>Reads the values of a level file, reporting each fault as one line with the file and the key's path.</summary>
internal sealed class LevelJson(ContentReport report, string file)
{
    public ContentReport Report { get; } = report;
    public string File { get; } = file;

    public void Problem(string path, string message) => Report.Add(File, path, message);

    /// <summary>
    /// Throws if obj is not an object. Names are compared exactly, so a key that differs only in
    /// case is reported as unknown.
    /// </summary>
    public void OnlyKeys(JsonElement obj, string path, params string[] keys)
    {
        // System.Array is written out because the Array method of this class hides the type's
        // short name.
        foreach (JsonProperty p in obj.EnumerateObject())
            if (System.Array.IndexOf(keys, p.Name) < 0)
                Problem(Join(path, p.Name), $"unknown key '{p.Name}' (known here: {string.Join(", ", keys)})");
    }

    public bool IsObject(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.Object) return true;
        Problem(path, $"expected an object, got {Describe(value)}");
        return false;
    }

    /// <summary>
    /// Runs lazily: a wrong kind is reported only once the caller enumerates, and again on each new
    /// enumeration. An absent key gives no items and no report. With path "a[2]" and key "b", the
    /// first item's path is "a[2].b[0]".
    /// </summary>
    public IEnumerable<(JsonElement Item, string Path)> Array(JsonElement obj, string key, string path)
    {
        if (!obj.TryGetProperty(key, out JsonElement list)) yield break;
        string at = Join(path, key);
        if (list.ValueKind != JsonValueKind.Array)
        {
            Problem(at, $"expected a list, got {Describe(list)}");
            yield break;
        }
        int i = 0;
        foreach (JsonElement item in list.EnumerateArray()) yield return (item, $"{at}[{i++}]");
    }

    public string? String(JsonElement obj, string key, string path, bool required = false)
    {
        if (!obj.TryGetProperty(key, out JsonElement value))
        {
            if (required) Problem(Join(path, key), "missing");
            return null;
        }
        // An empty string fails the length test and is reported like a wrong kind.
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text) return text;
        Problem(Join(path, key), $"expected a name, got {Describe(value)}");
        return null;
    }

    public float Float(JsonElement obj, string key, string path, float fallback, float min, float max, bool required = false)
    {
        if (!obj.TryGetProperty(key, out JsonElement value))
        {
            if (required) Problem(Join(path, key), "missing");
            return fallback;
        }
        // The kind is tested first because TryGetDouble throws on anything but a number. IsFinite
        // turns away literals too large for a double, such as 1e999.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double number) && double.IsFinite(number))
        {
            if (number >= min && number <= max) return (float)number;
            Problem(Join(path, key), $"{value.GetRawText()} is outside {min} to {max}");
            return fallback;
        }
        Problem(Join(path, key), $"expected a number, got {Describe(value)}");
        return fallback;
    }

    public int Int(JsonElement obj, string key, string path, int fallback, int min, int max, bool required = false)
    {
        // After a fault Float returns the fallback, which is whole, so the test below passes and
        // nothing is reported twice. 3.0 is accepted as 3, while 2.5 is reported.
        float number = Float(obj, key, path, fallback, min, max, required);
        if (number == MathF.Floor(number)) return (int)number;
        Problem(Join(path, key), $"expected a whole number, got {number}");
        return fallback;
    }

    /// <summary>
    /// An absent key reads as false without a report.
    /// </summary>
    public bool Bool(JsonElement obj, string key, string path)
    {
        if (!obj.TryGetProperty(key, out JsonElement value)) return false;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return value.GetBoolean();
        Problem(Join(path, key), $"expected true or false, got {Describe(value)}");
        return false;
    }

    /// <summary>An [x, y, z] as a JSON array for the scene, or null (reported when present but wrong).</summary>
    public JsonArray? Vector(JsonElement obj, string key, string path, bool required = false)
    {
        if (!obj.TryGetProperty(key, out JsonElement value))
        {
            if (required) Problem(Join(path, key), "missing: [x, y, z]");
            return null;
        }
        return Vector(value, Join(path, key));
    }

    /// <summary>
    /// Takes the element itself, so it also suits list items, which have no key.
    /// </summary>
    public JsonArray? Vector(JsonElement value, string path)
    {
        // All three items are checked before the array is built, so GetDouble below cannot fail
        // halfway.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 &&
            value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d)))
            return new JsonArray(value.EnumerateArray().Select(v => (JsonNode?)JsonValue.Create(v.GetDouble())).ToArray());
        Problem(path, $"expected [x, y, z], got {Describe(value)}");
        return null;
    }

    /// <summary>A copy of an object written in the file, to pass on to the scene as it stands.</summary>
    public static JsonNode? Copy(JsonElement value) => JsonNode.Parse(value.GetRawText(), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

    /// <summary>
    /// At the root the path is empty, and the key stands alone without a leading dot.
    /// </summary>
    public static string Join(string path, string key) => path.Length == 0 ? key : path + "." + key;

    /// <summary>
    /// Strings keep their quotes, so a report tells "5" from 5.
    /// </summary>
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Null => "null",
        _ => value.GetRawText(),
    };
}
