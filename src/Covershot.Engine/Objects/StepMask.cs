namespace Covershot.Engine.Objects;

/// <summary>The per-frame steps a behaviour type overrides.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Fixed = 1,
    Update = 2,
    Late = 4,
}
