using Covershot.Engine.Objects;
using Covershot.Game.Flow;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>Holds the game's level records the way the scene controller does.</summary>
public sealed class FixtureLevelTable : Behaviour
{
    public LevelDescription[] Levels = [];
}
