namespace Covershot.Engine.Content;

/// <summary>Fields a prefab instance sets on a component of the prefab: the child path ("." the root) and the component's class.</summary>
internal sealed record OverrideDefinition(string ChildPath, string ComponentName, Type? Type, IReadOnlyList<FieldValue> Fields, string Path);
