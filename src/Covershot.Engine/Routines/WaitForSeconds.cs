namespace Covershot.Engine.Routines;

/// <summary>Waits a number of scaled seconds; a time scale of 0 holds it.</summary>
/// <remarks>The wait is read when it is yielded, so one instance can be reused with a new <see cref="Seconds"/> each time.</remarks>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; set; } = seconds;
}
