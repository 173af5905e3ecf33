namespace Covershot.Engine.Content;

/// <summary>A named asset entry: its class (null when unknown) and the fields it sets.</summary>
internal sealed record AssetDefinition(string Name, string File, string Path, Type? Type, IReadOnlyList<FieldValue> Fields);
