using System.Diagnostics.CodeAnalysis;
using Covershot.Engine.Scenes;

namespace Covershot.Engine.Objects;

/// <summary>A node of a scene: a name, a tag, a layer, an active flag, components and child objects.</summary>
/// <remarks>
/// A new object is detached: it belongs to no scene and gets no callbacks, which is what templates are.
/// Adding it to a scene (<see cref="Scene.Add"/>, or parenting it under an object of a scene) brings it to life.
/// </remarks>
public sealed class GameObject
{
    private readonly List<Component> components;
    private string tag = Tags.Untagged;
    private int layer;
    private string name;
    private string? cloneName;

    public GameObject(string name = "GameObject")
        : this(name, componentCapacity: 4)
    {
    }

    /// <summary>An object with room for <paramref name="componentCapacity"/> components, its transform included.</summary>
    internal GameObject(string name, int componentCapacity)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        components = new List<Component>(componentCapacity);
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
    }

    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The name of a copy of this object: the name followed by "(Clone)".</summary>
    /// <remarks>Kept while the name stays, so a template copied again and again makes it once.</remarks>
    internal string CloneName
    {
        get
        {
            const string Suffix = "(Clone)";
            string? made = cloneName;
            if (made is null || made.Length != name.Length + Suffix.Length || !made.StartsWith(name, StringComparison.Ordinal))
                cloneName = made = name + Suffix;
            return made;
        }
    }

    public string Tag
    {
        get => tag;
        set => tag = Tags.Require(value);
    }

    public int Layer
    {
        get => layer;
        set => layer = Layers.Require(value);
    }

    public Transform Transform { get; }

    /// <summary>The scene the object lives in, or null for a detached object (a template).</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.ActiveSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Set by <see cref="Hosting.EngineRuntime.Destroy(GameObject, float)"/> until the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Changes whenever a component is added or removed, so that lookups made earlier can tell they are stale.</summary>
    internal int ComponentVersion { get; private set; }

    /// <summary>The content file the object was written in ("parts/Game.json"), for problem lines; null for one made in code.</summary>
    public string? ContentFile { get; internal set; }

    /// <summary>The names from the root down, joined by '/'.</summary>
    public string Path => Transform.Parent is null ? name : Transform.Parent.GameObject.Path + "/" + name;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        if (Scene is null || IsDestroyed || wasActive == ActiveInHierarchy) return;
        if (value) ActivateTree(this);
        else DeactivateTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{Path} is destroyed.");
        ComparerWarmer.Warm(component.GetType());
        component.Attach(this);
        components.Add(component);
        ComponentVersion++;
        if (Scene is not null && ActiveInHierarchy) component.EngineActivate();
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        if (components.Remove(component)) ComponentVersion++;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> with this object's components of type <typeparamref name="T"/>.</summary>
    /// <remarks>The list is cleared first, so one buffer can serve every call.</remarks>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        AppendComponents(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        AppendComponents(results);
        return [.. results];
    }

    internal void AppendComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T match && !components[i].IsDestroyed) results.Add(match);
    }

    /// <summary>The first match on this object, then on its parents upward.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            T? found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first match on this object, then depth first through its children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        T? found = GetComponent<T>();
        if (found is not null) return found;
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with the matches on this object and its children, depth first in order.</summary>
    /// <remarks>The list is cleared first, so one buffer can serve every call.</remarks>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy) return;
        AppendInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return [.. results];
    }

    // The caller has checked that this object counts; children switched off are skipped unless asked for.
    private void AppendInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        AppendComponents(results);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (includeInactive || child.ActiveSelf) child.AppendInChildren(results, includeInactive);
        }
    }

    public override string ToString() => Path;

    // Activation walks the subtree; children that are themselves switched off keep their subtree asleep.
    // Every step re-checks the state because callbacks may switch objects on and off again.
    internal static void ActivateTree(GameObject go)
    {
        for (int i = 0; i < go.components.Count; i++)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
            go.components[i].EngineActivate();
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) return;
            GameObject child = children[i].GameObject;
            if (child.ActiveSelf) ActivateTree(child);
        }
    }

    internal static void DeactivateTree(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            GameObject child = children[i].GameObject;
            if (child.ActiveSelf) DeactivateTree(child);
        }
        for (int i = go.components.Count - 1; i >= 0; i--)
            if (i < go.components.Count) go.components[i].EngineDeactivate();
    }
}
