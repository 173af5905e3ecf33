using Covershot.Engine.Routines;

namespace Covershot.Engine.Scenes;

/// <summary>A scene load in progress; routines can yield it to wait for the new scene.</summary>
/// <remarks>
/// <see cref="Progress"/> follows the preparation up to 0.9, stays there while <see cref="AllowSceneActivation"/>
/// is false, and is 1 once the scene is active, which happens at the end of a frame.
/// </remarks>
public sealed class SceneLoadOperation : IAwaitable
{
    private float preparedFraction;

    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0.9f * Volatile.Read(ref preparedFraction);

    /// <summary>Set when the scene could not be prepared; the old scene then stays.</summary>
    public Exception? Error { get; internal set; }

    internal Task<PreparedScene>? Preparing { get; set; }

    internal PreparedScene? Prepared { get; set; }

    internal void ReportPrepared(float fraction) => Volatile.Write(ref preparedFraction, Math.Clamp(fraction, 0f, 1f));

    internal void Complete() => IsDone = true;
}
