using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Game.Shared;

/// <summary>A component of which one instance serves the whole process and survives scene loads.</summary>
/// <remarks>
/// <see cref="Instance"/> returns the stored instance; without one it takes an existing component from the loaded
/// scenes, and without that it makes a new object carrying one. A second copy that arrives with a later scene
/// destroys its own object.
/// </remarks>
public abstract class SingletonBase<T> : Behaviour where T : SingletonBase<T>, new()
{
    private static T? stored;

    public static T Instance
    {
        get
        {
            // An instance left from an engine that has ended (tests run many) no longer counts.
            if (stored is not null && !stored.IsDestroyed) return stored;
            stored = null;
            EngineRuntime runtime = EngineRuntime.Current
                ?? throw new InvalidOperationException($"{typeof(T).Name}.Instance needs a running engine.");
            T? found = runtime.FindObjectOfType<T>(includeInactive: true);
            if (found is not null)
            {
                stored = found;
                return found;
            }
            // Its Awake stores it.
            return runtime.CreateObject(typeof(T).Name).AddComponent<T>();
        }
    }

    /// <summary>True when a live instance is stored, without making one.</summary>
    public static bool HasInstance => stored is not null && !stored.IsDestroyed;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        if (HasInstance && stored != this)
        {
            Destroy(GameObject);
            return;
        }
        stored = (T)this;
        OnSingletonAwake();
    }

    /// <summary>The creation work of the one instance that stays; a destroyed duplicate never runs it.</summary>
    protected virtual void OnSingletonAwake() { }
}
