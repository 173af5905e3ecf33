namespace Covershot.Engine.Animation;

/// <summary>The type of a state machine parameter.</summary>
public enum ParameterKind
{
    Bool,
    Float,
    Int,

    /// <summary>A bool that the first transition using it switches off again.</summary>
    Trigger,
}
