using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>The player's first-person body: aim rotation from drags, forward travel, ground and wall probes.</summary>
public sealed class FPS_Controller : Behaviour
{
    /// <summary>Forward axis value, -1..1.</summary>
    public float move;

    public bool run;
}
