namespace Covershot.Engine.Animation;

/// <summary>A named parameter of a state machine and its value at start.</summary>
[Serializable]
public sealed class MachineParameter
{
    public string name = "";
    public ParameterKind kind = ParameterKind.Bool;
    public bool defaultBool;
    public float defaultFloat;
    public int defaultInt;
}
