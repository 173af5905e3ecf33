using Covershot.Engine.Objects;

namespace Covershot.Engine.Content;

/// <summary>Where reference paths start: a scene's root objects, a prefab's root, or nowhere (assets refer to no objects).</summary>
internal sealed class ReferenceScope
{
    public static readonly ReferenceScope Asset = new(null, null);

    private ReferenceScope(IReadOnlyList<GameObject>? roots, GameObject? root)
    {
        Roots = roots;
        Root = root;
    }

    /// <summary>The scene's roots, in order, while it is built.</summary>
    public IReadOnlyList<GameObject>? Roots { get; }

    /// <summary>The prefab instance's root: its paths are relative to it, "." is the root itself.</summary>
    public GameObject? Root { get; }

    public bool IsAsset => Roots is null && Root is null;

    public static ReferenceScope OfScene(IReadOnlyList<GameObject> roots) => new(roots, null);

    public static ReferenceScope OfPrefab(GameObject root) => new(null, root);
}
