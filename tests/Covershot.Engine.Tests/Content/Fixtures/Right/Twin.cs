using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Content.Fixtures.Right;

/// <summary>Shares its short name with a class of another namespace.</summary>
public sealed class Twin : Component;
