using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A component holding self-checking records, alone and in a list.</summary>
public sealed class FixtureHolder : Behaviour
{
    public FixtureCheckedRecord one = new();
    public FixtureCheckedRecord[] many = [];
}
