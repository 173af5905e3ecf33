using Covershot.Engine.Objects;

namespace Covershot.Game.Services;

/// <summary>The game's sounds and vibrations.</summary>
public sealed class AudioHandler : Behaviour
{
    public bool hapticOption = true;

    public void ShootSound() { }

    public void playWinSound() { }

    public void playUpgradeSound() { }

    public void playFailSound() { }
}
