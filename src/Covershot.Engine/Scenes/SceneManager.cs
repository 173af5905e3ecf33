using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Scenes;

/// <summary>Loads scenes by name, at once or over several frames, and keeps the objects that survive loads.</summary>
/// <remarks>
/// A load takes effect at the end of a frame (at once when no frame is running): the preferences are flushed,
/// every object of the old scene is destroyed except those in <see cref="PersistentScene"/>, and the new scene's
/// roots are built and brought to life in order. Loads run in the order they were asked for, one per frame.
/// </remarks>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>The exit code of a run that ends because a scene could not be prepared or built.</summary>
    public const int LoadFailureExitCode = 1;

    // Services are made persistent as they are first asked for, often while a scene plays, and each new scene brings
    // duplicates that pass through on their way to destroying themselves: room for them all from the start.
    private const int PersistentRootCapacity = 32;

    private readonly EngineRuntime runtime;
    private readonly List<ISceneSource> sources = [];
    private readonly List<SceneLoadOperation> queue = [];
    private bool processing;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene(runtime, "");
        PersistentScene = new Scene(runtime, PersistentSceneName, PersistentRootCapacity);
    }

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The objects marked to survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Prepare asynchronous loads on a worker thread; off for deterministic runs, where preparing takes one frame.</summary>
    public bool LoadInBackground { get; set; }

    /// <summary>Raised after a new scene's objects have been brought to life.</summary>
    public event Action<Scene>? SceneLoaded;

    public SceneManager AddSource(ISceneSource source)
    {
        sources.Add(source ?? throw new ArgumentNullException(nameof(source)));
        return this;
    }

    public bool Exists(string name) => FindSource(name) is not null;

    /// <summary>Replaces the active scene at the end of this frame (at once outside a frame).</summary>
    public void LoadScene(string name)
    {
        Enqueue(name);
        if (!runtime.InFrame) ProcessQueue();
    }

    /// <summary>Prepares the scene over the coming frames and activates it when ready and allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        SceneLoadOperation operation = Enqueue(name);
        StartPreparing(operation, LoadInBackground);
        return operation;
    }

    private SceneLoadOperation Enqueue(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (FindSource(name) is null) throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        var operation = new SceneLoadOperation(name);
        queue.Add(operation);
        return operation;
    }

    private void StartPreparing(SceneLoadOperation operation, bool background)
    {
        ISceneSource source = FindSource(operation.SceneName)!;
        var progress = new ProgressSink(operation);
        if (background)
        {
            operation.Preparing = Task.Run(() => source.Prepare(operation.SceneName, progress));
            return;
        }
        try
        {
            operation.Prepared = source.Prepare(operation.SceneName, progress);
            operation.ReportPrepared(1f);
        }
        catch (Exception e)
        {
            operation.Error = e;
        }
    }

    /// <summary>Runs at the end of each frame: activates the first load in the queue once it is ready.</summary>
    internal void ProcessQueue()
    {
        // A load asked for while a scene is being built (from an Awake) waits for this pass to finish it.
        if (processing) return;
        processing = true;
        try
        {
            ProcessQueueNow();
        }
        finally
        {
            processing = false;
        }
    }

    private void ProcessQueueNow()
    {
        while (queue.Count > 0)
        {
            SceneLoadOperation operation = queue[0];
            if (operation.Prepared is null && operation.Error is null)
            {
                if (operation.Preparing is null) StartPreparing(operation, background: false);
                else if (operation.Preparing.IsCompleted)
                {
                    if (operation.Preparing.IsCompletedSuccessfully) operation.Prepared = operation.Preparing.Result;
                    else operation.Error = operation.Preparing.Exception?.GetBaseException();
                }
                else return;
            }
            if (operation.Error is not null)
            {
                queue.RemoveAt(0);
                operation.Complete();
                Fail(operation.SceneName, operation.Error);
                continue;
            }
            if (!operation.AllowSceneActivation) return;
            queue.RemoveAt(0);
            Activate(operation.SceneName, operation.Prepared!);
            operation.Complete();
            if (runtime.InFrame) return;   // one scene per frame
        }
    }

    private void Activate(string name, PreparedScene prepared)
    {
        runtime.Prefs.Flush();
        Scene old = ActiveScene;
        foreach (GameObject root in old.RootList.ToArray()) runtime.DestroyNow(root);
        old.IsLoaded = false;
        runtime.Physics.ReleaseDestroyed();

        var scene = new Scene(runtime, name);
        ActiveScene = scene;
        IReadOnlyList<GameObject> built;
        try
        {
            built = prepared.Build(scene);
        }
        catch (Exception e)
        {
            Fail(name, e);
            return;
        }
        foreach (GameObject root in built) scene.Attach(root);
        foreach (GameObject root in built)
            if (!root.IsDestroyed && root.ActiveSelf) GameObject.ActivateTree(root);
        runtime.ReserveForScenes();
        SceneLoaded?.Invoke(scene);
    }

    // Nothing plays on from a scene that could not be made (out of memory included): the run ends with one line, never
    // waits on an empty or stale scene.
    private void Fail(string name, Exception error)
    {
        runtime.Log.Error($"Scene '{name}' could not be loaded: {error.GetType().Name}: {error.Message}");
        runtime.Quit(LoadFailureExitCode);
    }

    /// <summary>Moves the root of <paramref name="go"/> into <see cref="PersistentScene"/>.</summary>
    internal void MarkPersistent(GameObject go)
    {
        GameObject root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene) return;
        if (root.Scene is null) throw new InvalidOperationException($"{root.Path} is not in a scene.");
        root.Scene.RemoveRoot(root);
        PersistentScene.AddRootEntry(root);
        Transform.SetSceneRecursive(root, PersistentScene);
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (ISceneSource source in sources)
            if (source.Contains(name)) return source;
        return null;
    }

    private sealed class ProgressSink(SceneLoadOperation operation) : IProgress<float>
    {
        public void Report(float value) => operation.ReportPrepared(value);
    }
}
