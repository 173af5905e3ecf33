/*
 * Maps scene names to builder delegates; preparing a scene only looks up and wraps its delegate,
 * so no objects are made until SceneManager calls Build during activation.
 */
using Covershot.Engine.Objects;

namespace Covershot.Engine.Scenes;

/// <summary>Scenes built by code, registered by name.</summary>
public sealed class SceneRegistry : ISceneSource
{
    private readonly Dictionary<string, Func<Scene, IReadOnlyList<GameObject>>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers a builder that returns the scene's detached roots in order.</summary>
    public SceneRegistry Register(string name, Func<Scene, IReadOnlyList<GameObject>> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Registering a name again replaces its earlier builder; names match ordinally, so "Menu"
        // and "menu" are two scenes.
        builders[name] = build ?? throw new ArgumentNullException(nameof(build));
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public PreparedScene Prepare(string name, IProgress<float>? progress)
    {
        if (!builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        // The lookup is all the preparation there is, so a waiting SceneLoadOperation goes
        // straight to 0.9 * 1 = 0.9.
        progress?.Report(1f);
        return new Prepared(build);
    }

    private sealed class Prepared(Func<Scene, IReadOnlyList<GameObject>> build) : PreparedScene
    {
        public override IReadOnlyList<GameObject> Build(Scene scene) => build(scene);
    }
}
