namespace Covershot.Game.Enemies;

/// <summary>What a bystander does; also its index into the bystander's variant counts and parameter names.</summary>
public enum IdleBehaviour
{
    Idle = 0,
    Sitting = 1,
    Running = 2,
    Sneaking = 3,
}
