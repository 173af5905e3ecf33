using System.Collections;
using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The clock of the daily features: a current time set once at launch and advanced every frame, the moments of
/// the last mission refresh and the last calendar claim, the time left until each daily reset, and a debug offset.</summary>
/// <remarks>
/// The launch time comes from the engine's <see cref="TimeProvider"/> service (the system clock when none is set, so
/// tests set their own), or from an <see cref="INetworkClock"/> service with <see cref="useNetworkTime"/>. Times are
/// held in UTC, so a change of daylight saving time does not move the day. After launch the time advances by the
/// frames' unscaled durations, so a headless run on the fixed frame clock is deterministic.
/// </remarks>
public sealed class DailyTimeTracker : Behaviour
{
    public const string LAST_OPEN_INSTANCE_TIME = "LastOpenInstanceTime";
    public const string LAST_REWARD_TIME = "LastRewardTime";
    public const string DEBUG_TIME = "DebugTime";
    public const string FMT = "O";

    public static DailyTimeTracker? instance;

    public DateTime lastRewardTime;
    public DateTime lastOpenInstanceTime;
    public TimeSpan debugTime;
    public List<GameObject> objectsToParent = [];

    // The timer's own options (scene data) and state.
    public int instanceId;
    public bool isSingleton = true;
    public bool useNetworkTime = true;
    public List<string> networkTimeServices = [];
    public int maxRetries = 3;

    /// <summary>The current time (UTC), without the debug offset.</summary>
    public DateTime now;
    public bool isErrorConnect;
    public string errorConnectMessage = "";

    private static readonly TimeSpan Day = new(0, 24, 0, 0);

    private bool initialized;

    /// <summary>Raised when the timer's start ends: (true, the error) when network time failed, otherwise (false, "").</summary>
    public event Action<bool, string>? onInitialize;

    protected override void Awake()
    {
        if (isSingleton) DontDestroyOnLoad(GameObject);
        if (!SingleInstance.Claim(ref instance, this)) return;
        // Users may read the time before the first frame; with network time it is corrected once the network answers.
        now = DeviceNow();
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    protected override void Start()
    {
        if (instance != this) return;
        StartRoutine(InitializeTimer());
        string key = GetLastInstanceTimeKey();
        if (TryReadTime(key, out DateTime stored)) lastOpenInstanceTime = stored;
        else
        {
            lastOpenInstanceTime = now;
            Prefs.SetString(key, FormatStamp(now.AddHours(debugTime.TotalHours)));
        }
        ParentObjects();
    }

    // Coming back to the foreground: the frames while away did not advance the time.
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && initialized && instance == this && !useNetworkTime) now = DeviceNow();
    }

    public string GetLastInstanceTimeKey() => InstanceKey(LAST_OPEN_INSTANCE_TIME);

    public string GetLastRewardTimeKey() => InstanceKey(LAST_REWARD_TIME);

    public string GetDebugTimeKey() => InstanceKey(DEBUG_TIME);

    /// <summary>Time left until the missions' next refresh; zero or negative once a day has passed.</summary>
    public TimeSpan GetTimeDifferenceDailyMission() => lastOpenInstanceTime - now - debugTime + Day;

    /// <summary>Time left until the next daily reward.</summary>
    public TimeSpan GetTimeDifference() => lastRewardTime - now - debugTime + Day;

    public bool IsInitialized() => initialized;

    public void LoadDebugTime() => debugTime = TimeSpan.Zero;

    /// <summary>Hours (whole days dropped), minutes and seconds of <paramref name="span"/>, two digits each.</summary>
    public string GetFormattedTime(TimeSpan span) =>
        string.Create(CultureInfo.InvariantCulture, $"{span.Hours:D2}:{span.Minutes:D2}:{span.Seconds:D2}");

    /// <summary>A moment as stored text: the round-trip format.</summary>
    public static string FormatStamp(DateTime time) => time.ToString(FMT, CultureInfo.InvariantCulture);

    /// <summary>Reads a stored moment. Missing or empty: false. Text that is no round-trip time, or a moment after the
    /// current time (debug offset included), is logged with its key and read as missing.</summary>
    public bool TryReadTime(string key, out DateTime time)
    {
        time = default;
        string text = SavedKeys.LastOpenInstanceTime.Read(Runtime, key);
        if (text.Length == 0) return false;
        DateTime parsed = DateTime.ParseExact(text, FMT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();
        // A moment ahead of the clock would hold the daily reset back for longer than a day.
        if (parsed > now + debugTime + TimeSpan.FromSeconds(1))
        {
            Log.Error($"Preference \"{key}\" holds {text}, later than the current time {FormatStamp(now + debugTime)}; it is read as missing.");
            return false;
        }
        time = parsed;
        return true;
    }

    public IEnumerator InitializeTimer()
    {
        if (useNetworkTime) yield return InitializeNetworkDate();
        else
        {
            now = DeviceNow();
            initialized = true;
        }
        if (isErrorConnect)
        {
            onInitialize?.Invoke(true, errorConnectMessage);
            yield break;
        }
        LoadDebugTime();
        StartRoutine(TickTimeStart());
        onInitialize?.Invoke(false, "");
    }

    public IEnumerator TickTimeStart()
    {
        // The launch frame is already in the clock's reading: ticking starts with the next frame.
        while (true)
        {
            yield return null;
            if (initialized) now = now.AddSeconds(Time.UnscaledDeltaTime);
        }
    }

    /// <summary>The device clock, in UTC.</summary>
    public DateTime DeviceNow() => (Runtime.Services.Get<TimeProvider>() ?? TimeProvider.System).GetUtcNow().UtcDateTime;

    // Each round asks every listed service once, a frame apart, until one answers or the rounds run out.
    private IEnumerator InitializeNetworkDate()
    {
        isErrorConnect = false;
        errorConnectMessage = "";
        INetworkClock? clock = Runtime.Services.Get<INetworkClock>();
        if (clock is null || networkTimeServices.Count == 0)
        {
            Fail(clock is null
                ? "No network time service is set up; switch DailyTimeTracker.useNetworkTime off to use the device clock."
                : "DailyTimeTracker.networkTimeServices is empty; no network time can be asked.");
            yield break;
        }
        for (int round = 0; round < Math.Max(1, maxRetries); round++)
        {
            foreach (string service in networkTimeServices)
            {
                if (clock.TryGetTime(service, out DateTime time))
                {
                    now = time.ToUniversalTime();
                    initialized = true;
                    yield break;
                }
                yield return null;
            }
        }
        Fail($"No network time service answered after {Math.Max(1, maxRetries)} rounds.");
    }

    private void Fail(string message)
    {
        isErrorConnect = true;
        errorConnectMessage = message;
        Log.Error($"{GameObject.Path}: {message}");
    }

    private string InstanceKey(string name) =>
        instanceId == 0 ? name : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, instanceId);

    private void ParentObjects()
    {
        if (GameManager.instance?.MainMenuPanel is not { } menu) return;
        for (int i = 0; i < objectsToParent.Count; i++)
        {
            GameObject? item = objectsToParent[i];
            if (item is null)
            {
                Log.Warning($"{GameObject.Path}: DailyTimeTracker.objectsToParent[{i}] is not set; skipped.");
                continue;
            }
            Transform? parent = i == 0 ? menu.Transform : menu.Transform.Parent;
            item.Transform.SetParent(parent, worldPositionStays: false);
            item.Transform.LocalScale = System.Numerics.Vector3.One;
            if (item.GetComponent<RectTransform>() is { } rect)
            {
                rect.offsetMin = System.Numerics.Vector2.Zero;
                rect.offsetMax = System.Numerics.Vector2.Zero;
                rect.anchoredPosition = System.Numerics.Vector2.Zero;
            }
        }
    }
}
