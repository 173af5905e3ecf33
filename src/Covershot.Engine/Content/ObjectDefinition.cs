using System.Numerics;

namespace Covershot.Engine.Content;

/// <summary>An object as written in a scene or prefab file; a prefab instance names its prefab and what it overrides.</summary>
internal sealed class ObjectDefinition
{
    public required string File { get; init; }

    /// <summary>The object's place in its file, for problem lines (names joined by '/').</summary>
    public required string Path { get; init; }

    public string? Name { get; set; }
    public string? Tag { get; set; }
    public int? Layer { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Vector3? Rotation { get; set; }
    public Vector3? Scale { get; set; }
    public string? Prefab { get; set; }

    /// <summary>The group of alternatives the object is one of, and its place in it; see <see cref="SceneExpansion.AddAlternative"/>.</summary>
    public string? Alternative { get; set; }
    public int AlternativeIndex { get; set; }

    public List<ComponentDefinition> Components { get; } = [];
    public List<ObjectDefinition> Children { get; } = [];
    public List<OverrideDefinition> Overrides { get; } = [];
}
