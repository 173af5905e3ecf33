/*
 * Drives a StateAnimator on a small pistol machine through a headless host and checks its states,
 * triggers, events, speeds, blends, poses and log lines. The constructor builds a weapon with a
 * "Slide" child, a Listener that records event calls, and an animator given a new Machine(). Tests
 * change parameters or call Play, step the host by eighths of a second, then read the current
 * state, the slide's pose, the listener's calls or the captured log. A played state shows its
 * start on the first step, so a state of n steps is left on step n + 1.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Animation;

[Collection("Animation")]
public sealed class StateAnimatorTests : IDisposable
{
    // Eighths of a second add up exactly: a 1 s state is 8 steps.
    private readonly MemoryLogSink lines = new();
    private readonly HeadlessHost host;
    private readonly GameObject weapon;
    private readonly Transform slide;
    private readonly StateAnimator anim;
    private readonly Listener listener;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no parameter, log line or
    /// event call carries over between them.
    /// </summary>
    public StateAnimatorTests()
    {
        host = new HeadlessHost(frameSeconds: 0.125, log: new EngineLog().AddSink(lines));
        weapon = host.Runtime.CreateObject("Weapon");
        slide = host.Runtime.CreateObject("Slide", weapon.Transform).Transform;
        // This is the rest pose that the machine's keys are added to: an offset of -0.2 puts the
        // slide at 0.1. It is set before the first step binds the animator.
        slide.LocalPosition = new Vector3(0f, 0f, 0.3f);
        listener = weapon.AddComponent<Listener>();
        anim = weapon.AddComponent<StateAnimator>();
        anim.controller = Machine();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Receives the animator's events, which find these methods by their names. Renaming one breaks
    /// its link to the function strings in Machine().
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Calls = [];

        public void playerReady() => Calls.Add("ready");

        public void Breath() => Calls.Add("breath");

        public void Fired(string barrel) => Calls.Add("fired " + barrel);
    }

    /// <summary>
    /// The time is a fraction of the state's length, not seconds: in the 0.25 s Fire state, a key
    /// at 0.5 would be reached after 0.125 s.
    /// </summary>
    private static PoseKey Key(float t, float z = 0f, float pitch = 0f) => new() { time = t, position = new Vector3(0f, 0f, z), rotation = new Vector3(pitch, 0f, 0f) };

    private static TransitionCondition When(string parameter, ConditionMode mode, float threshold = 0f) => new() { parameter = parameter, mode = mode, threshold = threshold };

    /// <summary>
    /// Returns a new asset on each call, so a test can edit its copy freely. Tests reach into it by
    /// index (states[0] is Idle, states[2] is Fire, transitions[4] is Fire to Idle), so keep the
    /// order or update them. Fire lists its later key first, which also checks that playback does
    /// not depend on the order of the keys.
    /// </summary>
    private static StateMachineAsset Machine() => new()
    {
        name = "pistol",
        parameters =
        [
            new() { name = "Run", kind = ParameterKind.Bool },
            new() { name = "Shoot", kind = ParameterKind.Trigger },
            new() { name = "ReloadSpeed", kind = ParameterKind.Float, defaultFloat = 1f },
            new() { name = "Ammo", kind = ParameterKind.Int, defaultInt = 5 },
        ],
        states =
        [
            new()
            {
                // The slide moves out to 0.1 at half time and back, so one step into the pass it
                // is at a quarter of that, 0.025.
                name = "Idle", length = 1f, loop = true,
                tracks = [new() { node = "Slide", keys = [Key(0f), Key(0.5f, z: 0.1f), Key(1f)] }],
                events = [new() { time = 0.5f, function = "Breath" }],
            },
            new() { name = "Run", length = 0.5f, loop = true },
            new()
            {
                name = "Fire", length = 0.25f,
                tracks = [new() { node = "Slide", keys = [Key(1f), Key(0f, z: -0.2f, pitch: -10f)] }],
                events = [new() { time = 0f, function = "Fired", stringArgument = "left" }],
            },
            new()
            {
                name = "Reload", length = 1f, speedParameter = "ReloadSpeed",
                events = [new() { time = 1f, function = "playerReady" }],
            },
        ],
        transitions =
        [
            new() { fromAnyState = true, to = "Fire", conditions = [When("Shoot", ConditionMode.If)] },
            new() { from = "Idle", to = "Run", conditions = [When("Run", ConditionMode.If)] },
            new() { from = "Run", to = "Idle", conditions = [When("Run", ConditionMode.IfNot)] },
            new() { from = "Idle", to = "Reload", conditions = [When("Ammo", ConditionMode.Less, 1f)] },
            new() { from = "Fire", to = "Idle", hasExitTime = true },
            new() { from = "Reload", to = "Idle", hasExitTime = true },
        ],
    };

    private string Current => anim.GetCurrentState(0).Name;

    [Fact]
    public void Parameter_conditions_move_between_states()
    {
        host.Advance();
        Assert.Equal("Idle", Current);
        anim.SetBool("Run", true);
        host.Advance();
        Assert.Equal("Run", Current);
        anim.SetBool("Run", false);
        host.Advance();
        Assert.Equal("Idle", Current);

        // Ammo starts at 5, which keeps the "less than 1" transition to Reload closed until here.
        anim.SetInteger("Ammo", 0);
        host.Advance();
        Assert.Equal("Reload", Current);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        host.Advance();
        anim.SetTrigger("Shoot");
        host.Advance();
        Assert.Equal("Fire", Current);
        // GetBool also reads triggers, which shows that taking the transition has reset this one.
        Assert.False(anim.GetBool("Shoot"));

        host.Advance(2);   // 0.25 s: the end of Fire, back to Idle by exit time
        Assert.Equal("Idle", Current);
        // A full idle pass gives a trigger that was still set the chance to fire the any-state
        // transition again. The single "fired left" below confirms that Fire was entered only
        // once.
        host.Advance(8);
        Assert.Equal("Idle", Current);
        Assert.Equal(["fired left"], listener.Calls.FindAll(c => c.StartsWith("fired", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_state_played_during_a_step_is_reported_current_from_the_next_step()
    {
        var probe = weapon.AddComponent<Probe>();
        probe.Anim = anim;
        host.Advance(2);
        probe.PlayOnNextUpdate = true;
        host.Advance(3);

        // The first two entries come before the request. The third is read straight after Play in
        // the same Update and still shows the old state; the change appears one step later.
        Assert.Equal([false, false, false, true, true], probe.SeenFire);
    }

    private sealed class Probe : Behaviour
    {
        public StateAnimator Anim = null!;
        public bool PlayOnNextUpdate;
        public readonly List<bool> SeenFire = [];

        protected override void Update()
        {
            if (PlayOnNextUpdate)
            {
                Anim.Play("Fire");
                PlayOnNextUpdate = false;
            }
            SeenFire.Add(Anim.GetCurrentState(0).IsName("Fire"));
        }
    }

    [Fact]
    public void Events_fire_once_per_pass_of_their_state()
    {
        host.Advance(24);   // three passes of the 1 s idle loop
        Assert.Equal(3, listener.Calls.Count(c => c == "breath"));

        anim.Play("Reload");
        // Reload leaves on the ninth step, and the other eleven run in Idle, where its end event
        // must not come again.
        host.Advance(20);   // the reload's end event, then idle again
        Assert.Single(listener.Calls, c => c == "ready");
    }

    [Fact]
    public void Events_of_a_long_frame_fire_once_for_each_pass_it_covers()
    {
        // The limit on a frame's delta is raised above 3 s so that the single long frame below
        // counts in full. It then passes the breath event at 0.5, 1.5 and 2.5 s.
        host.Runtime.Time.MaximumDeltaTime = 10f;
        host.Runtime.Frame(3.0);
        Assert.Equal(3, listener.Calls.Count(c => c == "breath"));
    }

    /// <summary>
    /// The counts are 8 steps divided by the speed, plus the step that shows the start: 8 / 2 + 1 =
    /// 5 and 8 / 0.5 + 1 = 17.
    /// </summary>
    [Theory, InlineData(1f, 9), InlineData(2f, 5), InlineData(0.5f, 17)]
    public void A_float_parameter_drives_the_speed_of_a_state(float reloadSpeed, int stepsUntilIdle)
    {
        anim.SetFloat("ReloadSpeed", reloadSpeed);
        anim.Play("Reload");
        // Stopping one step short and then taking the last one pins the exact step of the change,
        // so a state that ends early fails as well as one that ends late.
        host.Advance(stepsUntilIdle - 1);
        Assert.Equal("Reload", Current);
        host.Advance();
        Assert.Equal("Idle", Current);
    }

    [Fact]
    public void The_pose_is_an_offset_from_the_rest_pose_and_stays_put_while_disabled()
    {
        anim.Play("Fire");
        host.Advance();
        // The first step shows Fire's start: 0.3 - 0.2 = 0.1. The pitch of -10 degrees reads back
        // as 350.
        Assert.Equal(0.1f, slide.LocalPosition.Z, precision: 4);
        Assert.Equal(350f, slide.LocalEulerAngles.X, precision: 2);
        host.Advance();   // halfway through the recoil
        Assert.Equal(0.2f, slide.LocalPosition.Z, precision: 4);

        anim.enabled = false;
        // Ten steps are far more than the one step Fire has left, so any progress while disabled
        // would show in the state or the pose.
        host.Advance(10);
        Assert.Equal(0.2f, slide.LocalPosition.Z, precision: 4);
        Assert.Equal("Fire", Current);

        anim.enabled = true;
        host.Advance();   // Fire ends and Idle begins at its rest pose
        Assert.Equal(0.3f, slide.LocalPosition.Z, precision: 4);
        Assert.True(Rotations.Angle(Quaternion.Identity, slide.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Animators_of_one_machine_play_its_keys_as_they_were_when_each_bound()
    {
        anim.Play("Fire");
        host.Advance();   // bound: the recoil starts 0.2 back
        // keys[1] is the key at time 0, where the recoil starts. The asset is shared by both
        // animators, and only the second one binds after this edit.
        anim.controller!.states[2].tracks[0].keys[1].position = new Vector3(0f, 0f, -0.4f);
        GameObject other = host.Runtime.CreateObject("Other");
        Transform otherSlide = host.Runtime.CreateObject("Slide", other.Transform).Transform;
        otherSlide.LocalPosition = new Vector3(0f, 0f, 0.3f);
        StateAnimator second = other.AddComponent<StateAnimator>();
        second.controller = anim.controller;
        second.Play("Fire");
        host.Advance();

        Assert.Equal(-0.1f, otherSlide.LocalPosition.Z, precision: 4);   // the edited key
        // Had the first animator picked up the edited key, half of -0.4 would have put its slide
        // at 0.1 instead.
        Assert.Equal(0.2f, slide.LocalPosition.Z, precision: 4);   // halfway through the keys it bound with
    }

    [Fact]
    public void Time_scale_0_holds_the_animator_unless_it_runs_in_real_time()
    {
        host.Advance();
        host.Runtime.Time.TimeScale = 0f;
        anim.SetInteger("Ammo", 0);
        // Conditions are still checked at time scale 0, so the state changes, but its time does
        // not move from 0.
        host.Advance();
        Assert.Equal("Reload", Current);
        host.Advance(20);
        Assert.Equal("Reload", Current);
        Assert.Equal(0f, anim.GetCurrentState(0).NormalizedTime);

        anim.unscaledTime = true;
        // Four steps of 0.125 s are half of the 1 s reload.
        host.Advance(4);
        Assert.Equal(0.5f, anim.GetCurrentState(0).NormalizedTime, precision: 4);
    }

    [Fact]
    public void A_blended_transition_mixes_the_two_poses()
    {
        StateMachineAsset machine = Machine();
        // A blend of 0.25 s lasts two steps, so a single step lands on equal weights. The edit
        // must come before the animator gets the machine.
        machine.transitions[4].blendDuration = 0.25f;   // Fire back to Idle
        anim.controller = machine;
        anim.Play("Fire");
        // The three steps show Fire at 0, 0.125 and 0.25 s; the last one begins the blend.
        host.Advance(3);   // Fire ends: Idle starts blending in

        Assert.True(anim.IsInTransition(0));
        host.Advance();
        // Fire has recovered to its rest offset 0; Idle is at +0.025 an eighth into its pass; half of each.
        Assert.Equal(0.3f + (0.5f * 0.025f), slide.LocalPosition.Z, precision: 4);
        host.Advance();
        Assert.False(anim.IsInTransition(0));
    }

    [Fact]
    public void Wrong_names_are_logged_once_each_with_the_object_and_skipped()
    {
        StateMachineAsset machine = Machine();
        machine.states[0].tracks.Add(new PoseTrack { node = "Barrel", keys = [Key(0f)] });
        machine.transitions.Add(new StateTransition { from = "Idle", to = "Nowhere" });
        anim.controller = machine;

        // Repeating the same mistakes five times is what makes each Assert.Single below prove that
        // a message is logged once and not on every call or step.
        for (int i = 0; i < 5; i++)
        {
            anim.SetBool("Aim", true);
            // "Run" exists but is a Bool. Were the value applied anyway, the machine would leave
            // Idle for Run and the last assertion would fail.
            anim.SetFloat("Run", 1f);
            anim.Play("Knife Attack 1");
            host.Advance();
        }

        Assert.Single(lines.Lines, l => l.Line.Contains("Weapon (StateAnimator 'pistol'): there is no parameter 'Aim'.", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Line.Contains("parameter 'Run' is a Bool, not a Float", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Line.Contains("there is no state 'Knife Attack 1'", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Line.Contains("state 'Idle' moves 'Barrel', which is not a child of Weapon", StringComparison.Ordinal));
        Assert.Single(lines.Lines, l => l.Line.Contains("the transition from 'Idle' to 'Nowhere' leads to a state that does not exist", StringComparison.Ordinal));
        Assert.Equal("Idle", Current);
    }

    [Fact]
    public void An_event_without_a_method_is_logged_once()
    {
        StateMachineAsset machine = Machine();
        machine.states[0].events[0].function = "Missing";
        anim.controller = machine;
        // The event comes up in three idle passes, yet only one line may be logged.
        host.Advance(24);
        Assert.Single(lines.Lines, l => l.Line.Contains("an event calls 'Missing'", StringComparison.Ordinal));
    }

    // Events are looked up when the machine binds; the components an event first fires on are still the ones it calls.
    [Fact]
    public void An_event_calls_the_components_of_its_first_firing_though_they_changed_after_binding()
    {
        GameObject rig = host.Runtime.CreateObject("Rig");
        Listener leaving = rig.AddComponent<Listener>();
        StateAnimator rigAnim = rig.AddComponent<StateAnimator>();
        StateMachineAsset machine = Machine();
        machine.states[0].events = [new() { time = 0.5f, function = "Breath" }, new() { time = 0.75f, function = "Missing" }];
        rigAnim.controller = machine;
        // Reading the state is enough to bind the machine, so the listeners are swapped after
        // binding but before any event fires.
        Assert.Equal("Idle", rigAnim.GetCurrentState(0).Name);   // bound now

        Listener arriving = rig.AddComponent<Listener>();
        host.Runtime.Destroy(leaving);
        // Three steps reach 0.375 s at most, short of both events. The four steps further down
        // take the pass to 0.75 s or beyond, so both have fired by then.
        host.Advance(3);
        Assert.DoesNotContain(lines.Lines, l => l.Line.Contains("'Missing'", StringComparison.Ordinal));   // told when it fires, not when bound
        host.Advance(4);

        Assert.Equal(["breath"], arriving.Calls);
        Assert.Empty(leaving.Calls);
        // The weapon's animator also plays a machine named "pistol"; the "Rig" prefix ties the
        // line to this one.
        Assert.Single(lines.Lines, l => l.Line.Contains("Rig (StateAnimator 'pistol'): an event calls 'Missing'", StringComparison.Ordinal));
    }
}
