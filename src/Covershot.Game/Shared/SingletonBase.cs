using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Game.Shared;

/// <summary>A component of which one instance serves the whole process and survives scene loads.</summary>
/// <remarks>
/// <see cref="Instance"/> returns the stored instance; without one it takes an existing component from the loaded
/// scenes, and without that it makes a new object carrying one. A second copy that arrives with a later scene
/// destroys its own object. The instance is stored by its own Awake and forgotten by its own OnDestroy, like every
/// <see cref="SingleInstance"/> slot.
/// </remarks>
public abstract class SingletonBase<T> : Behaviour where T : SingletonBase<T>, new()
{
    private static T? stored;

    public static T Instance
    {
        get
        {
            if (stored is not null) return stored;
            EngineRuntime runtime = EngineRuntime.Current
                ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running engine.");
            // One found asleep on an inactive object is not stored: it might be destroyed without ever waking, and
            // only a woken component is told of its end. Its own Awake stores it.
            return runtime.FindObjectOfType<T>(includeInactive: true)
                ?? runtime.CreateObject(typeof(T).Name).AddComponent<T>();
        }
    }

    /// <summary>True when a live instance is stored, without making one.</summary>
    public static bool HasInstance => stored is not null;

    protected sealed override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (SingleInstance.Claim(ref stored, (T)this)) OnSingletonAwake();
    }

    protected sealed override void OnDestroy() => SingleInstance.Release(ref stored, (T)this);

    /// <summary>The creation work of the one instance that stays; a destroyed duplicate never runs it.</summary>
    protected virtual void OnSingletonAwake() { }
}
