namespace Covershot.Engine.Scenes;

/// <summary>Knows how to make scenes by name: code that builds them, or designer data.</summary>
public interface ISceneSource
{
    bool Contains(string name);

    /// <summary>Reads and checks what the scene needs. May run on a worker thread; reports 0..1.</summary>
    PreparedScene Prepare(string name, IProgress<float>? progress);
}
