using Covershot.Engine.Objects;
using Covershot.Game.Flow;

namespace Covershot.Game.Player;

/// <summary>A first-person weapon of the player's rig.</summary>
public sealed class FPS_Weapon : Behaviour
{
    /// <summary>Called by the take-out animation once the weapon is up: the start button may show.</summary>
    public void playerReady() => GameManager.instance?.ShowStartButton();
}
