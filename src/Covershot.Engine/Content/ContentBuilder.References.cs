using System.Text.Json;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>Links: {"ref": "path"} to an object or component of the tree, {"asset": "name"}, {"prefab": "name"}.</summary>
/// <remarks>
/// "component" picks a component class on the linked object; without it a component field takes the object's
/// first component of the field's class, and a Transform field the object's transform.
/// </remarks>
internal sealed partial class ContentBuilder
{
    private static bool IsLink(JsonElement json) =>
        json.TryGetProperty("ref", out _) || json.TryGetProperty("asset", out _) || json.TryGetProperty("prefab", out _);

    private bool TryLink(JsonElement json, Type type, string path, ReferenceScope scope, string file, out object? value)
    {
        value = null;
        string? kind = null, target = null, componentName = null;
        foreach (JsonProperty p in json.EnumerateObject())
        {
            // NameEquals and the paths built only for a report: a level's links are read on every load.
            string? key = p.NameEquals("ref") ? "ref" : p.NameEquals("asset") ? "asset" : p.NameEquals("prefab") ? "prefab"
                : p.NameEquals("component") ? "component" : null;
            switch (key)
            {
                case "ref" or "asset" or "prefab":
                    if (kind is not null) return Fail(file, path, $"a link has one of \"ref\", \"asset\" and \"prefab\", not both \"{kind}\" and \"{key}\"");
                    kind = key;
                    target = p.Value.ValueKind == JsonValueKind.String ? library.Interned(p.Value) : ContentJson.ReadString(p.Value, file, path + "." + key, report);
                    if (target is null) return false;
                    break;
                case "component":
                    componentName = p.Value.ValueKind == JsonValueKind.String ? library.Interned(p.Value) : ContentJson.ReadString(p.Value, file, path + ".component", report);
                    if (componentName is null) return false;
                    break;
                default:
                    return Fail(file, path + "." + p.Name, $"unknown key '{p.Name}' of a link");
            }
        }
        if (kind == "asset")
        {
            if (componentName is not null) return Fail(file, path + ".component", "an asset link takes no component");
            return TryAsset(target!, type, path, file, out value);
        }
        if (!IsObjectReference(type) && type != typeof(object) && !type.IsInterface)
            return Fail(file, path, $"a {type.Name} field cannot hold {(kind == "ref" ? "an object reference" : "a prefab")}");
        GameObject? go;
        if (kind == "ref")
        {
            if (scope.IsAsset) return Fail(file, path, "an asset cannot refer to scene objects");
            go = Find(scope, target!, file, path, out bool intoEmpty);
            if (go is null && intoEmpty) return true;   // the field stays empty
        }
        else if (!templates.TryGetValue(target!, out go))
        {
            go = Template(target!, file, path + ".prefab");
        }
        if (go is null) return false;
        value = Pick(go, componentName, type, kind == "ref", target!, file, path);
        return value is not null;
    }

    private bool TryAsset(string name, Type type, string path, string file, out object? value)
    {
        value = null;
        if (!assetCache.TryGetValue(name, out object? asset)) asset = Asset(name, file, path + ".asset");
        if (asset is null) return false;
        if (!type.IsInstanceOfType(asset)) return Fail(file, path, $"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
        value = asset;
        return true;
    }

    /// <summary>The object itself, or the component of it that the field (or "component") asks for.</summary>
    private object? Pick(GameObject go, string? componentName, Type type, bool isRef, string target, string file, string path)
    {
        Type wanted = type;
        if (componentName is not null)
        {
            Type? named = library.Types.Find(componentName, t => typeof(Component).IsAssignableFrom(t), "component", out string? error);
            if (named is null)
            {
                Fail(file, path + ".component", error!);
                return null;
            }
            if (!type.IsAssignableFrom(named))
            {
                Fail(file, path + ".component", $"{named.Name} does not fit a {type.Name} field");
                return null;
            }
            wanted = named;
        }
        else if (type == typeof(GameObject) || type == typeof(object))
        {
            return go;
        }
        Component? found = FirstOf(go, wanted);
        if (found is null) Fail(file, path, $"unresolved reference: {(isRef ? $"'{target}'" : $"prefab '{target}'")} has no {wanted.Name}");
        return found;
    }

    /// <summary>Follows a path of names; every step must name exactly one object, or the path means nothing. A path
    /// into an alternative built empty gives null with <paramref name="intoEmpty"/> set, and reports nothing.</summary>
    private GameObject? Find(ReferenceScope scope, string path, string file, string at, out bool intoEmpty)
    {
        intoEmpty = false;
        if (path is "." or "")
        {
            if (scope.Root is not null) return scope.Root;
            Fail(file, at, "unresolved reference: '.' is a prefab's root; scene paths start at a root object");
            return null;
        }
        GameObject? current = scope.Root;
        // Walked in place: a level's references are followed on every load.
        for (int start = 0; ; )
        {
            int end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            GameObject? match = null;
            int count = 0;
            if (current is null)
            {
                IReadOnlyList<GameObject> roots = scope.Roots!;
                for (int r = 0; r < roots.Count; r++)
                    if (part.Equals(roots[r].Name, StringComparison.Ordinal) && count++ == 0) match = roots[r];
            }
            else
            {
                List<Transform> children = current.Transform.ChildList;
                for (int c = 0; c < children.Count; c++)
                    if (part.Equals(children[c].GameObject.Name, StringComparison.Ordinal) && count++ == 0) match = children[c].GameObject;
            }
            if (count == 0)
            {
                // Into an alternative built empty: nothing to link to in this build, and nothing wrong.
                intoEmpty = current is not null && leftEmpty.Contains(current);
                if (intoEmpty) return null;
                Fail(file, at, $"unresolved reference: no object at '{path}'");
                return null;
            }
            if (count > 1)
            {
                string under = start == 0 ? (scope.Root is null ? "at the top of the scene" : "at the top of the prefab") : $"under '{path[..(start - 1)]}'";
                Fail(file, at, $"duplicate name: {count} objects are named '{part}' {under}, so '{path}' is ambiguous");
                return null;
            }
            current = match;
            if (end == path.Length) break;
            start = end + 1;
        }
        return current;
    }
}
