namespace Covershot.Platform.Ads;

/// <summary>What an ad load asks for; the game sends an empty request.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = [];

    public Dictionary<string, string> Extras { get; } = [];
}
