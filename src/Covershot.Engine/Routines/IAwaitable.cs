namespace Covershot.Engine.Routines;

/// <summary>An operation a routine can yield to wait for: another routine, a scene load.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
