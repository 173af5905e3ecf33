using Covershot.Engine.Objects;

namespace Covershot.Engine.Scenes;

/// <summary>A scene ready to be built: on the main thread, it makes the scene's detached root objects.</summary>
public abstract class PreparedScene
{
    /// <summary>Makes the scene's roots, in order; the engine then brings them to life in that order.</summary>
    public abstract IReadOnlyList<GameObject> Build(Scene scene);
}
