namespace Covershot.Engine.Content;

/// <summary>A scene file: its root objects in file order, and how many objects each group of alternatives has.</summary>
internal sealed record SceneDefinition(string Name, string File, IReadOnlyList<ObjectDefinition> Objects)
{
    public IReadOnlyDictionary<string, int> Alternatives { get; init; } = new Dictionary<string, int>();
}
