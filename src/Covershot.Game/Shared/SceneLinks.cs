using Covershot.Engine.Objects;

namespace Covershot.Game.Shared;

/// <summary>Reports designer links left empty: a scene mistake, said once at start, after which the component skips them.</summary>
public static class SceneLinks
{
    /// <summary>Warns "path: Type.field is not set; effect." when <paramref name="link"/> is empty.</summary>
    public static void WarnIfMissing(this Component owner, object? link, string field, string effect)
    {
        if (link is null) owner.Runtime.Log.Warning($"{owner.GameObject.Path}: {owner.GetType().Name}.{field} is not set; {effect}.");
    }
}
