using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>The player's first-person body: aim rotation from drags, forward travel, ground and wall probes.</summary>
public sealed class FPS_Controller : Behaviour
{
    /// <summary>Forward drive: 1 while travelling, 0 otherwise.</summary>
    public float move;

    /// <summary>Running speed; the weapon reads it as "running".</summary>
    public bool run;

    /// <summary>Touch drags turn the body.</summary>
    public bool canAim;

    /// <summary>The weapon may fire.</summary>
    public bool canShoot;

    /// <summary>The current weapon's camera node, where the aim ray starts.</summary>
    public Transform? gunCamera;

    public void moveStraight()
    {
        move = 1f;
        run = true;
    }

    public void stopMovement()
    {
        move = 0f;
        run = false;
    }
}
