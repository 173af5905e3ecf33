namespace Covershot.Engine.Content;

/// <summary>A component or record that names operations to call (a button's calls, an animator's events), so that a
/// misspelt name is found when the content is built rather than when somebody presses the button.</summary>
/// <remarks>
/// Called once every object and field of the build is set, so the objects it names are there. A record is checked
/// only when all of its own fields could be read: a broken reference in it is already a line of its own.
/// </remarks>
internal interface IBindingCheck
{
    /// <summary>Adds one problem of <paramref name="file"/> per name that does not resolve, at a path under <paramref name="path"/>.</summary>
    void CheckBindings(ContentReport report, string file, string path);
}
