using System.Text.Json;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;

namespace Covershot.Platform.Ads;

/// <summary>The desktop stand-in for the ads service: it starts after a delay, loads ads after a delay (or finds none),
/// plays a shown ad for a while and closes it, and writes every step as one JSON line to <c>ads.jsonl</c>.</summary>
/// <remarks>
/// It must also run as a stage system of the engine (<see cref="EngineStage.Interface"/>): that is where the
/// run-at-next-frame queue is emptied on the game thread and, with <see cref="AdsTiming.EngineClock"/>, where its timers
/// fall due. With <see cref="AdsTiming.OwnThread"/> the callbacks come from a thread of its own, in real time.
/// Lines read like <c>{"step":"loaded","ad":2,"format":"rewarded","adUnitId":"","time":"…"}</c>; past its cap the
/// log is kept as "ads.jsonl.1" and begun anew.
/// </remarks>
public sealed class DesktopAdsSdk : IAdsSdk, IAdScreen, IStageSystem, IDisposable
{
    public const string FileName = "ads.jsonl";
    public const string NoFillError = "NoFill";
    public const string NotReadyError = "NotReady";

    private static readonly JsonEncodedText StepField = JsonEncodedText.Encode("step");
    private static readonly JsonEncodedText AdField = JsonEncodedText.Encode("ad");
    private static readonly JsonEncodedText FormatField = JsonEncodedText.Encode("format");
    private static readonly JsonEncodedText AdUnitIdField = JsonEncodedText.Encode("adUnitId");
    private static readonly JsonEncodedText ErrorField = JsonEncodedText.Encode("error");

    // Frame times add up in floats: a timer is due when the clock is within a hair of it.
    private const double FrameTimeTolerance = 1e-6;

    private readonly Lock fileGate = new();
    private readonly JsonlFile file;
    private readonly Func<DateTime> utcNow;
    private readonly TimerQueue frameTimers = new();
    private readonly AdsThread? thread;
    private readonly List<DesktopAd> onScreen = new(4);
    private readonly List<DesktopAd> spares = new(4);
    private readonly Dictionary<MediationNetwork, bool> consents = [];
    private List<Action> posted = new(8);
    private List<Action> running = new(8);
    private EngineLog? log;
    private double frameNow;
    private int lastAdId;
    private volatile bool fill;
    private volatile bool initialized;
    private bool disposed;

    public DesktopAdsSdk(string folder, AdsSettings settings, AdsTiming timing, Func<DateTime>? utcNow = null, long logLimitBytes = RotatingLogFile.DefaultLimitBytes)
    {
        Timing = timing;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        LoadDelaySeconds = settings.LoadDelaySeconds;
        ShowSeconds = settings.ShowSeconds;
        fill = settings.Fill;
        file = new JsonlFile(System.IO.Path.Combine(folder, FileName), logLimitBytes);
        if (timing == AdsTiming.OwnThread) thread = new AdsThread(ReportThreadError);
        // The first ad of each kind is made now, to be handed out as the game's first loads ask for it.
        spares.Add(new DesktopInterstitialAd(this, 0, ""));
        spares.Add(new DesktopRewardedAd(this, 0, ""));
    }

    /// <summary>Guards the ads' states, the screen and the queue: the game thread and the service's thread both use them.</summary>
    internal Lock Gate { get; } = new();

    public string Path => file.Path;

    public AdsTiming Timing { get; }

    public double LoadDelaySeconds { get; set; }

    public double ShowSeconds { get; set; }

    /// <summary>Switched off, every load that ends from now on fails with "NoFill".</summary>
    public bool Fill
    {
        get => fill;
        set => fill = value;
    }

    /// <summary>The adapters the start-up reports, by class name; change before <see cref="Initialize"/>.</summary>
    public Dictionary<string, AdapterStatus> Adapters { get; } = new(StringComparer.Ordinal)
    {
        ["Covershot.Desktop.Ads"] = new(AdapterState.Ready, "Desktop stand-in"),
        ["desktop.mediation.unity.Adapter"] = new(AdapterState.Ready, "Mediation stand-in 1"),
        ["desktop.mediation.applovin.Adapter"] = new(AdapterState.Ready, "Mediation stand-in 2"),
        ["desktop.mediation.ironsource.Adapter"] = new(AdapterState.Ready, "Mediation stand-in 3"),
    };

    public bool IsInitialized => initialized;

    public bool PauseOnBackground { get; private set; }

    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>True while an ad is shown.</summary>
    public bool IsAdOnScreen
    {
        get { lock (Gate) return onScreen.Count > 0; }
    }

    public bool? ConsentOf(MediationNetwork network)
    {
        lock (Gate) return consents.TryGetValue(network, out bool given) ? given : null;
    }

    public void SetiOSAppPauseOnBackground(bool pause)
    {
        PauseOnBackground = pause;
        Write("pause_on_background", null, json => json.WriteBoolean("pause", pause));
    }

    public void SetRequestConfiguration(RequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Configuration = configuration;
        Write("configure", null, json =>
        {
            json.WriteBoolean("sameAppKey", configuration.SameAppKeyEnabled);
            json.WriteString("childDirected", configuration.TagForChildDirectedTreatment.ToString());
            json.WriteStartArray("testDevices");
            foreach (string id in configuration.TestDeviceIds) json.WriteStringValue(id);
            json.WriteEndArray();
        });
    }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Write("initialize", null, null);
        After(LoadDelaySeconds, () =>
        {
            var adapters = new Dictionary<string, AdapterStatus>(Adapters, StringComparer.Ordinal);
            initialized = true;
            Write("initialized", null, json =>
            {
                json.WriteStartObject("adapters");
                foreach (var (name, status) in adapters) json.WriteString(name, status.InitializationState.ToString());
                json.WriteEndObject();
            });
            onComplete(new InitializationStatus(adapters));
        });
    }

    public IInterstitialAd CreateInterstitialAd(string adUnitId) =>
        Created(Spare<DesktopInterstitialAd>(adUnitId) ?? new DesktopInterstitialAd(this, Interlocked.Increment(ref lastAdId), adUnitId ?? ""));

    public IRewardedAd CreateRewardedAd(string adUnitId) =>
        Created(Spare<DesktopRewardedAd>(adUnitId) ?? new DesktopRewardedAd(this, Interlocked.Increment(ref lastAdId), adUnitId ?? ""));

    private T Created<T>(T ad) where T : DesktopAd
    {
        Record("create", ad);
        return ad;
    }

    // A destroyed ad of the kind, made a new one.
    private T? Spare<T>(string? adUnitId) where T : DesktopAd
    {
        lock (Gate)
        {
            for (int i = spares.Count - 1; i >= 0; i--)
            {
                if (spares[i] is not T ad) continue;
                spares.RemoveAt(i);
                ad.Renew(Interlocked.Increment(ref lastAdId), adUnitId ?? "");
                return ad;
            }
        }
        return null;
    }

    /// <summary>Takes back a destroyed ad, to hand it out again.</summary>
    internal void Keep(DesktopAd ad)
    {
        lock (Gate)
            if (ad.IsDestroyed && IndexOf(spares, ad) < 0) spares.Add(ad);
    }

    public void SetMediationConsent(MediationNetwork network, bool consent)
    {
        lock (Gate) consents[network] = consent;
        Write("consent", null, json =>
        {
            json.WriteString("network", network.ToString());
            json.WriteBoolean("consent", consent);
        });
    }

    public void RunOnNextFrame(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate) posted.Add(action);
    }

    /// <summary>The user closes every ad on screen before its end: a rewarded one pays nothing.</summary>
    public void CloseShowingAds()
    {
        DesktopAd[] shown;
        lock (Gate) shown = [.. onScreen];
        foreach (DesktopAd ad in shown) After(0, ad, AdStep.CloseEarly);
    }

    /// <summary>The start of a frame on the game thread: the queued calls, then (on the engine's clock) the timers due.</summary>
    public void Run(EngineRuntime runtime)
    {
        log ??= runtime.Log;
        lock (Gate)
        {
            frameNow = runtime.Time.RealtimeSinceStartup;
            (posted, running) = (running, posted);
        }
        try
        {
            for (int i = 0; i < running.Count; i++) Call(running[i]);
        }
        finally
        {
            running.Clear();
        }
        if (thread is not null) return;
        // Calls added while these run wait for the next frame, so a zero delay never loops within one frame.
        long before;
        lock (Gate) before = frameTimers.NextOrder;
        while (true)
        {
            TimedCall due;
            lock (Gate)
                if (!frameTimers.TryTakeDue(frameNow + FrameTimeTolerance, before, out due)) return;
            due.Run();
        }
    }

    // On the engine's clock a failure surfaces like any component's; from the window's game loop it is logged.
    private void Call(Action action)
    {
        if (thread is null)
        {
            action();
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            log?.Error($"Ads service: exception in a call queued for the next frame: {e}");
        }
    }

    internal void After(double seconds, Action action) => After(seconds, new TimedCall(action));

    /// <summary>Has <paramref name="ad"/> take <paramref name="step"/> later, without a delegate for it.</summary>
    internal void After(double seconds, DesktopAd ad, AdStep step) => After(seconds, new TimedCall(ad, step));

    private void After(double seconds, TimedCall call)
    {
        if (thread is not null)
        {
            thread.After(seconds, call);
            return;
        }
        lock (Gate) frameTimers.Add(frameNow + seconds, call);
    }

    internal void Shown(DesktopAd ad, bool showing)
    {
        if (showing) onScreen.Add(ad);
        else if (IndexOf(onScreen, ad) is var at and >= 0) onScreen.RemoveAt(at);
    }

    // By reference: a list's own search would make the default comparer of ads as an ad first closes, in play.
    private static int IndexOf(List<DesktopAd> ads, DesktopAd ad)
    {
        for (int i = 0; i < ads.Count; i++)
            if (ReferenceEquals(ads[i], ad)) return i;
        return -1;
    }

    private void ReportThreadError(Exception e)
    {
        log?.Error($"Ads service: exception in a callback on its thread: {e}");
        Write("callback_error", null, json => json.WriteString("error", e.Message));
    }

    // An ad's steps are written on every load and show: without a delegate for the error field.
    internal void Record(string step, DesktopAd ad, string? error = null)
    {
        lock (fileGate)
        {
            if (disposed) return;
            Utf8JsonWriter json = BeginStep(step, ad);
            if (error is not null) json.WriteString(ErrorField, error);
            file.EndLine(utcNow());
        }
    }

    private void Write(string step, DesktopAd? ad, Action<Utf8JsonWriter>? fields)
    {
        lock (fileGate)
        {
            if (disposed) return;
            Utf8JsonWriter json = BeginStep(step, ad);
            fields?.Invoke(json);
            file.EndLine(utcNow());
        }
    }

    // Called under the file's lock.
    private Utf8JsonWriter BeginStep(string step, DesktopAd? ad)
    {
        Utf8JsonWriter json = file.BeginLine();
        json.WriteString(StepField, step);
        if (ad is not null)
        {
            json.WriteNumber(AdField, ad.Id);
            json.WriteString(FormatField, ad.Format);
            json.WriteString(AdUnitIdField, ad.AdUnitId);
        }
        return json;
    }

    /// <summary>Stops the service's thread and closes the log; called by the engine at its end and by the owner, either first.</summary>
    public void Dispose()
    {
        thread?.Dispose();
        lock (fileGate)
        {
            if (disposed) return;
            disposed = true;
            file.Dispose();
        }
    }
}
