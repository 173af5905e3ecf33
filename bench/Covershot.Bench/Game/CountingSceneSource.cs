using Covershot.Engine.Scenes;

namespace Covershot.Bench.Game;

/// <summary>A scene source that counts the loads it prepares, so that the frames of a load can be told apart.</summary>
internal sealed class CountingSceneSource(ISceneSource inner) : ISceneSource
{
    public int Prepared { get; private set; }

    public bool Contains(string name) => inner.Contains(name);

    public PreparedScene Prepare(string name, IProgress<float>? progress)
    {
        Prepared++;
        return inner.Prepare(name, progress);
    }
}
