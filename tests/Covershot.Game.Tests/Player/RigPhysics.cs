namespace Covershot.Game.Tests.Player;

/// <summary>The physical body of a test rig: none, or a capsule with a rigidbody whose rotation is frozen.</summary>
internal enum RigPhysics
{
    None = 0,

    /// <summary>A body under gravity that stands on the floor.</summary>
    Falling = 1,

    /// <summary>A kinematic body, moved by the rig alone, as the player prefab has it.</summary>
    Kinematic = 2,
}
