namespace Covershot.Engine.Content;

/// <summary>A prefab file: one object tree, named after the file.</summary>
internal sealed record PrefabDefinition(string Name, string File, ObjectDefinition Root);
