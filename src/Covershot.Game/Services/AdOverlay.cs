using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Platform.Ads;

namespace Covershot.Game.Services;

/// <summary>What the desktop shows while an advertisement plays: a full-screen card with the time left and a close button.</summary>
/// <remarks>The game is frozen meanwhile (time scale 0), so the countdown runs on real time. Closing early pays no reward.</remarks>
public sealed class AdOverlay : Behaviour
{
    public GameObject? adScreen;
    public Text? countdown;

    private IAdScreen? ads;
    private float shownAt = -1f;
    private int shownSeconds = -1;

    protected override void Start()
    {
        ads = Runtime.Services.Get<IAdScreen>();
        adScreen?.SetActive(false);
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
        countdown.text = "The game continues in " + left.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The close button: the advertisement ends at once, a rewarded one without its reward.</summary>
    public void Close() => ads?.CloseShowingAds();
}
