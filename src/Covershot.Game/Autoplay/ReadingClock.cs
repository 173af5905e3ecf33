using Covershot.Engine.Timing;

namespace Covershot.Game.Autoplay;

/// <summary>How long the automatic player has been reading what came up: it answers a screen only once it has been on
/// it for <see cref="ReadSeconds"/>, as a person would.</summary>
/// <remarks>One clock for every screen: a person reads one thing at a time. It runs on real time, because outcome
/// screens and hints come up while the game is slowed or frozen.</remarks>
public sealed class ReadingClock(GameTime time)
{
    /// <summary>Seconds an outcome screen, an offer or a hint stays up before the player answers it.</summary>
    public const float ReadSeconds = 1f;

    private bool reading;
    private float since;

    /// <summary>Starts reading on the first call; true once <see cref="ReadSeconds"/> have passed since, and the next
    /// call starts afresh.</summary>
    public bool Done()
    {
        float now = time.RealtimeSinceStartup;
        if (!reading)
        {
            reading = true;
            since = now;
        }
        if (now - since < ReadSeconds) return false;
        reading = false;
        return true;
    }

    /// <summary>Nothing is up to read: the next screen is read from the start.</summary>
    public void Forget() => reading = false;
}
