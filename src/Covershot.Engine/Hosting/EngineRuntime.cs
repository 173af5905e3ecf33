using System.Numerics;
using System.Runtime.ExceptionServices;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Scenes;
using Covershot.Engine.Storage;
using Covershot.Engine.Timing;

namespace Covershot.Engine.Hosting;

/// <summary>One running game: its scenes, clock, input, routines, systems and the frame loop.</summary>
/// <remarks>Everything here runs on the thread that calls <see cref="Frame"/>.</remarks>
public sealed class EngineRuntime : IDisposable
{
    /// <summary>More physics steps than this in one frame are dropped: the game slows down instead of spiralling.</summary>
    public const int MaxFixedStepsPerFrame = 10;

    [ThreadStatic] private static EngineRuntime? current;
    private volatile bool quitRequested;

    private readonly StepList fixedSteps = new();
    private readonly StepList updateSteps = new();
    private readonly StepList lateSteps = new();
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(GameObject Target, double Due)> delayedDestroys = [];
    private readonly List<IStageSystem>[] systems = [[], [], [], []];
    private readonly bool rethrow;
    private double accumulator;
    private bool stepsDirty;
    private bool disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new EngineLog();
        Prefs = options.Prefs ?? PreferenceStore.InMemory(Log);
        Prefs.DeferWrites = true;
        Random = new GameRandom(options.Seed);
        Version = options.Version;
        rethrow = options.RethrowComponentExceptions;
        Time = new GameTime();
        Input = new InputSystem();
        Screen = new ScreenInfo();
        Routines = new RoutineRunner(Time, ReportException);
        DelayedCalls = new DelayedCallScheduler(Time, ReportException);
        Scenes = new SceneManager(this) { LoadInBackground = options.LoadScenesInBackground };
        current = this;
    }

    /// <summary>The engine running on this thread: the last one made or stepped here.</summary>
    public static EngineRuntime? Current => current;

    public GameTime Time { get; }
    public InputSystem Input { get; }
    public GameRandom Random { get; }
    public EngineLog Log { get; }
    public PreferenceStore Prefs { get; }
    public SceneManager Scenes { get; }
    public ScreenInfo Screen { get; }
    public RoutineRunner Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public ServiceRegistry Services { get; } = new();
    public string Version { get; }

    /// <summary>True while <see cref="Frame"/> runs.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Set by <see cref="Quit"/>, from any thread (a console interrupt asks from another).</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Raised when the player asks for a pause from the keyboard (Esc); the game scene listens.</summary>
    public event Action? PauseRequested;

    public int ExitCode { get; private set; }

    /// <summary>Opens an address in the system browser; set by the desktop backend. Null: addresses are only logged.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Behaviours with a per-frame step, for diagnostics and benchmarks.</summary>
    public int UpdatingCount => updateSteps.Items.Count;

    public void AddSystem(EngineStage stage, IStageSystem system) => systems[(int)stage].Add(system ?? throw new ArgumentNullException(nameof(system)));

    /// <summary>The system of type <typeparamref name="T"/>, made by <paramref name="create"/> and added to <paramref name="stage"/> on first use.</summary>
    public T GetOrAddSystem<T>(EngineStage stage, Func<EngineRuntime, T> create) where T : class, IStageSystem
    {
        if (GetSystem<T>() is { } found) return found;
        T system = create(this);
        AddSystem(stage, system);
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (List<IStageSystem> stage in systems)
            foreach (IStageSystem system in stage)
                if (system is T match) return match;
        return null;
    }

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/>.</summary>
    public void Frame(double realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        InFrame = true;
        try
        {
            Time.BeginFrame(realSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            RunPendingStarts();
            RunSystems(EngineStage.Interface);

            // Frame times are floats: a step is taken when the backlog is within a hair of a whole step.
            double step = Time.FixedDeltaTime;
            accumulator = Math.Min(accumulator + Time.DeltaTime, step * MaxFixedStepsPerFrame);
            while (accumulator >= step - 1e-6)
            {
                Time.InFixedStep = true;
                RunSteps(fixedSteps, StepMask.Fixed);
                RunSystems(EngineStage.Physics);
                Time.InFixedStep = false;
                accumulator -= step;
            }

            RunPendingStarts();
            RunSteps(updateSteps, StepMask.Update);
            Routines.Tick();
            DelayedCalls.Tick();
            RunSystems(EngineStage.Animation);
            RunSteps(lateSteps, StepMask.Late);
            RunSystems(EngineStage.Render);
            FlushDestroyed();
            Scenes.ProcessQueue();
            Prefs.Flush();
        }
        finally
        {
            Time.InFixedStep = false;
            InFrame = false;
        }
    }

    // ---- objects ----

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
        copy.Name = template.Name + "(Clone)";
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
        Visit(includeInactive: false, go =>
        {
            if (go.CompareTag(tag)) found.Add(go);
            return true;
        });
        return [.. found];
    }

    /// <summary>Components of type <typeparamref name="T"/> on active objects (or all objects), in scene order: the active scene's, then the surviving ones.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        Visit(includeInactive, go =>
        {
            go.GetComponents(results);
            return true;
        });

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return [.. results];
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        Visit(includeInactive, go =>
        {
            found ??= go.GetComponent<T>();
            return found is null;
        });
        return found;
    }

    /// <summary>Visits objects depth first in scene order until <paramref name="visit"/> returns false.</summary>
    private void Visit(bool includeInactive, Func<GameObject, bool> visit)
    {
        if (!VisitScene(Scenes.ActiveScene, includeInactive, visit)) return;
        VisitScene(Scenes.PersistentScene, includeInactive, visit);
    }

    private static bool VisitScene(Scene scene, bool includeInactive, Func<GameObject, bool> visit)
    {
        foreach (GameObject root in scene.RootList)
            if (!VisitTree(root, includeInactive, visit)) return false;
        return true;
    }

    private static bool VisitTree(GameObject go, bool includeInactive, Func<GameObject, bool> visit)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveSelf)) return true;
        if (!visit(go)) return false;
        foreach (Transform child in go.Transform.ChildList)
            if (!VisitTree(child.GameObject, includeInactive, visit)) return false;
        return true;
    }

    // ---- application ----

    /// <summary>Asks the host to end the game after this frame.</summary>
    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        quitRequested = true;
    }

    /// <summary>Called by the backend on the pause key.</summary>
    public void RequestPause() => PauseRequested?.Invoke();

    /// <summary>Opens an http or https address in the system browser; any other address is refused and logged.</summary>
    /// <returns>Whether the address was handed to the browser.</returns>
    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{address}': only http and https addresses are opened.");
            return false;
        }
        if (UrlOpener is null)
        {
            Log.Info($"Open address: {uri.AbsoluteUri}");
            return true;
        }
        UrlOpener(uri.AbsoluteUri);
        return true;
    }

    public void SetApplicationPaused(bool paused) => Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");

    public void SetApplicationFocus(bool focused) => Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");

    private void Broadcast(Action<Behaviour> call, string what)
    {
        var behaviours = FindObjectsOfType<Behaviour>();
        foreach (Behaviour b in behaviours)
        {
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                call(b);
            }
            catch (Exception e)
            {
                ReportException(b, what, e);
            }
        }
    }

    /// <summary>Ends the game: OnApplicationQuit, then every object is destroyed and the preferences are written.</summary>
    public void Dispose()
    {
        if (disposed) return;
        current = this;
        try
        {
            Broadcast(b => b.OnApplicationQuit(), "OnApplicationQuit");
            DestroyScene(Scenes.ActiveScene);
            DestroyScene(Scenes.PersistentScene);
        }
        finally
        {
            disposed = true;
            foreach (List<IStageSystem> stage in systems)
                foreach (IStageSystem system in stage)
                    if (system is IDisposable disposable) disposable.Dispose();
            Prefs.Flush();
            if (current == this) current = null;
        }
    }

    private void DestroyScene(Scene scene)
    {
        foreach (GameObject root in scene.RootList.ToArray()) DestroyNow(root);
    }

    // ---- lifecycle plumbing, called by GameObject, Behaviour and SceneManager ----

    internal void CallAwake(Behaviour b)
    {
        try
        {
            b.InvokeAwake();
        }
        catch (Exception e)
        {
            ReportException(b, "Awake", e);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        b.IsActiveAndEnabled = true;
        try
        {
            b.InvokeOnEnable();
        }
        catch (Exception e)
        {
            ReportException(b, "OnEnable", e);
        }
        // OnEnable may have switched it off again.
        if (!b.IsActiveAndEnabled) return;
        if (b.StepKinds != StepMask.None)
        {
            b.InStepLists = true;
            if (!b.InStepListStorage)
            {
                b.InStepListStorage = true;
                if ((b.StepKinds & StepMask.Fixed) != 0) fixedSteps.Items.Add(b);
                if ((b.StepKinds & StepMask.Update) != 0) updateSteps.Items.Add(b);
                if ((b.StepKinds & StepMask.Late) != 0) lateSteps.Items.Add(b);
            }
        }
        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            pendingStarts.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        b.IsActiveAndEnabled = false;
        if (b.InStepLists)
        {
            b.InStepLists = false;
            stepsDirty = true;
        }
        try
        {
            b.InvokeOnDisable();
        }
        catch (Exception e)
        {
            ReportException(b, "OnDisable", e);
        }
    }

    internal void CallOnDestroy(Behaviour b)
    {
        try
        {
            b.InvokeOnDestroy();
        }
        catch (Exception e)
        {
            ReportException(b, "OnDestroy", e);
        }
    }

    internal void StopTimedWork(Behaviour b)
    {
        Routines.StopAll(b);
        DelayedCalls.Cancel(b, null);
    }

    internal void ReportException(object source, string where, Exception e)
    {
        Log.Error($"{source}: exception in {where}: {e}");
        if (rethrow) ExceptionDispatchInfo.Capture(e).Throw();
    }

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour b = pendingStarts[i];
            b.StartPending = false;
            if (b.Started || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            try
            {
                b.InvokeStart();
            }
            catch (Exception e)
            {
                ReportException(b, "Start", e);
            }
        }
        pendingStarts.Clear();
    }

    private void RunSteps(StepList list, StepMask step)
    {
        if (stepsDirty) CompactSteps();
        List<Behaviour> running = list.Running;
        running.Clear();
        running.AddRange(list.Items);
        for (int i = 0; i < running.Count; i++)
        {
            Behaviour b = running[i];
            if (!b.InStepLists || !b.Started) continue;
            try
            {
                switch (step)
                {
                    case StepMask.Fixed: b.InvokeFixedUpdate(); break;
                    case StepMask.Update: b.InvokeUpdate(); break;
                    default: b.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                ReportException(b, step == StepMask.Fixed ? "FixedUpdate" : step == StepMask.Update ? "Update" : "LateUpdate", e);
            }
        }
        running.Clear();
    }

    private void CompactSteps()
    {
        fixedSteps.Items.RemoveAll(StepList.IsRemoved);
        updateSteps.Items.RemoveAll(StepList.IsRemoved);
        lateSteps.Items.RemoveAll(StepList.IsRemoved);
        stepsDirty = false;
    }

    private void RunSystems(EngineStage stage)
    {
        List<IStageSystem> list = systems[(int)stage];
        for (int i = 0; i < list.Count; i++) list[i].Run(this);
    }

    private void FlushDestroyed()
    {
        if (delayedDestroys.Count > 0)
        {
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = delayedDestroys[i];
                if (Time.ScaledSeconds < due && !target.IsDestroyed) continue;
                delayedDestroys.RemoveAt(i);
                if (!target.IsDestroyed && !target.IsPendingDestroy)
                {
                    target.IsPendingDestroy = true;
                    destroyQueue.Add(target);
                }
            }
        }
        // Callbacks of destroyed objects may destroy more; those go in the same pass.
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i]);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.Scene is not null && go.ActiveInHierarchy)
        {
            go.IsPendingDestroy = true;
            GameObject.DeactivateTree(go);
        }
        DestroyTree(go);
        Transform? parent = go.Transform.Parent;
        if (parent is not null) go.Transform.DetachFromParent();
        else go.Scene?.RemoveRoot(go);
    }

    private static void DestroyTree(GameObject go)
    {
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
            if (i < children.Count) DestroyTree(children[i].GameObject);
        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (i >= components.Count) continue;
            Component c = components[i];
            if (c.IsDestroyed) continue;
            if (go.Scene is not null) c.EngineDestroy();
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        GameObject go = c.GameObject;
        if (go.Scene is not null) c.EngineDestroy();
        c.IsDestroyed = true;
        go.RemoveComponent(c);
    }

    private sealed class StepList
    {
        public static readonly Predicate<Behaviour> IsRemoved = static b =>
        {
            if (b.InStepLists) return false;
            b.InStepListStorage = false;
            return true;
        };

        public readonly List<Behaviour> Items = [];
        public readonly List<Behaviour> Running = [];
    }
}
