namespace Covershot.Game.Services;

/// <summary>The two advertisement formats the game shows.</summary>
public enum AdType
{
    iAd = 0,
    rAd = 1,
}
