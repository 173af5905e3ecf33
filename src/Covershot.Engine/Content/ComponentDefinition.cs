namespace Covershot.Engine.Content;

/// <summary>A component as written: its class (null when unknown) and the fields it sets, in file order.</summary>
internal sealed record ComponentDefinition(Type? Type, IReadOnlyList<FieldValue> Fields, string Path);
