using Covershot.Engine.Content;
using Covershot.Engine.Objects;

namespace Covershot.Game.Shared;

/// <summary>Designer links left empty: a scene mistake, said once at start, after which the component skips them; the
/// links play cannot do without are refused by the content check instead.</summary>
public static class SceneLinks
{
    /// <summary>Warns "path: Type.field is not set; effect." when <paramref name="link"/> is empty.</summary>
    public static void WarnIfMissing(this Component owner, object? link, string field, string effect)
    {
        if (link is null) owner.Runtime.Log.Warning($"{owner.GameObject.Path}: {owner.GetType().Name}.{field} is not set; {effect}.");
    }

    /// <summary>Adds "file: path.field: not set; effect" when <paramref name="link"/> is empty.</summary>
    /// <returns>True when the link is set.</returns>
    public static bool ReportIfMissing(ContentReport report, string file, string path, object? link, string field, string effect)
    {
        if (link is not null) return true;
        report.Add(file, path + "." + field, "not set; " + effect);
        return false;
    }
}
