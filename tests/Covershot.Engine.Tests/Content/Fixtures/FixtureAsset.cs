using Covershot.Engine.Content;

namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A plain asset class, as generated meshes and clips are.</summary>
public sealed class FixtureAsset : IContentCheck
{
    public string name = "";
    public string id = "";
    public float pitch;
    public FixtureAsset? next;

    public string? Validate() => pitch < 0f ? $"pitch must be 0 or more, not {pitch}" : null;
}
