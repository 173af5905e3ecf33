using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>A first-person weapon of the player's rig.</summary>
public sealed class FPS_Weapon : Behaviour
{
}
