using System.Text.Json;
using System.Text.Json.Nodes;

namespace Covershot.Engine.Content;

/// <summary>Puts a scene file together: its parts, its own objects, then what its expanders add.</summary>
/// <remarks>
/// A part (parts/NAME.json) is a piece of scene shared by several scenes: <c>{ "parts": [...], "parent": "Canvas",
/// "objects": [...] }</c>, its own parts placed first; with "parent" its objects become the last children of that
/// object (placed by an earlier part or the scene), otherwise roots. Every object remembers the file it came from
/// (the internal key "$file"), so that problem lines name the part or the expander's file, not the scene.
/// </remarks>
internal sealed class SceneComposer
{
    public const string FileKey = "$file";

    /// <summary>Holds, with <see cref="FileKey"/>, an object that cannot be edited (a key written twice): the parser reports it.</summary>
    public const string RawKey = "$raw";

    /// <summary>Marks an object as one of a group of alternatives (its value the group), with its place in the group.</summary>
    public const string AlternativeKey = "$alternative";
    public const string AlternativeIndexKey = "$alternativeIndex";

    private readonly ContentLibrary library;
    private readonly ContentReport report;
    private readonly JsonArray roots = [];
    private readonly List<string> placing = [];
    private readonly Dictionary<string, int> alternatives = new(StringComparer.Ordinal);

    public SceneComposer(ContentLibrary library, ContentReport report)
    {
        this.library = library;
        this.report = report;
    }

    public JsonElement? Compose(string name, string file, string text)
    {
        if (ContentJson.Parse(file, text, report) is not { } root) return null;
        if (!ContentJson.IsObject(root, file, ContentReport.WholeFile, report)) return null;
        var expansions = new List<(ISceneExpander Expander, JsonElement Value)>();
        JsonElement? objects = null;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Name == "objects") objects = p.Value;
            else if (p.Name == "parts") AddParts(p.Value, file, "parts");
            else if (library.Types.Expanders.FirstOrDefault(x => x.Key == p.Name) is { } expander) expansions.Add((expander, p.Value));
            else report.Add(file, p.Name, $"unknown key '{p.Name}' (a scene has {Keys()})");
        }
        // The scene's own objects follow its parts whatever the order of the keys.
        if (objects is { } own) AddObjects(own, file, "objects", null);
        foreach ((ISceneExpander expander, JsonElement value) in expansions)
            expander.Expand(new SceneExpansion(this, name, file, value, library.ExpansionFiles(expander.Folder), report));
        return JsonSerializer.SerializeToElement(new JsonObject { ["objects"] = roots });
    }

    public JsonObject? Find(string path)
    {
        JsonArray? level = roots;
        JsonObject? found = null;
        foreach (string name in path.Split('/'))
        {
            found = level?.OfType<JsonObject>().LastOrDefault(o => NameOf(o) == name);
            if (found is null) return null;
            level = found["children"] as JsonArray;
        }
        return found;
    }

    public bool AddAlternative(string? parentPath, JsonObject obj, string file, string group)
    {
        int index = alternatives.GetValueOrDefault(group);
        obj[AlternativeKey] = group;
        obj[AlternativeIndexKey] = index;
        if (!Add(parentPath, obj, file)) return false;
        alternatives[group] = index + 1;
        return true;
    }

    public bool Add(string? parentPath, JsonNode obj, string file)
    {
        if (obj is JsonObject o) o[FileKey] ??= file;
        if (parentPath is null)
        {
            roots.Add(obj);
            return true;
        }
        if (Find(parentPath) is not { } parent) return false;
        if (parent["children"] is not JsonArray children) parent["children"] = children = [];
        children.Add(obj);
        return true;
    }

    private string Keys() =>
        string.Join(", ", new[] { "'objects'", "'parts'" }.Concat(library.Types.Expanders.Select(x => $"'{x.Key}'")));

    private void AddParts(JsonElement list, string file, string at)
    {
        if (!ContentJson.IsArray(list, file, at, report)) return;
        int i = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            string itemAt = $"{at}[{i++}]";
            if (ContentJson.ReadString(item, file, itemAt, report) is not { } part) continue;
            AddPart(part, file, itemAt);
        }
    }

    private void AddPart(string part, string fromFile, string at)
    {
        if (!library.TryGetPart(part, out string partFile, out string text))
        {
            report.Add(fromFile, at, $"no part '{part}' (parts/{part}.json)");
            return;
        }
        if (placing.Contains(part))
        {
            report.Add(fromFile, at, $"part '{part}' includes itself ({string.Join(" > ", placing)} > {part})");
            return;
        }
        library.MarkPartUsed(part);
        placing.Add(part);
        if (ContentJson.Parse(partFile, text, report) is { } root && ContentJson.IsObject(root, partFile, ContentReport.WholeFile, report))
        {
            string? parent = null;
            JsonElement? objects = null;
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name == "parts") AddParts(p.Value, partFile, "parts");
                else if (p.Name == "parent") parent = ContentJson.ReadString(p.Value, partFile, "parent", report);
                else if (p.Name == "objects") objects = p.Value;
                else report.Add(partFile, p.Name, $"unknown key '{p.Name}' (a part has 'parts', 'parent' and 'objects')");
            }
            if (objects is { } own) AddObjects(own, partFile, "objects", parent);
        }
        placing.RemoveAt(placing.Count - 1);
    }

    private void AddObjects(JsonElement objects, string file, string at, string? parent)
    {
        if (!ContentJson.IsArray(objects, file, at, report)) return;
        foreach (JsonElement item in objects.EnumerateArray())
        {
            // A non-object is kept as it is, so the parser reports it where it stands.
            if (!Add(parent, Editable(item, file), file))
            {
                report.Add(file, "parent", $"no object '{parent}' to place this part's objects in (it must come from an earlier part or the scene)");
                return;
            }
        }
    }

    // A JSON object that holds a key twice cannot be one of System.Text.Json's editable objects: it travels as text.
    private static JsonNode Editable(JsonElement item, string file)
    {
        try
        {
            JsonNode node = JsonNode.Parse(item.GetRawText(), documentOptions: ContentJson.Options)!;
            if (node is JsonObject obj) obj[FileKey] = file;
            return node;
        }
        catch (ArgumentException)
        {
            return new JsonObject { [FileKey] = file, [RawKey] = item.GetRawText() };
        }
    }

    /// <summary>The object as written, for one that travelled as text.</summary>
    public static JsonElement Unwrap(JsonElement item) =>
        item.ValueKind == JsonValueKind.Object && item.TryGetProperty(RawKey, out JsonElement raw) && raw.ValueKind == JsonValueKind.String
            ? JsonDocument.Parse(raw.GetString()!, ContentJson.Options).RootElement
            : item;

    private static string? NameOf(JsonObject obj) =>
        (obj["name"] ?? obj["prefab"]) is JsonValue value && value.TryGetValue(out string? name) ? name : null;
}
