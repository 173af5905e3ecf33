using Covershot.Engine.Objects;

namespace Covershot.Game.Services;

/// <summary>The game's sounds and vibrations.</summary>
public sealed class AudioHandler : Behaviour
{
}
