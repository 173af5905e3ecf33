/*
 * Tests when the engine calls a behaviour's methods, from creation through the steps of a frame to
 * destruction. A Recorder writes each callback as a label and a method name into one list shared
 * by the test, which is then compared in full with the expected order. The tests advance a
 * headless host by whole frames and change objects between frames or from inside Update. Most
 * frames last 0.02 s, the length of one physics step, so that FixedUpdate appears once in each.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Hosting;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.02);
    private readonly List<string> calls = [];

    private EngineRuntime Runtime => host.Runtime;

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// A recorder starts with a list of its own; the Add helper swaps in the test's list. A
        /// recorder added without the helper must be read through this field.
        /// </summary>
        public List<string> Calls = [];
        public string Label = "";
        /// <summary>
        /// Runs after Update has been noted, so whatever it causes appears later in the list.
        /// </summary>
        public Action<Recorder>? OnUpdate;

        private void Add(string what) => Calls.Add($"{Label}.{what}");
        protected override void Awake() => Add("Awake");
        protected override void OnEnable() => Add("OnEnable");
        protected override void Start() => Add("Start");
        protected override void FixedUpdate() => Add("FixedUpdate");
        protected override void Update()
        {
            Add("Update");
            OnUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => Add("LateUpdate");
        protected override void OnDisable() => Add("OnDisable");
        protected override void OnDestroy() => Add("OnDestroy");
    }

    // Added while the object is off, so that Awake and OnEnable already see the shared list.
    private Recorder Add(GameObject go, string label)
    {
        // The earlier state is put back at the end, so an object that was already off stays off
        // and its recorder does not wake.
        bool active = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Calls = calls;
        r.Label = label;
        go.SetActive(active);
        return r;
    }

    /// <summary>
    /// Makes a new object at the moment its own object is being destroyed, which during shutdown
    /// means after the teardown has begun.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public Func<GameObject>? Spawn;
        protected override void OnDestroy() => Spawn?.Invoke();
    }

    [Fact]
    public void An_object_made_while_the_engine_ends_is_destroyed_with_the_rest()
    {
        var spawner = Runtime.CreateObject("spawner").AddComponent<Spawner>();
        spawner.Spawn = () =>
        {
            GameObject late = Runtime.CreateObject("late");
            Add(late, "late");
            return late;
        };

        // The test class disposes the host again afterwards, so HeadlessHost has to accept a
        // second Dispose.
        host.Dispose();

        // The late object still goes through its full cycle: it wakes when made, then is disabled
        // and destroyed like the others. It has no Start, because no frame follows.
        Assert.Equal(["late.Awake", "late.OnEnable", "late.OnDisable", "late.OnDestroy"], calls);
        Assert.Empty(Runtime.Scenes.ActiveScene.RootList);
    }

    [Fact]
    public void A_frame_runs_creation_then_the_steps_in_order()
    {
        Add(Runtime.CreateObject("a"), "a");
        host.Advance();   // 0.02 s frame: exactly one physics step

        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], calls);
    }

    [Fact]
    public void An_object_made_during_update_starts_next_frame_and_is_destroyed_at_the_frame_end()
    {
        var spawner = Add(Runtime.CreateObject("spawner"), "s");
        GameObject? child = null;
        spawner.OnUpdate = s =>
        {
            if (child is not null) return;
            child = Runtime.CreateObject("child");
            Add(child, "c");
            // Destroy only marks the object here: its LateUpdate still runs in this frame, and
            // OnDisable and OnDestroy come after it.
            Runtime.Destroy(spawner.GameObject);
        };
        host.Advance();

        // The spawned one wakes at once, gets no step in its birth frame, and the spawner dies after LateUpdate.
        Assert.Equal(
            ["s.Awake", "s.OnEnable", "s.Start", "s.FixedUpdate", "s.Update", "c.Awake", "c.OnEnable", "s.LateUpdate", "s.OnDisable", "s.OnDestroy"],
            calls);
        calls.Clear();
        host.Advance();
        Assert.Equal(["c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], calls);
        Assert.True(spawner.IsDestroyed);
        Assert.DoesNotContain(Runtime.Scenes.ActiveScene.RootObjects, r => r.Name == "spawner");
    }

    [Fact]
    public void Children_of_an_inactive_parent_wait_until_it_is_activated()
    {
        GameObject parent = Runtime.CreateObject("parent");
        parent.SetActive(false);
        GameObject child = Runtime.CreateObject("child", parent.Transform);
        // The helper switches the child off and on again, but with the parent inactive that wakes
        // nothing, so Awake stays pending.
        var recorder = Add(child, "c");
        host.Advance(3);
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        // Awake and OnEnable run inside this call, without waiting for a frame; Start waits for
        // the next one.
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], calls);
        host.Advance();
        parent.SetActive(false);
        // OnDisable likewise runs inside SetActive, so it is already the last entry before another
        // frame passes.
        Assert.Equal("c.OnDisable", calls[^1]);
        Assert.False(recorder.IsActiveAndEnabled);

        calls.Clear();
        host.Advance(2);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_disabled_component_takes_no_steps_and_starts_only_once_enabled()
    {
        GameObject go = Runtime.CreateObject("go");
        var recorder = Add(go, "r");
        recorder.enabled = false;   // Awake and OnEnable ran when it was added; this disables it
        calls.Clear();
        host.Advance(2);
        Assert.Empty(calls);

        recorder.enabled = true;
        host.Advance();
        // Start was held back while the component was disabled, and comes in the first frame after
        // enabling, ahead of the steps.
        Assert.Equal(["r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], calls);

        calls.Clear();
        recorder.enabled = false;
        recorder.enabled = true;
        host.Advance();
        // Switching off and on between frames gives one OnDisable and one OnEnable, but no second
        // Start: that runs once in a component's life.
        Assert.Equal(["r.OnDisable", "r.OnEnable", "r.FixedUpdate", "r.Update", "r.LateUpdate"], calls);
    }

    [Fact]
    public void A_template_gets_no_callbacks_until_a_copy_is_placed_in_the_scene()
    {
        // Made with new and not through the runtime, so it belongs to no scene, and being active
        // is not enough to wake it.
        var template = new GameObject("template");
        Add(template, "t");
        host.Advance(2);
        Assert.Empty(calls);

        // The copy's list is a copy too, so it records into its own.
        var copy = Runtime.Instantiate(template).GetComponent<Recorder>()!;
        // The label was copied along with the fields, hence the t. prefix on the copy's entries.
        Assert.Equal(["t.Awake", "t.OnEnable"], copy.Calls);
        Assert.Empty(calls);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_in_fixed_steps_and_a_scale_of_zero_stops_them()
    {
        var recorder = Add(Runtime.CreateObject("r"), "r");
        host.Advance(50);   // 1 s of 0.02 s frames
        Assert.Equal(50, calls.Count(c => c == "r.FixedUpdate"));

        calls.Clear();
        // Only scaled time stops: Update still runs in each of the 10 frames with a DeltaTime of
        // 0, and the unscaled delta stays at 0.02.
        Runtime.Time.TimeScale = 0f;
        host.Advance(10);
        Assert.DoesNotContain("r.FixedUpdate", calls);
        Assert.Equal(10, calls.Count(c => c == "r.Update"));
        Assert.Equal(0f, Runtime.Time.DeltaTime);
        Assert.Equal(0.02f, Runtime.Time.UnscaledDeltaTime, 5);

        calls.Clear();
        Runtime.Time.TimeScale = 1f;
        // Ten seconds would be 500 steps of 0.02 s. The runtime stops at its limit, so one long
        // frame cannot bring on ever longer ones.
        host.Runtime.Frame(10.0);   // a stall: bounded catch-up
        Assert.Equal(EngineRuntime.MaxFixedStepsPerFrame, calls.Count(c => c == "r.FixedUpdate"));
        _ = recorder;
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_and_the_others_go_on_when_not_rethrown()
    {
        var log = new Covershot.Engine.Diagnostics.MemoryLogSink();
        // The choice not to rethrow is made when the host is constructed, so this test needs a
        // host of its own.
        using var lenient = new HeadlessHost(rethrowExceptions: false);
        lenient.Log.AddSink(log);
        var thrower = lenient.Runtime.CreateObject("bad").AddComponent<Recorder>();
        thrower.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Made after the thrower, so its Update comes later in the same frame and would be lost if
        // the exception ended the step. It is added without the helper, so its entries go into its
        // own list.
        var fine = lenient.Runtime.CreateObject("fine").AddComponent<Recorder>();
        fine.Label = "fine";

        lenient.Advance(2);

        // Two frames must give two updates, which also shows that the exception in the first frame
        // does not stop the second.
        Assert.Equal(2, fine.Calls.Count(c => c == "fine.Update"));
        // The message names the object, the component type in brackets and the step, which is what
        // leads a reader of the log to the failing script.
        Assert.True(log.Contains(Covershot.Engine.Diagnostics.LogLevel.Error, "bad (Recorder): exception in Update"));
    }
}
