namespace Covershot.Engine.Tests.Content.Fixtures;

/// <summary>A plain asset class, as generated meshes and clips are.</summary>
public sealed class FixtureAsset
{
    public string id = "";
    public float pitch;
    public FixtureAsset? next;
}
