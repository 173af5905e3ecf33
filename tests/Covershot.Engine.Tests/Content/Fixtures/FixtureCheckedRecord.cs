using Covershot.Engine.Content;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A record that checks its own values, as a level record checks its reward.</summary>
[Serializable]
public sealed class FixtureCheckedRecord : IContentCheck
{
    public int amount;

    public string? Validate() => amount < 0 ? $"amount must be 0 or more, not {amount}" : null;
}
