namespace Covershot.Platform.Ads;

/// <summary>What a timer runs: a step of an ad, or any other call.</summary>
internal readonly struct TimedCall
{
    private readonly Action? action;
    private readonly DesktopAd? ad;
    private readonly AdStep step;
    private readonly int adId;

    public TimedCall(Action action) => this.action = action;

    public TimedCall(DesktopAd ad, AdStep step)
    {
        this.ad = ad;
        this.step = step;
        adId = ad.Id;
    }

    public void Run()
    {
        if (action is not null) action();
        else ad?.Take(step, adId);
    }
}
