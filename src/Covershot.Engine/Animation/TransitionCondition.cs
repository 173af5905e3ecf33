namespace Covershot.Engine.Animation;

/// <summary>One test of a parameter; a transition needs all of its conditions to hold.</summary>
[Serializable]
public sealed class TransitionCondition
{
    public string parameter = "";
    public ConditionMode mode = ConditionMode.If;
    public float threshold;
}
