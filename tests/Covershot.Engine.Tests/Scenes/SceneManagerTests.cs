/*
 * Checks how SceneManager swaps scenes: the order of destruction and Awake, the moment a requested
 * load takes place, and its progress until then. Objects made by Named carry a Probe that writes
 * to one shared events list, which the tests compare with the expected order. LoadScene called
 * between frames is complete when it returns; LoadSceneAsync activates during a later frame, once
 * the scene is prepared and AllowSceneActivation permits it.
 */
using System.Collections;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Scenes;

namespace Covershot.Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];

    public SceneManagerTests()
    {
        var registry = new SceneRegistry()
            .Register("Menu", _ => [Named("camera"), Named("menu")])
            .Register("Level", _ => [Named("level")]);
        host.Runtime.Scenes.AddSource(registry);
    }

    public void Dispose() => host.Dispose();

    private sealed class Probe : Behaviour
    {
        public List<string> Events = [];
        public int SeenAtAwake;

        protected override void Awake()
        {
            // Every object of a new scene exists before the first Awake runs.
            SeenAtAwake = FindObjectsOfType<Probe>().Length;
            Events.Add($"{Name}.Awake");
        }

        protected override void OnDestroy() => Events.Add($"{Name}.OnDestroy");
    }

    private sealed class Loader : Behaviour
    {
        public readonly List<float> Progress = [];
        public string? Loaded;

        public IEnumerator Load(string scene)
        {
            SceneLoadOperation op = Scenes.LoadSceneAsync(scene);
            while (!op.IsDone)
            {
                Progress.Add(op.Progress);
                yield return null;
            }
            Loaded = Scenes.ActiveScene.Name;
        }
    }

    private GameObject Named(string name)
    {
        var go = new GameObject(name);
        // Replacing the list after AddComponent works because Awake has not run yet: an object
        // made with new wakes only when its scene is loaded. Otherwise the Awake entry would go to
        // the Probe's own list.
        go.AddComponent<Probe>().Events = events;
        return go;
    }

    [Fact]
    public void Loading_replaces_the_scene_in_order_and_keeps_surviving_objects()
    {
        host.Runtime.Scenes.LoadScene("Menu");
        Assert.Equal(["camera.Awake", "menu.Awake"], events);
        Assert.All(host.Runtime.FindObjectsOfType<Probe>(), p => Assert.Equal(2, p.SeenAtAwake));
        GameObject menu = host.Runtime.Scenes.ActiveScene.RootObjects[1];
        // menu survives the load, so the expected events hold neither a second Awake nor an
        // OnDestroy for it.
        host.Runtime.DontDestroyOnLoad(menu);
        // Leaves a write pending, which must be gone after the scene change below.
        host.Runtime.Prefs.SetInt("Saved", 1);

        events.Clear();
        host.Runtime.Scenes.LoadScene("Level");

        Assert.Equal(["camera.OnDestroy", "level.Awake"], events);
        Assert.Equal("Level", host.Runtime.Scenes.ActiveScene.Name);
        Assert.False(menu.IsDestroyed);
        Assert.Equal(["level", "menu"], host.Runtime.FindObjectsOfType<Probe>().Select(p => p.Name));
        Assert.False(host.Runtime.Prefs.HasPendingWrites);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end()
    {
        host.Runtime.Scenes.LoadScene("Menu");
        var loader = host.Runtime.CreateObject("loader");
        // Without this the loader would be destroyed with Menu, and its routine would end before
        // it could record the new scene.
        host.Runtime.DontDestroyOnLoad(loader);
        var probe = loader.AddComponent<Loader>();
        events.Clear();

        probe.StartRoutine(probe.Load("Level"));
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveScene.Name);
        host.Advance(3);

        Assert.Equal("Level", probe.Loaded);
        // 0.9 is the ceiling while a load is unfinished; 1 is reached only with IsDone, when the
        // loop has ended.
        Assert.All(probe.Progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(["camera.OnDestroy", "menu.OnDestroy", "level.Awake"], events);
    }

    [Fact]
    public void A_held_activation_waits_at_nine_tenths_and_unknown_scenes_are_refused()
    {
        SceneLoadOperation op = host.Runtime.Scenes.LoadSceneAsync("Level");
        // Set before any frame runs, so the load can be prepared but not activated.
        op.AllowSceneActivation = false;
        host.Advance(5);
        Assert.Equal((0.9f, false), (op.Progress, op.IsDone));
        Assert.NotEqual("Level", host.Runtime.Scenes.ActiveScene.Name);

        op.AllowSceneActivation = true;
        host.Advance();
        Assert.Equal((1f, true, "Level"), (op.Progress, op.IsDone, host.Runtime.Scenes.ActiveScene.Name));
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadScene("Nowhere"));
    }

    private sealed class Redirect : Behaviour
    {
        protected override void Awake() => Scenes.LoadScene("Level");
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_follows_once_that_scene_is_complete()
    {
        host.Runtime.Scenes.AddSource(new SceneRegistry().Register("Splash", _ =>
        {
            var first = new GameObject("redirect");
            first.AddComponent<Redirect>();
            return [first, Named("after-redirect")];
        }));

        host.Runtime.Scenes.LoadScene("Splash");

        Assert.Equal("Level", host.Runtime.Scenes.ActiveScene.Name);
        // after-redirect still wakes and is then destroyed, which shows Splash was finished before
        // Level replaced it; the redirect object has no Probe and so leaves no entry.
        Assert.Equal(["after-redirect.Awake", "after-redirect.OnDestroy", "level.Awake"], events);
    }

    [Fact]
    public async Task A_background_load_reports_progress_then_activates()
    {
        // reported tells the test that preparation has begun, and gate holds the preparation there
        // until the test has looked at the unfinished load.
        var gate = new ManualResetEventSlim();
        var reported = new ManualResetEventSlim();
        using var runtime = new EngineRuntime(new EngineOptions { LoadScenesInBackground = true, RethrowComponentExceptions = true });
        runtime.Scenes.AddSource(new SlowSource(gate, reported));

        SceneLoadOperation op = runtime.Scenes.LoadSceneAsync("Slow");
        for (int i = 0; i < 3; i++) runtime.Frame(1 / 60.0);
        // The preparation runs on a pool thread, which a busy machine may start late.
        Assert.True(reported.Wait(TimeSpan.FromSeconds(30)), "the background preparation never started");
        Assert.False(op.IsDone);
        // Preparation fills the first nine tenths, so a report of 0.5 becomes 0.45.
        Assert.Equal(0.45f, op.Progress, 3);
        gate.Set();
        await op.Preparing!.WaitAsync(TimeSpan.FromSeconds(30));
        // Finished preparation does not activate the scene by itself; the next frame does.
        runtime.Frame(1 / 60.0);

        Assert.True(op.IsDone);
        Assert.Equal("Slow", runtime.Scenes.ActiveScene.Name);
        Assert.Equal("slow-root", Assert.Single(runtime.Scenes.ActiveScene.RootObjects).Name);
    }

    private sealed class SlowSource(ManualResetEventSlim gate, ManualResetEventSlim reported) : ISceneSource
    {
        public bool Contains(string name) => name == "Slow";

        public PreparedScene Prepare(string name, IProgress<float>? progress)
        {
            // Reported before the signal, so the test finds the progress in place once it wakes.
            progress?.Report(0.5f);
            reported.Set();
            // The time limit lets the pool thread go even if the test fails before it opens the
            // gate.
            gate.Wait(TimeSpan.FromSeconds(30));
            return new Ready();
        }

        private sealed class Ready : PreparedScene
        {
            public override IReadOnlyList<GameObject> Build(Scene scene) => [new GameObject("slow-root")];
        }
    }
}
