using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Shared;
using Covershot.Platform.Ads;

namespace Covershot.Game.Services;

/// <summary>What the desktop shows while an advertisement plays: a full-screen card with the time left and a close button.</summary>
/// <remarks>The game is frozen meanwhile (time scale 0), so the countdown runs on real time. Closing early pays no reward.</remarks>
public sealed class AdOverlay : Behaviour
{
    public GameObject? adScreen;
    public Text? countdown;

    // The countdown says each second of an ad: its texts are made as the scene starts.
    private static readonly NumberedTexts Countdowns = NumberedTexts.Between("The game continues in ");

    private IAdScreen? ads;
    private float shownAt = -1f;
    private int shownSeconds = -1;

    protected override void Start()
    {
        ads = Runtime.Services.Get<IAdScreen>();
        adScreen?.SetActive(false);
        if (ads is not null)
            for (int left = 0; left <= Math.Min(Math.Ceiling(ads.ShowSeconds), 255); left++) Countdowns.Of(left);
    }

    protected override void Update()
    {
        bool onScreen = ads is { IsAdOnScreen: true };
        if (adScreen is not null && adScreen.ActiveSelf != onScreen) adScreen.SetActive(onScreen);
        if (!onScreen)
        {
            shownAt = -1f;
            return;
        }
        float now = Time.RealtimeSinceStartup;
        if (shownAt < 0f) shownAt = now;
        int left = Math.Max(0, (int)MathF.Ceiling((float)ads!.ShowSeconds - (now - shownAt)));
        if (left == shownSeconds || countdown is null) return;
        shownSeconds = left;
        countdown.text = Countdowns.Of(left);
    }

    /// <summary>The close button: the advertisement ends at once, a rewarded one without its reward.</summary>
    public void Close() => ads?.CloseShowingAds();
}
