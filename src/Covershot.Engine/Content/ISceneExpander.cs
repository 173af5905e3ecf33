namespace Covershot.Engine.Content;

/// <summary>Builds scene objects from designer files of a format of the game's own, named by a key of the scene file.</summary>
/// <remarks>
/// Found in the assemblies a <see cref="ContentTypes"/> is made with: every public class that implements this and has
/// a public parameterless constructor. <see cref="Expand"/> runs after the scene's parts and objects are in place,
/// so what it adds may point at them and they at it.
/// </remarks>
public interface ISceneExpander
{
    /// <summary>The scene file's key this reads, for example "levels".</summary>
    string Key { get; }

    /// <summary>The content folder whose files (subfolders included) it reads, for example "levels".</summary>
    string Folder { get; }

    void Expand(SceneExpansion scene);
}
