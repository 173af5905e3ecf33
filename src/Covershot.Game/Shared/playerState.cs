namespace Covershot.Game.Shared;

/// <summary>The state requested of a player rig.</summary>
public enum playerState
{
    Running = 0,
    Crouch = 1,
    Shooting = 2,
    Reloading = 3,
}
