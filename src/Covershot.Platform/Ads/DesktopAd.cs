namespace Covershot.Platform.Ads;

/// <summary>One ad of the desktop stand-in: idle, loading, loaded, on screen, then closed; or destroyed at any point.</summary>
internal abstract class DesktopAd(DesktopAdsSdk sdk, int id, string adUnitId) : IFullScreenAd
{
    private enum State
    {
        Idle,
        Loading,
        Loaded,
        Showing,
        Closed,
        Destroyed,
    }

    private State state;

    protected DesktopAdsSdk Sdk { get; } = sdk;

    public int Id { get; } = id;

    public string AdUnitId { get; } = adUnitId;

    public abstract string Format { get; }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action<AdValue>? OnAdPaid;

    public bool IsLoaded()
    {
        lock (Sdk.Gate) return state == State.Loaded;
    }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        bool started;
        lock (Sdk.Gate)
        {
            started = state == State.Idle;
            if (started) state = State.Loading;
        }
        if (!started)
        {
            Sdk.Record("load_ignored", this);
            return;
        }
        Sdk.Record("load", this);
        Sdk.After(Sdk.LoadDelaySeconds, this, AdStep.FinishLoad);
    }

    private void FinishLoad()
    {
        bool filled;
        lock (Sdk.Gate)
        {
            if (state != State.Loading) return;
            filled = Sdk.Fill;
            state = filled ? State.Loaded : State.Idle;
        }
        if (filled)
        {
            Sdk.Record("loaded", this);
            OnAdLoaded?.Invoke();
            return;
        }
        Sdk.Record("load_failed", this, DesktopAdsSdk.NoFillError);
        OnAdFailedToLoad?.Invoke(new AdError(DesktopAdsSdk.NoFillError));
    }

    public void Show()
    {
        bool ready;
        lock (Sdk.Gate)
        {
            ready = state == State.Loaded;
            if (ready)
            {
                state = State.Showing;
                Sdk.Shown(this, showing: true);
            }
        }
        if (!ready)
        {
            Sdk.Record("show_not_ready", this);
            ShowNotReady();
            return;
        }
        Sdk.Record("show", this);
        Sdk.After(0, this, AdStep.Open);
        Sdk.After(Sdk.ShowSeconds, this, AdStep.PlayedToEnd);
    }

    /// <summary>What a show of an ad that is not loaded raises; an interstitial raises nothing.</summary>
    protected virtual void ShowNotReady() { }

    /// <summary>Takes a step its timer was set for.</summary>
    internal void Take(AdStep step)
    {
        switch (step)
        {
            case AdStep.FinishLoad: FinishLoad(); break;
            case AdStep.Open: Open(); break;
            case AdStep.PlayedToEnd: PlayedToEnd(); break;
            case AdStep.CloseEarly: CloseEarly(); break;
            default: ShowFailed(); break;
        }
    }

    /// <summary>The step a show that was not ready sets for later; only a rewarded ad has one.</summary>
    protected virtual void ShowFailed() { }

    private void Open()
    {
        lock (Sdk.Gate)
            if (state != State.Showing) return;
        Sdk.Record("opening", this);
        OnAdOpening?.Invoke();
        Sdk.Record("paid", this);
        OnAdPaid?.Invoke(new AdValue(0, "USD"));
    }

    private void PlayedToEnd()
    {
        if (!Leave()) return;
        BeforeClose();
        Close();
    }

    /// <summary>What the end of the ad raises before its close.</summary>
    protected virtual void BeforeClose() { }

    internal void CloseEarly()
    {
        if (!Leave()) return;
        Sdk.Record("closed_early", this);
        Close();
    }

    private bool Leave()
    {
        lock (Sdk.Gate)
        {
            if (state != State.Showing) return false;
            state = State.Closed;
            Sdk.Shown(this, showing: false);
            return true;
        }
    }

    private void Close()
    {
        Sdk.Record("closed", this);
        OnAdClosed?.Invoke();
    }

    public void Destroy()
    {
        lock (Sdk.Gate)
        {
            if (state == State.Destroyed) return;
            if (state == State.Showing) Sdk.Shown(this, showing: false);
            state = State.Destroyed;
        }
        Sdk.Record("destroy", this);
    }
}
