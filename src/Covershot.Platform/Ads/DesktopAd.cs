namespace Covershot.Platform.Ads;

/// <summary>One ad of the desktop stand-in: idle, loading, loaded, on screen, then closed; or destroyed at any point.</summary>
/// <remarks>A destroyed ad goes back to the service, which hands it out again as a new ad (a new id, no handlers):
/// a game makes one ad a load. A step set for an earlier ad of the same object is not taken.</remarks>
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

    public int Id { get; private set; } = id;

    public string AdUnitId { get; private set; } = adUnitId;

    public abstract string Format { get; }

    public event Action? OnAdLoaded;

    public event Action<AdError>? OnAdFailedToLoad;

    public event Action? OnAdOpening;

    public event Action? OnAdClosed;

    public event Action<AdValue>? OnAdPaid;

    /// <summary>Makes a destroyed ad a new one; called under the service's gate.</summary>
    internal void Renew(int id, string adUnitId)
    {
        Id = id;
        AdUnitId = adUnitId;
        state = State.Idle;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
        OnAdPaid = null;
        DropHandlers();
    }

    /// <summary>Drops the handlers of the events only a kind of ad has.</summary>
    protected virtual void DropHandlers() { }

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

    private void FinishLoad(int id)
    {
        bool filled;
        lock (Sdk.Gate)
        {
            if (state != State.Loading || Id != id) return;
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

    /// <summary>Takes a step its timer was set for, unless the timer was set for an earlier ad of this object
    /// (<paramref name="id"/>).</summary>
    internal void Take(AdStep step, int id)
    {
        switch (step)
        {
            case AdStep.FinishLoad: FinishLoad(id); break;
            case AdStep.Open: Open(id); break;
            case AdStep.PlayedToEnd: PlayedToEnd(id); break;
            case AdStep.CloseEarly: CloseEarly(id); break;
            default:
                if (IsStill(id)) ShowFailed();
                break;
        }
    }

    private bool IsStill(int id)
    {
        lock (Sdk.Gate) return Id == id && state != State.Destroyed;
    }

    /// <summary>The step a show that was not ready sets for later; only a rewarded ad has one.</summary>
    protected virtual void ShowFailed() { }

    private void Open(int id)
    {
        lock (Sdk.Gate)
            if (state != State.Showing || Id != id) return;
        Sdk.Record("opening", this);
        OnAdOpening?.Invoke();
        Sdk.Record("paid", this);
        OnAdPaid?.Invoke(new AdValue(0, "USD"));
    }

    private void PlayedToEnd(int id)
    {
        if (!Leave(id)) return;
        BeforeClose();
        Close();
    }

    /// <summary>What the end of the ad raises before its close.</summary>
    protected virtual void BeforeClose() { }

    internal void CloseEarly(int id)
    {
        if (!Leave(id)) return;
        Sdk.Record("closed_early", this);
        Close();
    }

    private bool Leave(int id)
    {
        lock (Sdk.Gate)
        {
            if (state != State.Showing || Id != id) return false;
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
        Sdk.Keep(this);
    }

    internal bool IsDestroyed => state == State.Destroyed;
}
