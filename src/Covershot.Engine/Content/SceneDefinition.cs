namespace Covershot.Engine.Content;

/// <summary>A scene file: its root objects in file order.</summary>
internal sealed record SceneDefinition(string Name, string File, IReadOnlyList<ObjectDefinition> Objects);
