using System.Reflection;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>Builds detached objects, templates and assets from definitions, reporting what cannot be built.</summary>
/// <remarks>
/// Two passes: every object and component of the tree is made first, in file order; then fields are set in file
/// order (a prefab's own values before an instance's overrides), so a reference may point anywhere in the tree;
/// last, the values that name operations (<see cref="IBindingCheck"/>) check them against the finished objects.
/// Nothing built here is in a scene, so no callbacks run: the engine runs them when the roots are added.
/// Main thread only: the asset cache is shared.
/// </remarks>
internal sealed partial class ContentBuilder(ContentLibrary library, ContentReport report, Dictionary<string, object?> assetCache, ContentBuilder.Scratch? scratch = null)
{
    /// <summary>The list of fields to set, kept by a library for its scene builds: a level's reload makes no new one.</summary>
    internal sealed class Scratch
    {
        internal readonly List<Assignment> Assignments = [];
        internal bool InUse;
    }

    private readonly List<Assignment> assignments = Take(scratch);

    private static List<Assignment> Take(Scratch? scratch)
    {
        if (scratch is null || scratch.InUse) return [];
        scratch.InUse = true;
        return scratch.Assignments;
    }

    /// <summary>Gives the kept list back (empty) once the build is done.</summary>
    public void Release()
    {
        assignments.Clear();
        if (scratch is not null && ReferenceEquals(assignments, scratch.Assignments)) scratch.InUse = false;
    }
    private readonly Dictionary<string, GameObject?> templates = new(StringComparer.Ordinal);
    private readonly List<string> expanding = [];
    private readonly List<(IContentCheck Value, string File, string Path, string TypeName)> checks = [];
    private readonly List<(IBindingCheck Value, string File, string Path)> bindings = [];
    private readonly Dictionary<string, int> picked = new(StringComparer.Ordinal);
    private readonly HashSet<GameObject> leftEmpty = [];
    private IReadOnlyDictionary<string, int>? alternatives;
    private Func<string, int, int>? pick;

    /// <summary>The most fields this builder has had waiting to be set at once.</summary>
    public int MostAssignments { get; private set; }

    /// <summary>Room for <paramref name="count"/> fields to set, so that a large scene's list does not grow step by step.</summary>
    public void Reserve(int count) => assignments.EnsureCapacity(count);

    public List<GameObject> BuildScene(SceneDefinition scene, Func<string, int, int>? pick = null)
    {
        alternatives = scene.Alternatives;
        this.pick = pick;
        picked.Clear();
        var roots = new List<GameObject>(scene.Objects.Count);
        ReferenceScope scope = ReferenceScope.OfScene(roots);
        foreach (ObjectDefinition def in scene.Objects) roots.Add(Create(def, scope));
        Finish();
        return roots;
    }

    /// <summary>The template of a prefab: a detached tree that lives in no scene, ready to be instantiated.</summary>
    public GameObject? BuildTemplate(string prefab, string file, string path)
    {
        GameObject? template = Template(prefab, file, path);
        Finish();
        return template;
    }

    public object? BuildAsset(string name, string file, string path)
    {
        object? asset = Asset(name, file, path);
        Finish();
        return asset;
    }

    /// <summary>Sets every pending field; templates and assets made on the way add theirs to the end.</summary>
    private void Finish()
    {
        for (int i = 0; i < assignments.Count; i++)
        {
            Assignment a = assignments[i];
            for (int f = 0; f < a.Fields.Count; f++)
            {
                FieldValue field = a.Fields[f];
                if (!TryRead(field.Value, field.Member.Type, field.Path, a.Scope, a.File, out object? value, field.Place)) continue;
                try
                {
                    field.Member.Set(a.Target, value);
                }
                catch (Exception e)
                {
                    report.Add(a.File, field.Path, $"cannot be set: {Unwrap(e).Message}");
                }
            }
        }
        MostAssignments = Math.Max(MostAssignments, assignments.Count);
        assignments.Clear();
        foreach ((IContentCheck value, string file, string path, string typeName) in checks) Check(value, file, path, typeName);
        checks.Clear();
        foreach ((IBindingCheck value, string file, string path) in bindings) CheckBindings(value, file, path);
        bindings.Clear();
        foreach (GameObject? template in templates.Values)
            if (template is not null) ObjectCloner.Prepare(template);
    }

    private void CheckBindings(IBindingCheck value, string file, string path)
    {
        try
        {
            value.CheckBindings(report, file, path);
        }
        catch (Exception e)
        {
            report.Add(file, path, $"{value.GetType().Name} could not check what it calls: {e.Message}");
        }
    }

    private void Check(IContentCheck value, string file, string path, string typeName)
    {
        try
        {
            if (value.Validate() is { } problem) report.Add(file, path, problem);
        }
        catch (Exception e)
        {
            report.Add(file, path, $"{typeName} could not check itself: {e.Message}");
        }
    }

    private GameObject Create(ObjectDefinition def, ReferenceScope scope)
    {
        var go = new GameObject(def.Name ?? def.Prefab ?? "GameObject");
        Fill(go, def, scope);
        return go;
    }

    private void Fill(GameObject go, ObjectDefinition def, ReferenceScope scope)
    {
        // An alternative left out keeps its name, place and own components, without what its prefab or children hold.
        bool whole = Kept(def);
        if (!whole) leftEmpty.Add(go);
        bool expanded = whole && def.Prefab is not null && Expand(go, def);
        go.ContentFile = def.File;
        Place(go, def);
        foreach (ComponentDefinition component in def.Components)
        {
            if (component.Type is null) continue;
            Component? added = Add(go, component.Type, def.File, component.Path);
            if (added is null) continue;
            if (component.Fields.Count > 0) assignments.Add(new Assignment(added, component.Fields, scope, def.File));
            if (added is IBindingCheck binding) bindings.Add((binding, def.File, component.Path));
        }
        if (!whole) return;
        foreach (ObjectDefinition childDef in def.Children)
        {
            GameObject child = Create(childDef, scope);
            child.Transform.SetParent(go.Transform, worldPositionStays: false);
        }
        if (expanded) Override(go, def, scope);
    }

    // Whether an alternative is built whole: the picked one of its group, or every one when nothing picks (or the
    // pick is outside the group).
    private bool Kept(ObjectDefinition def)
    {
        if (def.Alternative is not { } group || pick is null) return true;
        if (!picked.TryGetValue(group, out int chosen))
        {
            int count = alternatives?.GetValueOrDefault(group) ?? 0;
            chosen = pick(group, count);
            if (chosen < 0 || chosen >= count) chosen = -1;
            picked[group] = chosen;
        }
        return chosen < 0 || chosen == def.AlternativeIndex;
    }

    // The prefab's own tree first, its paths relative to the instance; the instance's keys then override it.
    private bool Expand(GameObject go, ObjectDefinition def)
    {
        string name = def.Prefab!;
        if (!library.Prefabs.TryGetValue(name, out PrefabDefinition? prefab))
        {
            report.Add(def.File, def.Path + ".prefab", $"missing prefab '{name}'");
            return false;
        }
        if (expanding.Contains(name))
        {
            report.Add(def.File, def.Path + ".prefab", $"prefab '{name}' contains itself");
            return false;
        }
        expanding.Add(name);
        Fill(go, prefab.Root, ReferenceScope.OfPrefab(go));
        expanding.RemoveAt(expanding.Count - 1);
        return true;
    }

    private void Override(GameObject go, ObjectDefinition def, ReferenceScope scope)
    {
        foreach (OverrideDefinition o in def.Overrides)
        {
            if (o.Type is null) continue;
            GameObject? target = Find(ReferenceScope.OfPrefab(go), o.ChildPath, def.File, o.Path, out _);
            if (target is null) continue;
            Component? component = FirstOf(target, o.Type);
            if (component is null) report.Add(def.File, o.Path, $"'{o.ChildPath}' of prefab '{def.Prefab}' has no {o.Type.Name}");
            else assignments.Add(new Assignment(component, o.Fields, scope, def.File));
        }
    }

    private static void Place(GameObject go, ObjectDefinition def)
    {
        if (def.Name is not null) go.Name = def.Name;
        if (def.Tag is not null) go.Tag = def.Tag;
        if (def.Layer is { } layer) go.Layer = layer;
        if (def.Active is { } active) go.SetActive(active);
        if (def.Position is { } position) go.Transform.LocalPosition = position;
        if (def.Rotation is { } rotation) go.Transform.LocalRotation = Rotations.FromEuler(rotation);
        if (def.Scale is { } scale) go.Transform.LocalScale = scale;
    }

    private Component? Add(GameObject go, Type type, string file, string path)
    {
        try
        {
            return go.AddComponent(type);
        }
        catch (Exception e)
        {
            report.Add(file, path, $"{type.Name} could not be created: {Unwrap(e).Message}");
            return null;
        }
    }

    private GameObject? Template(string name, string file, string path)
    {
        if (templates.TryGetValue(name, out GameObject? made)) return made;
        if (!library.Prefabs.TryGetValue(name, out PrefabDefinition? prefab))
        {
            report.Add(file, path, $"missing prefab '{name}'");
            return null;
        }
        var template = new GameObject(name);
        templates[name] = template;   // before filling: a prefab may hold its own template (a spawner of itself)
        expanding.Add(name);
        Fill(template, prefab.Root, ReferenceScope.OfPrefab(template));
        expanding.RemoveAt(expanding.Count - 1);
        return template;
    }

    private object? Asset(string name, string file, string path)
    {
        if (assetCache.TryGetValue(name, out object? made)) return made;
        if (!library.Assets.TryGetValue(name, out AssetDefinition? def))
        {
            report.Add(file, path, $"missing asset '{name}'");
            return null;
        }
        object? asset = null;
        if (def.Type is not null)
        {
            try
            {
                asset = Activator.CreateInstance(def.Type);
            }
            catch (Exception e)
            {
                report.Add(def.File, def.Path, $"{def.Type.Name} could not be created: {Unwrap(e).Message}");
            }
        }
        assetCache[name] = asset;   // before its fields: assets may refer to each other in a ring
        if (asset is null) return null;
        Name(asset, def);
        if (def.Fields.Count > 0) assignments.Add(new Assignment(asset, def.Fields, ReferenceScope.Asset, def.File));
        if (asset is IContentCheck check) checks.Add((check, def.File, def.Path, def.Type!.Name));
        return asset;
    }

    // An asset with a string "name" (or "Name") is called after its entry unless the entry names it otherwise.
    private void Name(object asset, AssetDefinition def)
    {
        DataMember? member = DataMember.Find(def.Type!, "name") ?? DataMember.Find(def.Type!, "Name");
        if (member is null || member.Type != typeof(string) || def.Fields.Any(f => f.Member == member)) return;
        try
        {
            member.Set(asset, def.Name);
        }
        catch (Exception e)
        {
            report.Add(def.File, def.Path, $"cannot be named: {Unwrap(e).Message}");
        }
    }

    private static Component? FirstOf(GameObject go, Type type)
    {
        foreach (Component c in go.Components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    private static Exception Unwrap(Exception e) => e is TargetInvocationException { InnerException: { } inner } ? inner : e;

    internal readonly record struct Assignment(object Target, IReadOnlyList<FieldValue> Fields, ReferenceScope Scope, string File);
}
