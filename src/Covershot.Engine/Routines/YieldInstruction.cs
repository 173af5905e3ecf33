namespace Covershot.Engine.Routines;

/// <summary>Something a routine can yield to wait on. A yielded null waits one frame.</summary>
/// <remarks>Waits hold no per-use state, so one instance can be yielded again and again, by any routine.</remarks>
public abstract class YieldInstruction;
