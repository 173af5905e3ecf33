using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Input;
using Covershot.Engine.Physics;
using Covershot.Engine.Scenes;
using Covershot.Engine.Storage;
using Covershot.Engine.Timing;

namespace Covershot.Engine.Objects;

/// <summary>A part of a <see cref="GameObject"/>. Every object has a <see cref="Objects.Transform"/>.</summary>
/// <remarks>
/// Components are created by <see cref="GameObject.AddComponent{T}()"/>, never with <c>new</c> on their own:
/// a component always belongs to exactly one object.
/// </remarks>
public abstract class Component
{
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object.");

    public Transform Transform => GameObject.Transform;

    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>True once this component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject gameObject) => owner = gameObject;

    /// <summary>The engine this component runs in; only objects in a scene have one.</summary>
    public EngineRuntime Runtime =>
        GameObject.Scene?.Runtime ?? throw new InvalidOperationException($"{GameObject.Path} is not in a scene.");

    protected GameTime Time => Runtime.Time;
    protected InputSystem Input => Runtime.Input;
    protected GameRandom Random => Runtime.Random;
    protected EngineLog Log => Runtime.Log;
    protected PreferenceStore Prefs => Runtime.Prefs;
    protected SceneManager Scenes => Runtime.Scenes;
    protected ScreenInfo Screen => Runtime.Screen;

    /// <summary>The physics of this component's engine: queries, layers, gravity.</summary>
    protected PhysicsWorld Physics => Runtime.Physics;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        GameObject.TryGetComponent(out component);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Copies a template into this component's scene; see <see cref="EngineRuntime.Instantiate(GameObject, Transform?)"/>.</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null) => Runtime.Instantiate(template, parent);

    public GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Runtime.Instantiate(template, position, rotation, parent);

    public T Instantiate<T>(T template, Transform? parent = null) where T : Component => Runtime.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(GameObject target, float delay = 0f) => Runtime.Destroy(target, delay);

    /// <summary>Removes a component at the end of this frame.</summary>
    public void Destroy(Component target) => Runtime.Destroy(target);

    public void DontDestroyOnLoad(GameObject target) => Runtime.DontDestroyOnLoad(target);

    public GameObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);
    public GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindGameObjectsWithTag(tag);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);

    /// <summary>Copies this component's data from <paramref name="source"/> while an object tree is instantiated.</summary>
    /// <remarks>The default copies public fields and fields marked <see cref="SerializeFieldAttribute"/>.</remarks>
    protected internal virtual void CopyFrom(Component source, ObjectCloner cloner) => cloner.CopyFields(source, this);

    // Engine-side lifecycle, driven by GameObject and EngineRuntime; Behaviour turns these into the user callbacks.
    internal virtual void EngineActivate() { }

    /// <summary>Called once its scene's objects have started, while it has not woken yet (its object is inactive):
    /// makes ahead what its first activation would make in the middle of play.</summary>
    internal virtual void PrepareAhead() { }
    internal virtual void EngineDeactivate() { }
    internal virtual void EngineDestroy() { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Path} ({GetType().Name})";
}
