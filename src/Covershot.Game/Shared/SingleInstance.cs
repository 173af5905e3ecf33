using Covershot.Engine.Objects;

namespace Covershot.Game.Shared;

/// <summary>The rule of the game's one-per-game components kept in a static field: the first live one holds the field,
/// a later copy destroys its own object.</summary>
public static class SingleInstance
{
    /// <returns>True when <paramref name="self"/> now holds <paramref name="slot"/>; false when another live instance does
    /// and <paramref name="self"/>'s object is on its way out.</returns>
    public static bool Claim<T>(ref T? slot, T self) where T : Behaviour
    {
        if (slot is not null && !slot.IsDestroyed && slot != self)
        {
            self.Runtime.Destroy(self.GameObject);
            return false;
        }
        slot = self;
        return true;
    }
}
