namespace Covershot.Game.Autoplay;

/// <summary>Where the automatic player is in the fight at a stop.</summary>
public enum FightState
{
    /// <summary>No stop to fight at: running to the next one, reloading, or no player yet.</summary>
    Moving,

    /// <summary>Up and firing; the weapon works by itself.</summary>
    Standing,

    /// <summary>Up with the finger down: a shot is on its way and the player goes down behind cover.</summary>
    Ducking,

    /// <summary>Down without aim yet; left down too long (a reload that ended early), the player taps to rise.</summary>
    Sinking,

    /// <summary>Tapped to rise from <see cref="Sinking"/>; the tap lifts next frame.</summary>
    Rising,

    /// <summary>Down with aim: the finger drags the crosshair to the nearest enemy.</summary>
    Aiming,

    /// <summary>Aiming while an enemy shot is close and coming closer: the finger stays down until it has passed.</summary>
    WaitingForShots,

    /// <summary>Finger lifted: the player rises and the weapon fires.</summary>
    Released,
}
