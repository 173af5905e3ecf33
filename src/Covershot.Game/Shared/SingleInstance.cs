using Covershot.Engine.Objects;

namespace Covershot.Game.Shared;

/// <summary>The lifetime of the game's components kept in a static field: a component claims its slot in Awake and
/// releases it in OnDestroy, so the slot lives exactly as long as its holder.</summary>
/// <remarks>
/// The engine destroys every object of both its scenes when it ends, and an awoken component always gets its
/// OnDestroy, so an ended engine leaves every slot empty and the next one (tests run many) starts clean.
/// </remarks>
public static class SingleInstance
{
    /// <returns>True when <paramref name="self"/> now holds <paramref name="slot"/>; false when another instance keeps it
    /// (and, under <see cref="SecondInstance.DestroysItself"/>, <paramref name="self"/>'s object is on its way out).</returns>
    public static bool Claim<T>(ref T? slot, T self, SecondInstance rule = SecondInstance.DestroysItself) where T : Behaviour
    {
        if (slot is not null && slot != self && rule != SecondInstance.TakesOver)
        {
            if (rule == SecondInstance.DestroysItself) self.Runtime.Destroy(self.GameObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Empties <paramref name="slot"/> when <paramref name="self"/> holds it; a copy that never held it leaves it alone.</summary>
    /// <returns>True when the slot was emptied.</returns>
    public static bool Release<T>(ref T? slot, T self) where T : Behaviour
    {
        if (slot != self) return false;
        slot = null;
        return true;
    }
}
