using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Covershot.Engine.Hosting;
using Covershot.Engine.Routines;

namespace Covershot.Engine.Objects;

/// <summary>A component that can be switched on and off and that receives the engine's callbacks.</summary>
/// <remarks>
/// Order: <see cref="Awake"/> when the object is first active in a scene, <see cref="OnEnable"/> each time the
/// component becomes active and enabled, <see cref="Start"/> once before its first step, then each frame
/// <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>, the routines and delayed calls, tweens and
/// animation, <see cref="LateUpdate"/>; <see cref="OnDisable"/> when it stops being active and enabled, and
/// <see cref="OnDestroy"/> at the end of the frame it was destroyed in. Only types that override a step method
/// are ever called for it: that is decided once per type.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool isEnabled = true;

    /// <summary>Whether the component takes part; a disabled component gets no steps but keeps its routines.</summary>
    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (IsDestroyed) return;
            if (value) EngineActivate();
            else if (IsActiveAndEnabled) Runtime.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled, on an object active in a scene, and its <see cref="OnEnable"/> has run.</summary>
    public bool IsActiveAndEnabled
    {
        get => Is(LifecycleState.ActiveAndEnabled);
        internal set => Mark(LifecycleState.ActiveAndEnabled, value);
    }

    /// <summary>Where the behaviour stands in its life, as one value.</summary>
    internal LifecycleState State { get; private set; }

    internal bool Awoken
    {
        get => Is(LifecycleState.Awoken);
        set => Mark(LifecycleState.Awoken, value);
    }

    internal bool Started
    {
        get => Is(LifecycleState.Started);
        set => Mark(LifecycleState.Started, value);
    }

    internal bool StartPending
    {
        get => Is(LifecycleState.StartPending);
        set => Mark(LifecycleState.StartPending, value);
    }

    internal bool InStepLists
    {
        get => Is(LifecycleState.Stepping);
        set => Mark(LifecycleState.Stepping, value);
    }

    internal bool InStepListStorage
    {
        get => Is(LifecycleState.HeldByStepLists);
        set => Mark(LifecycleState.HeldByStepLists, value);
    }

    internal StepMask StepKinds { get; }

    private bool Is(LifecycleState flag) => (State & flag) != 0;

    private void Mark(LifecycleState flag, bool on) => State = on ? State | flag : State & ~flag;

    protected Behaviour() => StepKinds = StepMaskOf(GetType());

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    // Physics callbacks, delivered after each physics step; the Collision object is reused, valid only during the call.
    protected virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected virtual void OnCollisionStay(Physics.Collision collision) { }
    protected virtual void OnCollisionExit(Physics.Collision collision) { }
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    protected virtual void OnTriggerStay(Physics.Collider other) { }
    protected virtual void OnTriggerExit(Physics.Collider other) { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeCollisionEnter(Physics.Collision collision) => OnCollisionEnter(collision);
    internal void InvokeCollisionStay(Physics.Collision collision) => OnCollisionStay(collision);
    internal void InvokeCollisionExit(Physics.Collision collision) => OnCollisionExit(collision);
    internal void InvokeTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(Physics.Collider other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    /// <remarks>A routine stops when its object becomes inactive or is destroyed, not when the component is disabled.</remarks>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Starts a routine that no one stops or waits for by its handle, as <see cref="StartRoutine"/> does
    /// otherwise; its bookkeeping is reused once it ends, so starting one allocates nothing beyond the enumerator.</summary>
    public void RunRoutine(IEnumerator routine) => Runtime.Routines.Run(this, routine);

    /// <summary>Makes bookkeeping ahead, shared by the scene's components, for <paramref name="count"/> routines started
    /// by <see cref="RunRoutine"/> and running at once: a burst of them then allocates nothing in play.</summary>
    public void ReserveRoutines(int count) => Runtime.Routines.Reserve(count);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(Action action, float delay) => Runtime.DelayedCalls.Schedule(this, action, delay, repeatInterval: 0f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> scaled seconds.</summary>
    public void InvokeRepeating(Action action, float delay, float interval)
    {
        if (!(interval > 0f)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeat interval must be above 0.");
        Runtime.DelayedCalls.Schedule(this, action, delay, interval);
    }

    /// <summary>Cancels this component's pending calls of <paramref name="action"/>, or all of them.</summary>
    public void CancelInvoke(Action? action = null)
    {
        if (GameObject.Scene is not null) Runtime.DelayedCalls.Cancel(this, action);
    }

    public bool IsInvoking(Action? action = null) => GameObject.Scene is not null && Runtime.DelayedCalls.IsScheduled(this, action);

    internal override void EngineActivate()
    {
        GameObject go = GameObject;
        if (IsDestroyed || go.Scene is null || !go.ActiveInHierarchy) return;
        EngineRuntime runtime = go.Scene.Runtime;
        if (!Awoken)
        {
            Awoken = true;
            runtime.CallAwake(this);
            // Awake may have switched the object or this component off.
            if (IsDestroyed || !go.ActiveInHierarchy) return;
        }
        if (isEnabled && !IsActiveAndEnabled) runtime.EnableBehaviour(this);
    }

    internal override void EngineDeactivate()
    {
        if (IsActiveAndEnabled) Runtime.DisableBehaviour(this);
        if (GameObject.Scene is not null) Runtime.StopTimedWork(this);
    }

    internal override void EngineDestroy()
    {
        if (IsActiveAndEnabled) Runtime.DisableBehaviour(this);
        if (GameObject.Scene is not null) Runtime.StopTimedWork(this);
        if (Awoken) Runtime.CallOnDestroy(this);
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        base.CopyFrom(source, cloner);
        isEnabled = ((Behaviour)source).isEnabled;
    }

    private static readonly ConcurrentDictionary<Type, StepMask> MaskCache = new();

    private static StepMask StepMaskOf(Type type) => MaskCache.GetOrAdd(type, static t =>
    {
        StepMask mask = StepMask.None;
        if (Overrides(t, nameof(FixedUpdate))) mask |= StepMask.Fixed;
        if (Overrides(t, nameof(Update))) mask |= StepMask.Update;
        if (Overrides(t, nameof(LateUpdate))) mask |= StepMask.Late;
        return mask;
    });

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
