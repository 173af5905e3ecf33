namespace Covershot.Engine.Objects;

/// <summary>The parts of a behaviour's life that have happened or hold now.</summary>
[Flags]
internal enum LifecycleState : byte
{
    None = 0,

    /// <summary>Awake has run (once, when the object was first active in a scene).</summary>
    Awoken = 1,

    /// <summary>Enabled on an active object, and OnEnable has run.</summary>
    ActiveAndEnabled = 2,

    /// <summary>Waiting in the runtime's list of Starts to run.</summary>
    StartPending = 4,

    /// <summary>Start has run.</summary>
    Started = 8,

    /// <summary>Takes its per-frame steps.</summary>
    Stepping = 16,

    /// <summary>Still held by the step lists, which drop stopped behaviours lazily.</summary>
    HeldByStepLists = 32,
}
