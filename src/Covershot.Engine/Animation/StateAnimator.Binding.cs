/*
 * Turns the controller asset into index-based arrays and finds the methods its events call.
 * EnsureBound is the gate: parameter and state lookups by name pass through it, and a changed
 * controller puts the posed nodes back at rest and runs Bind, which reads parameters, then states,
 * then transitions, then event receivers. A faulty entry is reported through Problem and then
 * skipped or given a usable value, so the rest of the machine still runs. CheckBindings stands
 * apart: it reads the asset directly and binds nothing.
 */
using System.Numerics;
using System.Reflection;
using Covershot.Engine.Content;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Animation;

// Reading the asset into arrays this animator can step without lookups, and reporting what is wrong with it.
public sealed partial class StateAnimator : IBindingCheck
{
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// The asset the arrays below were built from; it differs from the controller only until the
    /// next EnsureBound.
    /// </summary>
    private StateMachineAsset? bound;
    private ParameterKind[] kinds = [];
    /// <summary>
    /// Parallel to kinds, both indexed through parameterIndex. Every kind is stored as a float: a
    /// bool or trigger is 1 or 0, an int its converted value.
    /// </summary>
    private float[] values = [];
    private CompiledState[] states = [];
    private CompiledTransition[] anyStateTransitions = [];
    /// <summary>
    /// One entry per node path moved by some state. A track's Node indexes this array, and the four
    /// pose arrays below have the same length and order.
    /// </summary>
    private NodeBinding[] nodes = [];
    private Vector3[] currentPositions = [];
    private Vector3[] currentRotations = [];
    private Vector3[] previousPositions = [];
    private Vector3[] previousRotations = [];

    // Names asked for that do not exist, each reported once: game code asks every frame.
    private HashSet<string>? unknownParameters;
    /// <summary>
    /// Bind does not clear these sets, so a name already reported stays quiet after a change of
    /// controller.
    /// </summary>
    private HashSet<string>? mistypedParameters;
    private HashSet<string>? unknownStates;

    /// <summary>
    /// Returns whether there is a machine to work with. The comparison is by reference, so once
    /// bound this costs one check, and editing the same asset object in place does not cause a new
    /// bind.
    /// </summary>
    private bool EnsureBound()
    {
        if (ReferenceEquals(controller, bound)) return bound is not null;
        // Must come before Bind, which records each node's present local position and rotation as
        // its rest pose. Without it the old machine's last pose would become the new rest.
        RestoreRestPose();
        // Set before Bind so that the problems Bind reports carry the new asset's name.
        bound = controller;
        Bind(controller);
        return bound is not null;
    }

    /// <summary>
    /// Works on the old nodes array, so it has to run while that array is still in place. Before
    /// the first bind the array is empty and nothing moves.
    /// </summary>
    private void RestoreRestPose()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            ref NodeBinding n = ref nodes[i];
            if (n.Transform.IsDestroyed) continue;
            n.Transform.LocalPosition = n.RestPosition;
            n.Transform.LocalRotation = n.RestRotation;
        }
    }

    /// <summary>
    /// Empties everything first, so a null asset leaves a machine with no states and current at -1.
    /// The order below matters: states look up their speed parameter, transitions look up both
    /// states and parameters, and events are resolved from the finished states.
    /// </summary>
    private void Bind(StateMachineAsset? asset)
    {
        parameterIndex.Clear();
        stateIndex.Clear();
        kinds = [];
        values = [];
        states = [];
        anyStateTransitions = [];
        nodes = [];
        // Index 0 is a real state, so -1 stands for none.
        current = -1;
        previous = -1;
        pendingState = -1;
        reported = default;
        reportedInTransition = false;
        if (asset is null) return;

        BindParameters(asset);
        var nodeList = new List<NodeBinding>();
        // Shared by all states, so a node moved by several of them gets one entry and its rest
        // pose is read once.
        var nodeIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var stateList = new List<CompiledState>();
        foreach (MachineState? state in asset.states)
        {
            if (state is null) continue;
            if (string.IsNullOrEmpty(state.name) || stateIndex.ContainsKey(state.name))
            {
                Problem($"a state named '{state.name}' is empty or twice in the machine; the later one is skipped");
                continue;
            }
            // The index is the position in stateList, not in the asset: with a null or duplicate
            // at asset position 1, the state at position 2 gets index 1.
            stateIndex[state.name] = stateList.Count;
            stateList.Add(Compile(state, nodeList, nodeIndex));
        }
        states = [.. stateList];
        nodes = [.. nodeList];
        currentPositions = new Vector3[nodes.Length];
        currentRotations = new Vector3[nodes.Length];
        previousPositions = new Vector3[nodes.Length];
        previousRotations = new Vector3[nodes.Length];
        BindTransitions(asset);
        ResolveEvents();
        if (states.Length == 0)
        {
            Problem("the machine has no states");
            return;
        }

        current = 0;
        if (!string.IsNullOrEmpty(asset.entryState) && !stateIndex.TryGetValue(asset.entryState, out current))
        {
            Problem($"entry state '{asset.entryState}' does not exist; the first state is played");
            // The failed lookup has written the default into current, and a state index must be
            // set here on purpose.
            current = 0;
        }
        time = 0f;
        // Event times are kept within 0 to 1, so -1 lies before all of them, including an event at
        // exactly 0.
        processed = -1f;
        Publish();
    }

    /// <summary>
    /// Keeps the first parameter of a repeated name. The index is taken from kindList before the
    /// kind is added, which keeps the dictionary, kinds and values in step even when entries are
    /// skipped.
    /// </summary>
    private void BindParameters(StateMachineAsset asset)
    {
        var kindList = new List<ParameterKind>();
        var valueList = new List<float>();
        foreach (MachineParameter? p in asset.parameters)
        {
            if (p is null) continue;
            if (string.IsNullOrEmpty(p.name) || parameterIndex.ContainsKey(p.name))
            {
                Problem($"a parameter named '{p.name}' is empty or twice in the machine; the later one is skipped");
                continue;
            }
            parameterIndex[p.name] = kindList.Count;
            kindList.Add(p.kind);
            valueList.Add(p.kind switch
            {
                ParameterKind.Float => p.defaultFloat,
                ParameterKind.Int => p.defaultInt,
                _ => p.defaultBool ? 1f : 0f,
            });
        }
        kinds = [.. kindList];
        values = [.. valueList];
    }

    /// <summary>
    /// Makes one state's steppable form, with key and event times as fractions of its length. New
    /// nodes are appended to nodeList as tracks name them; needs BindParameters to have run, since
    /// it reads parameterIndex and kinds.
    /// </summary>
    private CompiledState Compile(MachineState state, List<NodeBinding> nodeList, Dictionary<string, int> nodeIndex)
    {
        float length = state.length;
        // Written as a negated comparison so that NaN is caught along with zero and negative
        // lengths; infinity needs the second test.
        if (!(length > 0f) || !float.IsFinite(length))
        {
            Problem($"state '{state.name}' has length {state.length}; 1 second is used");
            length = 1f;
        }
        int speedParameter = -1;
        if (!string.IsNullOrEmpty(state.speedParameter))
        {
            if (!parameterIndex.TryGetValue(state.speedParameter, out speedParameter) || kinds[speedParameter] != ParameterKind.Float)
            {
                Problem($"state '{state.name}' takes its speed from '{state.speedParameter}', which is not a float parameter; it runs at its own speed");
                // A failed lookup leaves 0 here, which would point at the first parameter, and a
                // parameter of the wrong kind leaves its own index.
                speedParameter = -1;
            }
        }
        // Uses the corrected length. In a state of 2 seconds keyed in seconds the factor is 0.5,
        // so a key at 0.5 s lands at 0.25; otherwise times are fractions already and stay as they
        // are.
        float toNormalized = state.timesInSeconds ? 1f / length : 1f;

        var tracks = new List<CompiledTrack>();
        foreach (PoseTrack? track in state.tracks)
        {
            if (track is null || track.keys.Count == 0) continue;
            string path = track.node ?? "";
            if (!nodeIndex.TryGetValue(path, out int node))
            {
                Transform? found = path.Length == 0 ? Transform : Transform.Find(path);
                if (found is null)
                {
                    Problem($"state '{state.name}' moves '{path}', which is not a child of {GameObject.Path}; that track is skipped");
                    continue;
                }
                node = nodeList.Count;
                nodeIndex[path] = node;
                // The rest pose is whatever the node holds at this moment, which is why the
                // earlier machine's pose is undone first.
                nodeList.Add(new NodeBinding(found, found.LocalPosition, found.LocalRotation));
            }
            if (TrackKeys.Of(track, toNormalized) is not { } keys) continue;
            tracks.Add(new CompiledTrack(node, keys.Times, keys.Positions, keys.Rotations));
        }

        var events = new List<CompiledEvent>();
        foreach (StateEvent? e in state.events)
        {
            if (e is null) continue;
            float at = e.time * toNormalized;
            // False for NaN in either comparison, so NaN takes this path too.
            if (!(at >= 0f && at <= 1f))
            {
                Problem($"state '{state.name}' calls '{e.function}' at time {e.time}, outside the state; it is called at the nearer end");
                // NaN is handled apart because Math.Clamp would hand it back. An event at 3 s in a
                // 2 s state comes out as 1.5 and is called at 1.
                at = float.IsNaN(at) ? 0f : Math.Clamp(at, 0f, 1f);
            }
            events.Add(new CompiledEvent(at, e));
        }
        // Puts events in time order whatever their order in the asset. List.Sort is not stable, so
        // events with equal times have no promised order among themselves.
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));

        // Only NaN and infinity are replaced; zero and negative speeds pass through.
        float stateSpeed = float.IsFinite(state.speed) ? state.speed : 1f;
        return new CompiledState(state.name, length, stateSpeed, speedParameter, state.loop, [.. tracks], [.. events]);
    }

    /// <summary>
    /// Resolves names to indexes and sorts transitions into those from any state and those of one
    /// state, keeping the asset's order within each list. A transition without conditions is kept.
    /// </summary>
    private void BindTransitions(StateMachineAsset asset)
    {
        var any = new List<CompiledTransition>();
        // Slots stay null until a state gets its first transition; such states end up with an
        // empty array.
        var perState = new List<CompiledTransition>[states.Length];
        foreach (StateTransition? t in asset.transitions)
        {
            if (t is null) continue;
            // Stays -1 for a transition from any state, which is how the end of the loop tells the
            // two kinds apart.
            int from = -1;
            if (!t.fromAnyState && !stateIndex.TryGetValue(t.from ?? "", out from))
            {
                Problem($"{Label(t)} leaves a state that does not exist; it is skipped");
                continue;
            }
            if (!stateIndex.TryGetValue(t.to ?? "", out int to))
            {
                Problem($"{Label(t)} leads to a state that does not exist; it is skipped");
                continue;
            }
            var conditions = new List<CompiledCondition>();
            bool valid = true;
            foreach (TransitionCondition? c in t.conditions)
            {
                if (c is null) continue;
                if (!parameterIndex.TryGetValue(c.parameter ?? "", out int p))
                {
                    Problem($"{Label(t)} tests '{c.parameter}', which is not a parameter; it is skipped");
                    // One bad condition drops the whole transition. Leaving out just the condition
                    // would let the transition pass on fewer tests than the asset asks for.
                    valid = false;
                    break;
                }
                if (!Fits(kinds[p], c.mode))
                {
                    Problem($"{Label(t)} tests {kinds[p]} parameter '{c.parameter}' with {c.mode}; it is skipped");
                    valid = false;
                    break;
                }
                conditions.Add(new CompiledCondition(p, c.mode, c.threshold));
            }
            if (!valid) continue;
            // A negative, NaN or infinite duration becomes 0.
            float blend = t.blendDuration > 0f && float.IsFinite(t.blendDuration) ? t.blendDuration : 0f;
            var compiled = new CompiledTransition(to, [.. conditions], t.hasExitTime, t.exitTime, blend, t.canTransitionToSelf);
            if (from < 0) any.Add(compiled);
            else (perState[from] ??= []).Add(compiled);
        }
        anyStateTransitions = [.. any];
        for (int i = 0; i < states.Length; i++) states[i].Transitions = perState[i] is { } list ? [.. list] : [];
    }

    // Made only for a problem line: every gunman's machine binds as its level is built.
    private static string Label(StateTransition t) =>
        t.fromAnyState ? $"the transition from any state to '{t.to}'" : $"the transition from '{t.from}' to '{t.to}'";

    /// <summary>
    /// Which comparisons make sense for a kind. Equality is kept to ints, the last case, and a
    /// trigger is tested like a bool.
    /// </summary>
    private static bool Fits(ParameterKind kind, ConditionMode mode) => kind switch
    {
        ParameterKind.Bool or ParameterKind.Trigger => mode is ConditionMode.If or ConditionMode.IfNot,
        ParameterKind.Float => mode is ConditionMode.Greater or ConditionMode.Less,
        _ => mode is ConditionMode.Greater or ConditionMode.Less or ConditionMode.Equals or ConditionMode.NotEqual,
    };

    /// <summary>
    /// Does nothing when the name is unknown or of another kind; ParameterIndex has then reported
    /// it.
    /// </summary>
    private void Set(string name, ParameterKind kind, float value)
    {
        int p = ParameterIndex(name, kind);
        if (p >= 0) values[p] = value;
    }

    /// <summary>
    /// An unknown or mistyped parameter reads as 0, which for a bool is the stored form of false.
    /// </summary>
    private float Get(string name, ParameterKind kind)
    {
        int p = ParameterIndex(name, kind);
        return p >= 0 ? values[p] : 0f;
    }

    /// <summary>
    /// Binds first if needed, then returns the parameter's index, or -1 when there is no machine,
    /// no such name or the kind does not match. Callers must test for -1 before indexing values.
    /// </summary>
    private int ParameterIndex(string name, ParameterKind kind)
    {
        if (!EnsureBound()) return -1;
        if (!parameterIndex.TryGetValue(name ?? "", out int p))
        {
            // HashSet.Add returns false for a name already in the set, so the warning is made once
            // and later calls build no string.
            if ((unknownParameters ??= []).Add(name ?? "")) Problem($"there is no parameter '{name}'");
            return -1;
        }
        // A trigger may be used where a bool is asked for, but a bool asked for as a trigger is
        // refused.
        bool fits = kinds[p] == kind || (kind == ParameterKind.Bool && kinds[p] == ParameterKind.Trigger);
        if (!fits)
        {
            if ((mistypedParameters ??= []).Add(name ?? "")) Problem($"parameter '{name}' is a {kinds[p]}, not a {kind}");
            return -1;
        }
        return p;
    }

    /// <summary>
    /// Gives -1 both when nothing is bound and when the name is unknown; only the second is
    /// reported.
    /// </summary>
    private int StateIndex(string name)
    {
        if (!EnsureBound()) return -1;
        if (stateIndex.TryGetValue(name ?? "", out int state)) return state;
        if ((unknownStates ??= []).Add(name ?? "")) Problem($"there is no state '{name}'");
        return -1;
    }

    /// <summary>
    /// Stays silent while the object is in no scene. A problem found then is not kept for later.
    /// </summary>
    private void Problem(string what)
    {
        if (GameObject.Scene is null) return;
        string asset = string.IsNullOrEmpty(bound?.name) ? "" : $" '{bound.name}'";
        Log.Warning($"{GameObject.Path} (StateAnimator{asset}): {what}.");
    }

    /// <summary>
    /// Calls each receiver of one event. The receivers are fixed at the first call: components
    /// added after it are not called, and destroyed ones are passed over.
    /// </summary>
    private void Invoke(CompiledEvent e)
    {
        if (!e.Fired)
        {
            // Who answers is settled by the first call: the components of that moment, as when it was looked up then.
            e.Fired = true;
            // The version recorded when the event was resolved shows whether the components have
            // changed since; if not, the delegates made at bind time serve.
            if (e.ComponentVersion != GameObject.ComponentVersion) Resolve(e);
            if (e.Calls.Count == 0)
                Problem($"an event calls '{e.Source.function ?? ""}', but no component of {GameObject.Path} has a public method of that name with no argument or one string, float or int");
        }
        for (int i = 0; i < e.Calls.Count; i++)
        {
            EventCall call = e.Calls[i];
            if (call.Owner.IsDestroyed) continue;
            try
            {
                call.Invoke(e.Source);
            }
            catch (Exception ex)
            {
                // Caught per call, so one failing component does not keep the others from getting
                // the event or stop the animator's step.
                Runtime.ReportException(call.Owner, "animation event " + e.Source.function, ex);
            }
        }
    }

    // Looked up when the machine is bound, then called through typed delegates: an event that first fires in the
    // middle of a level makes no reflection and no delegates there.
    private void ResolveEvents()
    {
        for (int s = 0; s < states.Length; s++)
        {
            CompiledEvent[] events = states[s].Events;
            for (int i = 0; i < events.Length; i++) Resolve(events[i]);
        }
    }

    /// <summary>
    /// Clears the list first, as it may run a second time for the same event and would otherwise
    /// leave each receiver in it twice.
    /// </summary>
    private void Resolve(CompiledEvent e)
    {
        e.Calls.Clear();
        e.ComponentVersion = GameObject.ComponentVersion;
        string function = e.Source.function ?? "";
        IReadOnlyList<Component> components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (EventCall.Bind(components[i], function) is { } call) e.Calls.Add(call);
    }

    // Content names each event's function: some component of this object must have it when the content is built.
    void IBindingCheck.CheckBindings(ContentReport report, string file, string path)
    {
        // Reads the controller rather than the compiled states, so the indexes in the reported
        // path are those of the asset, with null entries counted.
        if (controller?.states is not { } machineStates) return;
        for (int s = 0; s < machineStates.Count; s++)
        {
            List<StateEvent>? events = machineStates[s]?.events;
            if (events is null) continue;
            for (int i = 0; i < events.Count; i++)
            {
                if (events[i] is not { } e || HasReceiver(e.function ?? "")) continue;
                report.Add(file, $"{path}.controller.states[{s}].events[{i}]", ContentBindings.NoMethod(ContentBindings.Candidate(GameObject), e.function ?? ""));
            }
        }
    }

    /// <summary>
    /// Asks with the same Method lookup that Bind uses, so the check and the running animator agree
    /// on what counts as a receiver, but makes no delegates.
    /// </summary>
    private bool HasReceiver(string function)
    {
        foreach (Component component in GameObject.Components)
            if (EventCall.Method(component, function) is not null) return true;
        return false;
    }

    /// <summary>
    /// The transform together with the local pose it had when bound, to which RestoreRestPose
    /// returns it.
    /// </summary>
    private readonly record struct NodeBinding(Transform Transform, Vector3 RestPosition, Quaternion RestRotation);

    /// <summary>
    /// Parameter is an index into kinds and values, checked against Mode by Fits before one of
    /// these is made.
    /// </summary>
    private readonly record struct CompiledCondition(int Parameter, ConditionMode Mode, float Threshold);

    /// <summary>
    /// Node indexes the nodes array; the three arrays hold one track's keys, with times as
    /// fractions of the state.
    /// </summary>
    private sealed record CompiledTrack(int Node, float[] Times, Vector3[] Positions, Vector3[] Rotations);

    private sealed class CompiledState(string name, float length, float speed, int speedParameter, bool loop, CompiledTrack[] tracks, CompiledEvent[] events)
    {
        public readonly string Name = name;
        public readonly float Length = length;
        public readonly float Speed = speed;
        public readonly int SpeedParameter = speedParameter;
        public readonly bool Loop = loop;
        public readonly CompiledTrack[] Tracks = tracks;
        public readonly CompiledEvent[] Events = events;
        /// <summary>
        /// Filled in by BindTransitions after all states are compiled, because a transition may
        /// lead to a state that comes later in the asset.
        /// </summary>
        public CompiledTransition[] Transitions = [];
    }

    private sealed record CompiledTransition(int To, CompiledCondition[] Conditions, bool HasExitTime, float ExitTime, float Blend, bool ToSelf);

    /// <summary>
    /// Belongs to one animator, since Calls holds delegates bound to its own components. Binding
    /// again makes new ones, which starts Fired at false.
    /// </summary>
    private sealed class CompiledEvent(float time, StateEvent source)
    {
        public readonly float Time = time;
        public readonly StateEvent Source = source;
        public readonly List<EventCall> Calls = [];
        public int ComponentVersion;
        public bool Fired;
    }

    /// <summary>
    /// One component's method behind a typed delegate. Bind sets exactly one of the four delegate
    /// fields, chosen by the method's parameter.
    /// </summary>
    private sealed class EventCall
    {
        private Action? plain;
        private Action<string>? withString;
        private Action<float>? withFloat;
        private Action<int>? withInt;

        private EventCall(Component owner) => Owner = owner;

        public Component Owner { get; }

        /// <summary>What an event calls on <paramref name="component"/>: a public void method of the name with no
        /// argument, else with one string, float or int; never on the transform or a destroyed component.</summary>
        public static MethodInfo? Method(Component component, string function)
        {
            // Tested before the cache, which is keyed by type and name and so cannot know whether
            // this one component is destroyed.
            if (component is Transform || component.IsDestroyed) return null;
            // A null result is cached as well, so a type without the method is searched once
            // rather than at every bind.
            return Methods.GetOrAdd((component.GetType(), function), static key => Find(key.Type, key.Function));
        }

        // Each animator of a loaded scene checks its events: asking reflection every time copies the method lists.
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type Type, string Function), MethodInfo?> Methods = new();

        /// <summary>
        /// A method without arguments wins wherever it is listed: given Fire(int) and then Fire(),
        /// the second is returned. Among one-argument overloads the first that reflection lists is
        /// kept.
        /// </summary>
        private static MethodInfo? Find(Type type, string function)
        {
            MethodInfo? best = null;
            foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            {
                if (m.Name != function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                ParameterInfo[] parameters = m.GetParameters();
                if (parameters.Length == 0) return m;
                if (parameters.Length == 1 && best is null && (parameters[0].ParameterType == typeof(string) || parameters[0].ParameterType == typeof(float) || parameters[0].ParameterType == typeof(int)))
                    best = m;
            }
            return best;
        }

        /// <summary>
        /// Null when the component has no fitting method. The delegate is closed over the
        /// component, so Invoke needs no target and no reflection.
        /// </summary>
        public static EventCall? Bind(Component component, string function)
        {
            if (Method(component, function) is not { } best) return null;
            var call = new EventCall(component);
            ParameterInfo[] args = best.GetParameters();
            if (args.Length == 0) call.plain = best.CreateDelegate<Action>(component);
            else if (args[0].ParameterType == typeof(string)) call.withString = best.CreateDelegate<Action<string>>(component);
            else if (args[0].ParameterType == typeof(float)) call.withFloat = best.CreateDelegate<Action<float>>(component);
            else call.withInt = best.CreateDelegate<Action<int>>(component);
            return call;
        }

        /// <summary>
        /// Passes the one argument of the event that the chosen method takes and ignores the
        /// others; a null string arrives as an empty one.
        /// </summary>
        public void Invoke(StateEvent e)
        {
            if (plain is not null) plain();
            else if (withString is not null) withString(e.stringArgument ?? "");
            else if (withFloat is not null) withFloat(e.floatArgument);
            else withInt?.Invoke(e.intArgument);
        }
    }
}
