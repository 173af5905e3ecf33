/*
 * Turns parsed JSON into the definitions that objects and assets are later built from, looking
 * classes up in ContentTypes and keys in DataMember. Scenes and prefabs both go through
 * ParseObject, which calls itself for children and reaches ParseFields through components and
 * overrides; asset entries reach ParseFields through ParseEntry. Mistakes in the content go to the
 * caller's ContentReport with a file and a path, and parsing carries on with the next key or item,
 * so one pass can report many. Nothing is kept between calls: results are returned or put into the
 * collections passed in.
 */
using System.Numerics;
using System.Text.Json;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>Turns scene, prefab and asset files into definitions: keys, classes and members checked, values kept as written.</summary>
/// <remarks>Values are converted when objects are built, because references need the objects.</remarks>
internal static class ContentParser
{
    /// <summary>A scene put together by <see cref="SceneComposer"/>: <c>{ "objects": [...] }</c>, each object marked with its file.</summary>
    public static SceneDefinition ParseScene(string name, string file, JsonElement composed, ContentTypes types, ContentReport report)
    {
        // The composed element must hold an "objects" array: GetProperty and EnumerateArray throw
        // on anything else instead of reporting it.
        var objects = new List<ObjectDefinition>();
        int i = 0;
        // An object marked with a file has its problems reported against that file, an unmarked
        // one against the scene's. The index goes up for rejected items too, so "[2]" in a path is
        // the third item as composed, not the third one kept.
        foreach (JsonElement item in composed.GetProperty("objects").EnumerateArray())
            if (ParseObject(item, FirstString(item, SceneComposer.FileKey) ?? file, ChildPath(null, item, i++), types, report) is { } def) objects.Add(def);
        // Counted only once the whole tree is parsed, because members of one group may sit at
        // different depths.
        var alternatives = new Dictionary<string, int>(StringComparer.Ordinal);
        CountAlternatives(objects, alternatives);
        return new SceneDefinition(name, file, objects) { Alternatives = alternatives };
    }

    /// <summary>
    /// Fills one dictionary for the whole tree: for each group, the highest index found plus one.
    /// Indexes 0 and 2 in a group give 3, although nothing carries index 1.
    /// </summary>
    private static void CountAlternatives(List<ObjectDefinition> objects, Dictionary<string, int> counts)
    {
        foreach (ObjectDefinition def in objects)
        {
            if (def.Alternative is { } group) counts[group] = Math.Max(counts.GetValueOrDefault(group), def.AlternativeIndex + 1);
            CountAlternatives(def.Children, counts);
        }
    }

    public static PrefabDefinition? ParsePrefab(string name, string file, string text, ContentTypes types, ContentReport report)
    {
        if (ContentJson.Parse(file, text, report) is not { } root) return null;
        // The object's own name only starts the problem paths. The definition keeps the name
        // passed in, so renaming the object inside the file does not change the name the prefab is
        // found by.
        ObjectDefinition? def = ParseObject(root, file, PeekName(root) ?? name, types, report);
        return def is null ? null : new PrefabDefinition(name, file, def);
    }

    /// <summary>Reads a file of named asset entries into <paramref name="into"/>; a name defined twice is a problem.</summary>
    public static void ParseAssets(string file, string text, ContentTypes types, ContentReport report, Dictionary<string, AssetDefinition> into)
    {
        if (ContentJson.Parse(file, text, report) is not { } root) return;
        if (!ContentJson.IsObject(root, file, ContentReport.WholeFile, report)) return;
        foreach (JsonProperty p in root.EnumerateObject())
        {
            // The dictionary also holds entries from files read earlier, so the first definition
            // wins across files as well as within one. An entry for which ParseEntry gave null is
            // not stored, and a later one of the same name then counts as the first.
            if (into.TryGetValue(p.Name, out AssetDefinition? other))
            {
                report.Add(file, p.Name, $"duplicate asset name '{p.Name}' (also in {other.File})");
                continue;
            }
            if (ParseEntry(p.Name, file, p.Name, p.Value, types, report) is { } entry) into[p.Name] = entry;
        }
    }

    /// <summary>An asset entry: "type" names its class, every other key sets a field.</summary>
    public static AssetDefinition? ParseEntry(string name, string file, string path, JsonElement entry, ContentTypes types, ContentReport report)
    {
        // Null comes back only when the entry is no object or has no readable "type". A class that
        // cannot be used still gives a definition, with a null type and no fields, so the name
        // stays taken and later duplicates of it are noticed.
        if (!ContentJson.IsObject(entry, file, path, report)) return null;
        if (!entry.TryGetProperty("type", out JsonElement typeName))
        {
            report.Add(file, path, "missing \"type\": the class of the asset");
            return null;
        }
        if (ContentJson.ReadString(typeName, file, path + ".type", report) is not { } className) return null;
        Type? type = types.Find(className, IsAssetType, "asset type", out string? error);
        if (type is null) report.Add(file, path + ".type", error!);
        else if (!HasParameterlessConstructor(type))
        {
            report.Add(file, path + ".type", $"{type.Name} has no public parameterless constructor");
            // From here a class that cannot be constructed is treated like one that was not found.
            type = null;
        }
        // Without a type there are no members to check the keys against, so the other keys of the
        // entry go unreported until the class name is right.
        IReadOnlyList<FieldValue> fields = type is null ? [] : ParseFields(entry, type, file, path, report);
        return new AssetDefinition(name, file, path, type, fields);
    }

    /// <summary>Every key of <paramref name="json"/> except "type" is a member of <paramref name="type"/>.</summary>
    public static List<FieldValue> ParseFields(JsonElement json, Type type, string file, string path, ContentReport report)
    {
        // The name read once and no closure per key: a scene's nested records are read again on every load.
        var fields = new List<FieldValue>();
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (p.NameEquals("type")) continue;
            string name = p.Name;
            string at = path + "." + name;
            // The first value of a repeated key is kept. Only accepted members are compared, so an
            // unknown key written twice is reported as unknown both times.
            if (Holds(fields, name))
            {
                report.Add(file, at, $"duplicate key '{name}'");
                continue;
            }
            DataMember? member = DataMember.Find(type, name);
            if (member is null) report.Add(file, at, $"unknown field '{name}' of {type.Name}");
            else fields.Add(new FieldValue(member, p.Value, at));
        }
        return fields;
    }

    /// <summary>
    /// Compares with the member's name, not the key as written, so it relies on DataMember.Find
    /// returning a member whose name equals the key exactly.
    /// </summary>
    private static bool Holds(List<FieldValue> fields, string name)
    {
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].Member.Name == name) return true;
        return false;
    }

    public static bool IsComponentType(Type type) => typeof(Component).IsAssignableFrom(type) && !type.IsAbstract;

    /// <summary>
    /// Interfaces and structs fail IsClass, and static classes count as abstract in reflection, so
    /// they are turned down as well. Components and GameObject belong to the object tree and are
    /// refused as assets.
    /// </summary>
    public static bool IsAssetType(Type type) =>
        type.IsClass && !type.IsAbstract && !typeof(Component).IsAssignableFrom(type) && type != typeof(GameObject);

    /// <summary>
    /// Reflection finds no constructor on a struct that declares none, though it can still be
    /// created, so value types are accepted before the lookup.
    /// </summary>
    public static bool HasParameterlessConstructor(Type type) => type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null;

    private static ObjectDefinition? ParseObject(JsonElement json, string file, string path, ContentTypes types, ContentReport report)
    {
        // Callers read the file mark from the element as it stands, before this call; ChildPath
        // does its own unwrapping.
        json = SceneComposer.Unwrap(json);
        if (!ContentJson.IsObject(json, file, path, report)) return null;
        var def = new ObjectDefinition { File = file, Path = path };
        // The first use of a key wins even when its value is bad: "layer": "nonsense" followed by
        // "layer": 3 gives an unknown layer and a duplicate key, and the layer stays unset.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            string at = path + "." + p.Name;
            JsonElement value = p.Value;
            if (!seen.Add(p.Name))
            {
                report.Add(file, at, $"duplicate key '{p.Name}'");
                continue;
            }
            switch (p.Name)
            {
                case "name":
                    def.Name = ContentJson.ReadString(value, file, at, report);
                    break;
                case "tag":
                    string? tag = ContentJson.ReadString(value, file, at, report);
                    if (tag is null) break;
                    if (Tags.IsDefined(tag)) def.Tag = tag;
                    else report.Add(file, at, $"unknown tag '{tag}' (tags: {string.Join(", ", Tags.All)})");
                    break;
                case "layer":
                    def.Layer = ReadLayer(value, file, at, report);
                    break;
                case "active":
                    // Only JSON booleans count: 1 or "true" in quotes is reported and leaves the
                    // value as it was.
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) def.Active = value.GetBoolean();
                    else report.Add(file, at, $"expected true or false, got {ContentJson.Describe(value)}");
                    break;
                case "position":
                    def.Position = ReadVector3(value, file, at, report);
                    break;
                case "rotation":
                    def.Rotation = ReadVector3(value, file, at, report);
                    break;
                case "scale":
                    def.Scale = ReadVector3(value, file, at, report);
                    break;
                case "prefab":
                    // Only the name is kept. Whether such a prefab exists is not checked here, so
                    // a wrong name passes parsing.
                    def.Prefab = ContentJson.ReadString(value, file, at, report);
                    break;
                case "components":
                    if (!ContentJson.IsArray(value, file, at, report)) break;
                    int c = 0;
                    // Each component gets the object's path and its own place in the list, such as
                    // "Player.components[1]"; ParseComponent chooses which to report with.
                    foreach (JsonElement item in value.EnumerateArray())
                        if (ParseComponent(item, file, path, $"{at}[{c++}]", types, report) is { } component) def.Components.Add(component);
                    break;
                case "children":
                    if (!ContentJson.IsArray(value, file, at, report)) break;
                    int i = 0;
                    // A child without a file mark inherits the file of its parent, so a marked
                    // object covers everything below it down to the next mark.
                    foreach (JsonElement item in value.EnumerateArray())
                        if (ParseObject(item, FirstString(item, SceneComposer.FileKey) ?? file, ChildPath(path, item, i++), types, report) is { } child)
                            def.Children.Add(child);
                    break;
                case "overrides":
                    ParseOverrides(value, def, file, at, types, report);
                    break;
                // Read by the loops over scene objects and children before they call this method;
                // the empty case only keeps it from being reported as an unknown key.
                case SceneComposer.FileKey:
                    break;
                // Internal keys the composer writes; written by hand with other values they mean nothing.
                case SceneComposer.AlternativeKey:
                    if (value.ValueKind == JsonValueKind.String) def.Alternative = value.GetString();
                    break;
                case SceneComposer.AlternativeIndexKey:
                    // Fractions, numbers beyond int and negative ones are passed over without a
                    // report. As the index is not negative, a group's count is at least 1.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int index) && index >= 0) def.AlternativeIndex = index;
                    break;
                default:
                    report.Add(file, at, $"unknown key '{p.Name}' of an object");
                    break;
            }
        }
        // Checked after the loop because "prefab" may be written after "overrides" in the file.
        if (def.Overrides.Count > 0 && def.Prefab is null) report.Add(file, path + ".overrides", "overrides apply to prefab instances only");
        return def;
    }

    /// <summary>
    /// Until the class is known, problems are placed by position, as in "Player.components[0]";
    /// after that by class, as in "Player.Health.max". Two components of one class on an object
    /// therefore share a path.
    /// </summary>
    private static ComponentDefinition? ParseComponent(JsonElement json, string file, string objectPath, string path, ContentTypes types, ContentReport report)
    {
        if (!ContentJson.IsObject(json, file, path, report)) return null;
        if (!json.TryGetProperty("type", out JsonElement typeName))
        {
            report.Add(file, path, "missing \"type\": the class of the component");
            return null;
        }
        if (ContentJson.ReadString(typeName, file, path + ".type", report) is not { } className) return null;
        Type? type = FindComponent(className, file, path, types, report);
        // An unusable class keeps its place in the component list with a null type, whereas a
        // missing "type" drops the component altogether.
        if (type is null) return new ComponentDefinition(null, [], path);
        string at = objectPath + "." + className;
        return new ComponentDefinition(type, ParseFields(json, type, file, at, report), at);
    }

    /// <summary>
    /// Each way to null adds exactly one problem first, so callers need not report again. The
    /// constructor test comes last, since it needs a type that was found.
    /// </summary>
    private static Type? FindComponent(string className, string file, string path, ContentTypes types, ContentReport report)
    {
        Type? type = types.Find(className, IsComponentType, "component", out string? error);
        if (type is null) report.Add(file, path, error!);
        else if (type == typeof(Transform)) report.Add(file, path, "Transform is not listed: it is the object's position, rotation and scale");
        else if (!HasParameterlessConstructor(type)) report.Add(file, path, $"{type.Name} has no public parameterless constructor");
        else return type;
        return null;
    }

    // "overrides": { "child/path": { "Component": { "field": value } } }; "." is the instance's root.
    private static void ParseOverrides(JsonElement json, ObjectDefinition def, string file, string path, ContentTypes types, ContentReport report)
    {
        // A value of the wrong kind loses only its own level: a bad component entry leaves the
        // target's other components, and a bad target leaves the other targets. Under
        // "Boss.overrides", the target "arm/hand" and the component "Health" give the path
        // "Boss.overrides[arm/hand].Health".
        if (!ContentJson.IsObject(json, file, path, report)) return;
        foreach (JsonProperty target in json.EnumerateObject())
        {
            string targetPath = $"{path}[{target.Name}]";
            if (!ContentJson.IsObject(target.Value, file, targetPath, report)) continue;
            foreach (JsonProperty component in target.Value.EnumerateObject())
            {
                string at = targetPath + "." + component.Name;
                if (!ContentJson.IsObject(component.Value, file, at, report)) continue;
                Type? type = FindComponent(component.Name, file, at, types, report);
                IReadOnlyList<FieldValue> fields = type is null ? [] : ParseFields(component.Value, type, file, at, report);
                // Added even when the class was not found, so the check that overrides need a
                // prefab still sees it.
                def.Overrides.Add(new OverrideDefinition(target.Name, component.Name, type, fields, at));
            }
        }
    }

    private static int? ReadLayer(JsonElement value, string file, string path, ContentReport report)
    {
        // A number that is fractional or outside the range falls past the string test to the last
        // message; 2 is taken as it is.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number) && number is >= 0 and < Layers.Count) return number;
        if (value.ValueKind == JsonValueKind.String)
        {
            int layer = Layers.NameToLayer(value.GetString()!);
            // A negative result from the lookup means that no layer has this name.
            if (layer >= 0) return layer;
            report.Add(file, path, $"unknown layer '{value.GetString()}'");
            return null;
        }
        // The 31 is written out in the text, while the test above uses Layers.Count: change them
        // together.
        report.Add(file, path, $"expected a layer name or a number from 0 to 31, got {ContentJson.Describe(value)}");
        return null;
    }

    private static Vector3? ReadVector3(JsonElement value, string file, string path, ContentReport report)
    {
        // The length is checked first, so the loop cannot write past the three floats.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            Span<float> v = stackalloc float[3];
            int i = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                // Stopping early leaves i below 3, which leads to the shape message at the end:
                // [1, "2", 3] stops with i at 1.
                if (item.ValueKind != JsonValueKind.Number) break;
                v[i] = item.GetSingle();
                // A number past the float range reads as infinity: an object placed there vanishes from every view.
                if (!float.IsFinite(v[i]))
                {
                    // The path names the single number, so the third one of Door.position is
                    // "Door.position[2]". One such number, 1e39 for example, discards the whole
                    // vector, and returning here avoids a second message about its shape.
                    if (!ContentJson.IsOutOfRange(item)) report.Add(file, $"{path}[{i}]", $"{item.GetRawText()} is out of range for float");
                    return null;
                }
                i++;
            }
            if (i == 3) return new Vector3(v[0], v[1], v[2]);
        }
        report.Add(file, path, $"expected [x, y, z], got {ContentJson.Describe(value)}");
        return null;
    }

    /// <summary>
    /// Falls back from the name to the prefab's name to the index: under "Room", an unnamed
    /// instance of "Crate" is "Room/Crate", and an item with neither, third in the list, is
    /// "Room/[2]". Siblings of the same name share a path, so it serves messages and is no unique
    /// key.
    /// </summary>
    private static string ChildPath(string? parent, JsonElement item, int index)
    {
        item = SceneComposer.Unwrap(item);
        string name = PeekName(item) ?? FirstString(item, "prefab") ?? $"[{index}]";
        return parent is null ? name : parent + "/" + name;
    }

    // The first "name" counts, as it does for the object itself (a repeated key is reported).
    private static string? PeekName(JsonElement item) => FirstString(item, "name");

    private static string? FirstString(JsonElement item, string key)
    {
        // ChildPath runs before ParseObject has checked the item's kind, and EnumerateObject
        // throws on anything but an object.
        if (item.ValueKind != JsonValueKind.Object) return null;
        // Walked by hand because TryGetProperty returns the last of repeated keys, while
        // ParseObject keeps the first. If the first is not a string the answer is null, even when
        // a later one is.
        foreach (JsonProperty p in item.EnumerateObject())
            if (p.Name == key) return p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
        return null;
    }
}
