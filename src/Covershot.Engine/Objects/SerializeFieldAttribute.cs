namespace Covershot.Engine.Objects;

/// <summary>Marks a non-public field of a component as data: copied by <c>Instantiate</c> and set by scene data.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
