namespace Covershot.Engine.Animation;

/// <summary>A call, at one time of a state, of a public method of the animated object's components.</summary>
/// <remarks>The method takes no argument, or one string, float or int, which is passed from the matching field.</remarks>
[Serializable]
public sealed class StateEvent
{
    /// <summary>Normalized (0..1 of the state) unless the state keys in seconds.</summary>
    public float time;

    public string function = "";
    public string stringArgument = "";
    public float floatArgument;
    public int intArgument;
}
