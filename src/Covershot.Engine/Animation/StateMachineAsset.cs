namespace Covershot.Engine.Animation;

/// <summary>A state machine's design: parameters, states and transitions. Shared by every object that uses it.</summary>
/// <remarks>Designer data; a <see cref="StateAnimator"/> reads it when it binds and keeps its own running state.</remarks>
public sealed class StateMachineAsset
{
    public string name = "";

    public List<MachineParameter> parameters = [];

    public List<MachineState> states = [];

    public List<StateTransition> transitions = [];

    /// <summary>The state played at start; empty: the first state.</summary>
    public string entryState = "";
}
