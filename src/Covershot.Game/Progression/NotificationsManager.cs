using System.Collections;
using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Game.Shared;
using Covershot.Platform.Notifications;

namespace Covershot.Game.Progression;

/// <summary>Schedules the reminders that bring the player back: three come-back reminders over the next three days, the
/// daily missions' renewal every day, and after a calendar claim the next reward.</summary>
/// <remarks>
/// Every pass cancels what was shown and scheduled before, so the set scheduled is always the last one computed. Fire
/// times are the game's clock (the engine's <see cref="TimeProvider"/>, so a clock offset moves them too) plus the time
/// left that <see cref="DailyTimeTracker"/> tells. The first pass waits for that timer to be ready. Reminders shown while
/// the game runs wait here for the in-game toast (<see cref="NotificationToast"/>), which may belong to a later scene.
/// </remarks>
public sealed class NotificationsManager : Behaviour
{
    public const string LargeIcon = "icon_notify_large";
    public const float StartDelaySeconds = 2f;
    public const float ComeBackHours = 23.2f;

    public static NotificationsManager? instance;

    public string[] titles = ["Call for help!", "Destiny Beckons", "Adventure Seeker"];

    public string[] messages =
    [
        "The people need your help",
        "Your mission, should you choose to accept it, is to go back and stop the Bad Guys!",
        "Looking for an adventure? - Play now to test your skills!",
    ];

    // Channels are records, never changed: each pass registers the same ones.
    public static readonly NotificationChannel ComeBackChannel = new("1", "Default Channel", "Generic notifications", NotificationImportance.High);
    public static readonly NotificationChannel DailyMissionChannel = new("2", "Daily Notification Channel", "Generic notifications", NotificationImportance.High);
    public static readonly NotificationChannel DailyRewardChannel = new("3", "Daily Notification Channel", "Generic notifications", NotificationImportance.High);

    private const int ToastCapacity = 8;

    private readonly Queue<Notification> toasts = new(ToastCapacity);
    // The launch pass and a claim's pass may both wait for the timer.
    private readonly List<ReminderPass> passes = new(2);
    private INotificationService? service;
    private bool warnedNoService;

    // A claim made before the launch pass (the calendar can open with the scene) keeps its reminder through that pass.
    private bool claimedThisRun;

    protected override void Awake()
    {
        service = Runtime.Services.Get<INotificationService>();
        if (service is not null) service.Shown += OnShown;
        passes.Add(new ReminderPass(this));
        passes.Add(new ReminderPass(this));
    }

    protected override void Start()
    {
        Transform.SetParent(null);
        if (!SingleInstance.Claim(ref instance, this)) return;
        DontDestroyOnLoad(GameObject);
        Invoke(StartNotification, StartDelaySeconds);
        _ = LocalNow();   // the local time zone is read here, as the game starts, not at the first reminder
    }

    protected override void OnDestroy()
    {
        if (service is not null) service.Shown -= OnShown;
        SingleInstance.Release(ref instance, this);
    }

    /// <summary>The launch pass: the come-back reminders and the daily missions' reminder.</summary>
    public void StartNotification() => RunRoutine(Pass(rewardReminder: claimedThisRun));

    /// <summary>The pass after a calendar claim: the launch pass and the next reward's reminder.</summary>
    public void RescheduleNotifications()
    {
        claimedThisRun = true;
        RunRoutine(Pass(rewardReminder: true));
    }

    public void Schedule24HourNotification()
    {
        if (Service() is not { } notifications) return;
        notifications.RegisterChannel(ComeBackChannel);
        if (messages.Length < titles.Length)
            Log.Warning($"{GameObject.Path}: NotificationsManager has {titles.Length} titles but {messages.Length} messages; only {messages.Length} come-back reminders are posted.");
        DateTimeOffset now = LocalNow();
        int count = Math.Min(titles.Length, messages.Length);
        for (int k = 0; k < count; k++)
        {
            // The product in single precision: 23.2, 46.4 and 69.6 hours.
            float hours = (k + 1) * ComeBackHours;
            notifications.Post(new Notification(ComeBackChannel.Id, titles[k], messages[k], now.AddHours(hours), null, LargeIcon));
        }
    }

    public void ScheduleDailyMissionNotification()
    {
        if (Service() is not { } notifications || DailyTimeTracker.instance is not { } timer) return;
        notifications.RegisterChannel(DailyMissionChannel);
        TimeSpan remaining = timer.GetTimeDifferenceDailyMission();
        string text = string.Create(CultureInfo.InvariantCulture, $"You've new Misions to complete! {remaining:c}");
        notifications.Post(new Notification(DailyMissionChannel.Id, "Wakeup Samurai!", text, LocalNow() + timer.GetTimeDifferenceDailyMission(), TimeSpan.FromDays(1), LargeIcon));
    }

    public void ScheduleDailyRewardNotification()
    {
        if (Service() is not { } notifications || DailyTimeTracker.instance is not { } timer) return;
        notifications.RegisterChannel(DailyRewardChannel);
        notifications.Post(new Notification(DailyRewardChannel.Id, "No way!", "You have a new daily reward!! ", LocalNow() + timer.GetTimeDifference(), null, LargeIcon));
    }

    /// <summary>The oldest reminder shown while the game ran that no toast has shown yet.</summary>
    public bool TryTakeToast(out Notification notification) => toasts.TryDequeue(out notification);

    // A pass's routine body, taken from those made at Awake when one is free.
    private ReminderPass Pass(bool rewardReminder)
    {
        ReminderPass? pass = null;
        foreach (ReminderPass made in passes)
            if (!made.Running) pass = made;
        if (pass is null) passes.Add(pass = new ReminderPass(this));
        return pass.Arm(rewardReminder);
    }

    // The pass itself, once the timer is ready.
    private void RunPass(bool rewardReminder)
    {
        if (Service() is not { } notifications) return;
        notifications.CancelAllShown();
        notifications.CancelAllScheduled();
        Schedule24HourNotification();
        ScheduleDailyMissionNotification();
        if (rewardReminder) ScheduleDailyRewardNotification();
    }

    /// <summary>A pass as a routine: it waits a frame at a time until the daily timer is ready, then runs.</summary>
    /// <remarks>The reminders' times are the daily timer's: without it there is nothing to count from yet.</remarks>
    private sealed class ReminderPass(NotificationsManager manager) : IEnumerator, IDisposable
    {
        private bool rewardReminder;

        public bool Running { get; private set; }

        public object? Current => null;

        public ReminderPass Arm(bool reward)
        {
            rewardReminder = reward;
            Running = true;
            return this;
        }

        public bool MoveNext()
        {
            if (!Running) return false;
            if (DailyTimeTracker.instance is not { } timer || !timer.IsInitialized()) return true;
            Running = false;
            manager.RunPass(rewardReminder);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A reminder pass is armed again by the manager.");

        // The runner disposes the body of a stopped routine.
        public void Dispose() => Running = false;
    }

    private INotificationService? Service()
    {
        if (service is not null) return service;
        if (!warnedNoService) Log.Warning("No notification service is set up: no reminders are scheduled.");
        warnedNoService = true;
        return null;
    }

    private DateTimeOffset LocalNow() => (Runtime.Services.Get<TimeProvider>() ?? TimeProvider.System).GetLocalNow();

    // A burst of reminders keeps the newest few for the toast.
    private void OnShown(Notification notification)
    {
        if (toasts.Count == ToastCapacity) toasts.Dequeue();
        toasts.Enqueue(notification);
    }
}
