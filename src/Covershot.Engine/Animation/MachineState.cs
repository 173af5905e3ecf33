namespace Covershot.Engine.Animation;

/// <summary>A state of a state machine: its length, its speed, its pose over time and its events.</summary>
[Serializable]
public sealed class MachineState
{
    public string name = "";

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length = 1f;

    public float speed = 1f;

    /// <summary>A float parameter multiplying <see cref="speed"/>; empty: none.</summary>
    public string speedParameter = "";

    /// <summary>A looping state starts its pose again after each pass; otherwise it holds its last pose.</summary>
    public bool loop;

    /// <summary>Key and event times are seconds instead of fractions of the state.</summary>
    public bool timesInSeconds;

    public List<PoseTrack> tracks = [];

    public List<StateEvent> events = [];
}
