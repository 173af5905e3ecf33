namespace Covershot.Platform.Ads;

/// <summary>The ads on screen as the desktop's ad card sees them: whether one shows, how long it plays, and the user's close.</summary>
/// <remarks>A real service draws its ads and their close button itself; only the desktop stand-in offers this.</remarks>
public interface IAdScreen
{
    /// <summary>True while an ad is shown.</summary>
    bool IsAdOnScreen { get; }

    /// <summary>Seconds an ad stays on screen before it closes by itself.</summary>
    double ShowSeconds { get; }

    /// <summary>The user closes every ad on screen before its end: a rewarded one pays nothing.</summary>
    void CloseShowingAds();
}
