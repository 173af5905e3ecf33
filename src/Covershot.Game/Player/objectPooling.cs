using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>The shared pools of player bullets, enemy bullets and death particles.</summary>
public sealed class objectPooling : Behaviour
{
    /// <summary>Fills the player's pool with bullets of the chosen type ("CurrentBullet").</summary>
    public void populatePlayerBullets() { }
}
