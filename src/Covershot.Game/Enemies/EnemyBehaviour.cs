namespace Covershot.Game.Enemies;

/// <summary>The routine an enemy runs once it has turned to the player.</summary>
public enum EnemyBehaviour
{
    Idle = 0,
    Crouch = 1,
    WallCover = 2,
    Running = 3,
}
