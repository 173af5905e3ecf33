namespace Covershot.Engine.Animation;

/// <summary>A call, at one time of a state, of a public method of the animated object's components.</summary>
/// <remarks>
/// Every component of the object with a public void method of that name is called, enabled or not; the method
/// takes no argument, or one string, float or int, passed from the matching field. An event fires once per pass
/// of its state, when the state's time reaches it. Content whose event names a function that no component of the
/// animator's object has is reported when it is built.
/// </remarks>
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
