namespace Covershot.Engine.Animation;

/// <summary>A move from one state (or from any state) to another when its conditions hold.</summary>
/// <remarks>
/// Transitions are tested once per step after the state's time has advanced: those from any state first, then
/// those of the current state, each list in order; the first that holds is taken and consumes its triggers.
/// </remarks>
[Serializable]
public sealed class StateTransition
{
    /// <summary>The state it leaves; ignored when <see cref="fromAnyState"/> is set.</summary>
    public string from = "";

    public bool fromAnyState;

    public string to = "";

    public List<TransitionCondition> conditions = [];

    /// <summary>Also wait until the state's normalized time reaches <see cref="exitTime"/> (1: its end).</summary>
    public bool hasExitTime;

    public float exitTime = 1f;

    /// <summary>Seconds over which the pose blends from the old state into the new one; 0 cuts at once.</summary>
    public float blendDuration;

    /// <summary>An any-state transition may restart the state it leads to.</summary>
    public bool canTransitionToSelf;
}
