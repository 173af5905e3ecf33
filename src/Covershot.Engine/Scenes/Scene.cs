using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Scenes;

/// <summary>A loaded scene: its root objects in order. That order, depth first, is the stable order of scene queries.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots;

    internal Scene(EngineRuntime runtime, string name, int rootCapacity = 0)
    {
        Runtime = runtime;
        Name = name;
        roots = new List<GameObject>(rootCapacity);
    }

    public string Name { get; }

    public EngineRuntime Runtime { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal List<GameObject> RootList => roots;

    /// <summary>Brings a detached object (a new object or a template's copy) to life as the last root of this scene.</summary>
    public GameObject Add(GameObject root)
    {
        Attach(root);
        if (root.ActiveSelf) GameObject.ActivateTree(root);
        return root;
    }

    /// <summary>Places a detached tree in the scene without its creation callbacks, which <see cref="GameObject.ActivateTree"/> runs later.</summary>
    internal void Attach(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!IsLoaded) throw new InvalidOperationException($"Scene '{Name}' is unloaded.");
        if (root.Scene is not null || root.Transform.Parent is not null)
            throw new InvalidOperationException($"{root.Path} is already placed; only a detached root can be added.");
        if (root.IsDestroyed) throw new InvalidOperationException($"{root.Path} is destroyed.");
        roots.Add(root);
        Transform.SetSceneRecursive(root, this);
    }

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal void AddRootEntry(GameObject go) => roots.Add(go);

    public override string ToString() => Name;
}
