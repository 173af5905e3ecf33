using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Animation;

/// <summary>Runs a <see cref="StateMachineAsset"/> on its object: parameters, states, transitions, events and
/// procedural poses of named child nodes.</summary>
/// <remarks>
/// It steps in the animation stage of each frame, after the tweens, in scaled time unless
/// <see cref="unscaledTime"/> is set. A state asked for with <see cref="Play(string)"/> starts at that step, and
/// <see cref="GetCurrentState"/> reports what the last step left, so a state played during one step is current
/// from the next. Poses are offsets from each node's rest pose, taken when the animator binds its asset; a
/// disabled animator writes nothing, so its pose stays where it was. Problems with the asset or with a name
/// asked for are logged once each, naming the object, and skipped.
/// </remarks>
public sealed partial class StateAnimator : Behaviour
{
    public StateMachineAsset? controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    /// <summary>Runs in real time, whatever the time scale.</summary>
    public bool unscaledTime;

    internal bool Registered;
    internal bool InSystemList;

    private AnimationSystem? system;

    private int current = -1;
    private float time;
    private float processed;
    private int previous = -1;
    private float previousTime;
    private float blendElapsed;
    private float blendDuration;
    private int pendingState = -1;
    private float pendingTime;
    private StateInfo reported;
    private bool reportedInTransition;

    protected override void OnEnable()
    {
        system ??= Runtime.Animation;
        system.Add(this);
        EnsureBound();
    }

    protected override void OnDisable() => system?.Remove(this);

    public void SetBool(string name, bool value) => Set(name, ParameterKind.Bool, value ? 1f : 0f);

    public void SetFloat(string name, float value) => Set(name, ParameterKind.Float, value);

    public void SetInteger(string name, int value) => Set(name, ParameterKind.Int, value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, ParameterKind.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, ParameterKind.Trigger, 0f);

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(name, ParameterKind.Bool) != 0f;

    public float GetFloat(string name) => Get(name, ParameterKind.Float);

    public int GetInteger(string name) => (int)Get(name, ParameterKind.Int);

    /// <summary>Plays <paramref name="stateName"/> from its beginning at the next animation step.</summary>
    public void Play(string stateName) => Play(stateName, 0, 0f);

    public void Play(string stateName, int layer, float normalizedTime)
    {
        RequireLayer(layer);
        int state = StateIndex(stateName);
        if (state < 0) return;
        pendingState = state;
        pendingTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
    }

    /// <summary>The state of the given layer (only layer 0 exists) as of the last animation step.</summary>
    public StateInfo GetCurrentState(int layer)
    {
        RequireLayer(layer);
        EnsureBound();
        return reported;
    }

    /// <summary>Whether the pose was still blending out of the previous state at the last step.</summary>
    public bool IsInTransition(int layer)
    {
        RequireLayer(layer);
        return reportedInTransition;
    }

    private static void RequireLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "State machines have one layer, layer 0.");
    }

    internal void Step()
    {
        if (!EnsureBound() || states.Length == 0) return;
        float dt = unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (pendingState >= 0)
        {
            int state = pendingState;
            pendingState = -1;
            Enter(state, pendingTime, 0f);
        }
        else
        {
            Advance(dt);
        }
        // An event may have switched the animator or its object off: then it leaves the pose alone.
        if (!IsActiveAndEnabled || IsDestroyed) return;
        ApplyPose();
        Publish();
    }

    private float RateOf(CompiledState s) =>
        speed * s.Speed * (s.SpeedParameter >= 0 ? values[s.SpeedParameter] : 1f) / s.Length;

    private void Advance(float dt)
    {
        CompiledState s = states[current];
        time = MathF.Max(0f, time + (dt * RateOf(s)));
        FireEvents(s, time);
        if (previous >= 0)
        {
            previousTime = MathF.Max(0f, previousTime + (dt * RateOf(states[previous])));
            blendElapsed += dt;
            if (blendElapsed >= blendDuration) previous = -1;
        }
        if (pendingState < 0 && IsActiveAndEnabled) TryTransition(s);
    }

    private void TryTransition(CompiledState s)
    {
        for (int i = 0; i < anyStateTransitions.Length; i++)
        {
            CompiledTransition t = anyStateTransitions[i];
            if (t.To == current && !t.ToSelf) continue;
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
        for (int i = 0; i < s.Transitions.Length; i++)
        {
            CompiledTransition t = s.Transitions[i];
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
    }

    private bool Holds(CompiledTransition t)
    {
        if (t.HasExitTime && time < t.ExitTime) return false;
        for (int i = 0; i < t.Conditions.Length; i++)
        {
            CompiledCondition c = t.Conditions[i];
            float v = values[c.Parameter];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Take(CompiledTransition t)
    {
        for (int i = 0; i < t.Conditions.Length; i++)
        {
            int p = t.Conditions[i].Parameter;
            if (kinds[p] == ParameterKind.Trigger) values[p] = 0f;
        }
        Enter(t.To, 0f, t.Blend);
    }

    private void Enter(int state, float normalizedStart, float blend)
    {
        if (blend > 0f && current >= 0)
        {
            previous = current;
            previousTime = time;
            blendElapsed = 0f;
            blendDuration = blend;
        }
        else
        {
            previous = -1;
        }
        current = state;
        time = normalizedStart;
        // Events at the very start of the state belong to this pass.
        processed = normalizedStart > 0f ? normalizedStart - 1e-6f : -1f;
        FireEvents(states[state], time);
    }

    // Each event fires once per pass of its state, also when a long frame covers several passes.
    private const int MaxPassesPerStep = 8;

    private void FireEvents(CompiledState s, float to)
    {
        float from = processed;
        processed = to;
        if (s.Events.Length == 0 || to <= from) return;
        if (!s.Loop)
        {
            FireRange(s, from, MathF.Min(to, 1f));
            return;
        }
        int first = from < 0f ? 0 : (int)MathF.Floor(from);
        int last = (int)MathF.Floor(to);
        if (last - first > MaxPassesPerStep) first = last - MaxPassesPerStep;
        for (int pass = first; pass <= last; pass++) FireRange(s, from - pass, MathF.Min(to - pass, 1f));
    }

    private void FireRange(CompiledState s, float after, float upTo)
    {
        for (int i = 0; i < s.Events.Length; i++)
        {
            CompiledEvent e = s.Events[i];
            if (e.Time > after && e.Time <= upTo && !IsDestroyed) Invoke(e);
        }
    }

    private void ApplyPose()
    {
        if (nodes.Length == 0) return;
        Sample(states[current], time, currentPositions, currentRotations);
        if (previous >= 0)
        {
            Sample(states[previous], previousTime, previousPositions, previousRotations);
            float w = Mathf.Clamp01(blendElapsed / blendDuration);
            for (int i = 0; i < nodes.Length; i++)
            {
                currentPositions[i] = Vector3.Lerp(previousPositions[i], currentPositions[i], w);
                currentRotations[i] = Vector3.Lerp(previousRotations[i], currentRotations[i], w);
            }
        }
        for (int i = 0; i < nodes.Length; i++)
        {
            ref NodeBinding n = ref nodes[i];
            if (n.Transform.IsDestroyed) continue;
            n.Transform.LocalPosition = n.RestPosition + currentPositions[i];
            n.Transform.LocalRotation = n.RestRotation * Rotations.FromEuler(currentRotations[i]);
        }
    }

    private static void Sample(CompiledState s, float normalized, Vector3[] positions, Vector3[] rotations)
    {
        Array.Clear(positions);
        Array.Clear(rotations);
        float local = s.Loop ? normalized - MathF.Floor(normalized) : Mathf.Clamp01(normalized);
        for (int i = 0; i < s.Tracks.Length; i++)
        {
            CompiledTrack track = s.Tracks[i];
            float[] times = track.Times;
            int last = times.Length - 1;
            if (local <= times[0])
            {
                positions[track.Node] = track.Positions[0];
                rotations[track.Node] = track.Rotations[0];
                continue;
            }
            if (local >= times[last])
            {
                positions[track.Node] = track.Positions[last];
                rotations[track.Node] = track.Rotations[last];
                continue;
            }
            int k = 0;
            while (times[k + 1] < local) k++;
            float span = times[k + 1] - times[k];
            float w = span > 0f ? (local - times[k]) / span : 1f;
            positions[track.Node] = Vector3.Lerp(track.Positions[k], track.Positions[k + 1], w);
            rotations[track.Node] = Vector3.Lerp(track.Rotations[k], track.Rotations[k + 1], w);
        }
    }

    private void Publish()
    {
        CompiledState s = states[current];
        reported = new StateInfo(s.Name, time, s.Length, s.Loop);
        reportedInTransition = previous >= 0;
    }
}
