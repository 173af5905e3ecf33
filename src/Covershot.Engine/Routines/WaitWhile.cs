namespace Covershot.Engine.Routines;

/// <summary>Waits while the condition is true; it is tested once per frame, from the next frame on.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition ?? throw new ArgumentNullException(nameof(condition));
}
