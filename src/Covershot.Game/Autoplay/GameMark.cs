using Covershot.Game.Flow;

namespace Covershot.Game.Autoplay;

/// <summary>The level controller something was last done for, held weakly: a mark left on a finished scene must not keep that scene alive.</summary>
internal sealed class GameMark
{
    private readonly WeakReference<GameManager?> marked = new(null);

    public bool Is(GameManager game) => marked.TryGetTarget(out GameManager? target) && target == game;

    public void Set(GameManager game) => marked.SetTarget(game);
}
