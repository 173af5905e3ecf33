using Covershot.Engine.Animation;
using Covershot.Engine.Audio;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Input;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Engine.Routines;
using Covershot.Engine.Scenes;
using Covershot.Engine.Storage;
using Covershot.Engine.Timing;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;

namespace Covershot.Engine.Hosting;

/// <summary>One running game: its scenes, clock, input, its systems and the frame loop.</summary>
/// <remarks>
/// Every system is built here, up front, and <see cref="Frame"/> calls each by name in the order it runs.
/// Everything runs on the thread that calls <see cref="Frame"/>. Split by concern: objects, lifecycle, frame.
/// </remarks>
public sealed partial class EngineRuntime : IDisposable
{
    // Read only by the single-instance accessor of the game, which may be asked before any component has a runtime.
    // Passes of destruction at the end; objects still made after these are left to the collector.
    private const int MaxTeardownPasses = 4;

    [ThreadStatic] private static EngineRuntime? current;
    private volatile bool quitRequested;

    private readonly List<IStageSystem>[] extensions = [[], [], [], []];
    private readonly bool rethrow;
    private bool disposed;

    public EngineRuntime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        CastCacheWarmer.Fill();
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
        Ui = new UiSystem(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenSystem(this);
        Animation = new AnimationSystem();
        Audio = new AudioSystem(this);
        RenderWorld = new RenderWorld();
        current = this;
    }

    /// <summary>The engine running on this thread: the last one made or stepped here.</summary>
    /// <remarks>Only for code that has no component to ask; everything else reaches its engine through <see cref="Component.Runtime"/>.</remarks>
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

    /// <summary>The interface toolkit: layout, pointer events, the draw list.</summary>
    public UiSystem Ui { get; }

    public PhysicsWorld Physics { get; }
    public TweenSystem Tweens { get; }
    public AnimationSystem Animation { get; }
    public AudioSystem Audio { get; }

    /// <summary>What the backend draws: live cameras, renderers, lights, effects and the scene's lighting.</summary>
    public RenderWorld RenderWorld { get; }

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

    /// <summary>Adds work from outside the engine (a platform stand-in's queue) to run after the engine's own work of <paramref name="stage"/>.</summary>
    /// <remarks>Extensions of one stage run in the order they were added.</remarks>
    public void AddSystem(EngineStage stage, IStageSystem system) => extensions[(int)stage].Add(system ?? throw new ArgumentNullException(nameof(system)));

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
            // An OnDestroy may make objects; they go in a further pass, so nothing outlives the engine.
            for (int pass = 0; pass < MaxTeardownPasses && (Scenes.ActiveScene.RootList.Count > 0 || Scenes.PersistentScene.RootList.Count > 0); pass++)
            {
                DestroyScene(Scenes.ActiveScene);
                DestroyScene(Scenes.PersistentScene);
            }
        }
        finally
        {
            disposed = true;
            Physics.Dispose();
            foreach (List<IStageSystem> stage in extensions)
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
}
