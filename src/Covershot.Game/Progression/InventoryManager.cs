using Covershot.Engine.Objects;

namespace Covershot.Game.Progression;

/// <summary>The weapon and bullet selection screens and the unlock cadence.</summary>
public sealed class InventoryManager : Behaviour
{
}
