using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

/// <summary>A bystander of a stop; a smart one waits for the player's arrival before it starts.</summary>
public sealed class IdleNpcHandler : Behaviour
{
    public bool smartTrigger;

    /// <summary>Starts the bystander's behaviour.</summary>
    public void changeBehaviour() { }
}
