namespace Covershot.Engine.Routines;

/// <summary>Waits until the condition is true; it is tested once per frame, from the next frame on.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
