using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Hosting;

public sealed partial class EngineRuntime
{
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(GameObject Target, double Due)> delayedDestroys = [];

    /// <summary>Makes a new, empty object in the active scene.</summary>
    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is null) Scenes.ActiveScene.Add(go);
        else go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Copies a template (or a live object) into the active scene, or under <paramref name="parent"/> keeping its local placement.</summary>
    /// <remarks>The copy is named like the original with "(Clone)"; its Awake and OnEnable run before this returns.</remarks>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        GameObject copy = CloneOf(template);
        if (parent is null) Scenes.ActiveScene.Add(copy);
        else copy.Transform.SetParent(parent, worldPositionStays: false);
        return copy;
    }

    /// <summary>Copies a template to a world position and rotation.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject copy = CloneOf(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent is null) Scenes.ActiveScene.Add(copy);
        else copy.Transform.SetParent(parent, worldPositionStays: true);
        return copy;
    }

    /// <summary>Copies the object of a component template and returns the copy's matching component.</summary>
    public T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        GameObject source = template.GameObject;
        int index = IndexOf(source, template);
        GameObject copy = Instantiate(source, parent);
        return (T)copy.Components[index];
    }

    private static int IndexOf(GameObject go, Component component)
    {
        for (int i = 0; i < go.Components.Count; i++)
            if (go.Components[i] == component) return i;
        throw new ArgumentException($"{component} is not on {go.Path}.");
    }

    private static GameObject CloneOf(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"{template.Path} is destroyed and cannot be copied.", nameof(template));
        GameObject copy = ObjectCloner.Clone(template);
        copy.Name = template.CloneName;
        return copy;
    }

    /// <summary>Destroys an object and everything under it at the end of this frame, or after <paramref name="delay"/> scaled seconds.</summary>
    public void Destroy(GameObject target, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || target.IsPendingDestroy) return;
        if (target.Scene is null)
        {
            DestroyNow(target);   // a template has no callbacks to wait for
            return;
        }
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Time.ScaledSeconds + delay));
            return;
        }
        target.IsPendingDestroy = true;
        destroyQueue.Add(target);
        if (!InFrame) FlushDestroyed();
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target is Transform) throw new ArgumentException("A Transform cannot be removed; destroy its object.", nameof(target));
        if (target.IsDestroyed) return;
        componentDestroyQueue.Add(target);
        if (!InFrame) FlushDestroyed();
    }

    /// <summary>Marks the root of <paramref name="target"/> to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target) => Scenes.MarkPersistent(target);

    /// <summary>The first active object with the tag, in scene order. Allocates nothing.</summary>
    public GameObject? FindWithTag(string tag) =>
        FindTagIn(Scenes.ActiveScene.RootList, tag) ?? FindTagIn(Scenes.PersistentScene.RootList, tag);

    private static GameObject? FindTagIn(List<GameObject> roots, string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject? found = FindTagIn(roots[i], tag);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindTagIn(GameObject go, string tag)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return null;
        if (go.CompareTag(tag)) return go;
        List<Transform> children = go.Transform.ChildList;
        for (int c = 0; c < children.Count; c++)
        {
            GameObject? found = FindTagIn(children[c].GameObject, tag);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Active objects with the tag, in scene order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        CollectTagged(Scenes.ActiveScene.RootList, tag, found);
        CollectTagged(Scenes.PersistentScene.RootList, tag, found);
        return [.. found];
    }

    private static void CollectTagged(List<GameObject> roots, string tag, List<GameObject> found)
    {
        for (int i = 0; i < roots.Count; i++) CollectTagged(roots[i], tag, found);
    }

    private static void CollectTagged(GameObject go, string tag, List<GameObject> found)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        if (go.CompareTag(tag)) found.Add(go);
        List<Transform> children = go.Transform.ChildList;
        for (int c = 0; c < children.Count; c++) CollectTagged(children[c].GameObject, tag, found);
    }

    /// <summary>Fills <paramref name="results"/> with the components of type <typeparamref name="T"/> on active objects (or all
    /// objects), in scene order: the active scene's, then the surviving ones.</summary>
    /// <remarks>The list is cleared first, so one buffer can serve every call. Allocates nothing once the list has grown.</remarks>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectComponents(Scenes.ActiveScene.RootList, includeInactive, results);
        CollectComponents(Scenes.PersistentScene.RootList, includeInactive, results);
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return [.. results];
    }

    private static void CollectComponents<T>(List<GameObject> roots, bool includeInactive, List<T> results) where T : class
    {
        for (int i = 0; i < roots.Count; i++) CollectComponents(roots[i], includeInactive, results);
    }

    private static void CollectComponents<T>(GameObject go, bool includeInactive, List<T> results) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return;
        go.AppendComponents(results);
        List<Transform> children = go.Transform.ChildList;
        for (int c = 0; c < children.Count; c++) CollectComponents(children[c].GameObject, includeInactive, results);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object (or any object), in scene order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstComponent<T>(Scenes.ActiveScene.RootList, includeInactive) ?? FirstComponent<T>(Scenes.PersistentScene.RootList, includeInactive);

    private static T? FirstComponent<T>(List<GameObject> roots, bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            T? found = FirstComponent<T>(roots[i], includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FirstComponent<T>(GameObject go, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return null;
        T? found = go.GetComponent<T>();
        if (found is not null) return found;
        List<Transform> children = go.Transform.ChildList;
        for (int c = 0; c < children.Count; c++)
        {
            found = FirstComponent<T>(children[c].GameObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }
}
