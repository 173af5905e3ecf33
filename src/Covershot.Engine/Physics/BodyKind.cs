namespace Covershot.Engine.Physics;

/// <summary>How the engine runs a body.</summary>
internal enum BodyKind
{
    Dynamic,
    Kinematic,

    /// <summary>Moved by the engine with sweeps; a kinematic body in the simulation so that others and queries see it.</summary>
    Swept,
}
