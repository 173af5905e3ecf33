using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The reward calendar's rules: one reward a day from a fixed sequence, claimable once a whole day has passed
/// since the previous claim, with the last claimed day and the claim moment kept in the store.</summary>
/// <remarks>
/// Every time computation reads the clock of <see cref="DailyTimeTracker"/>. The claim moment is stored with the debug
/// offset of that moment included. Within one process that offset stays in force, so the moment stands as stored; the
/// offset is not kept over a restart, so a moment stored by an earlier process is taken back by the stored "DebugTime"
/// hours (and never read later than the current time).
/// </remarks>
public sealed class DailyRewards : Behaviour
{
    public const string LAST_REWARD = "LastReward";
    public const string FMT = "O";

    public static DailyRewards? instance;

    public List<Reward> rewards = [];
    public Reward? defaultReward;
    public int availableReward;
    public int lastReward;
    public bool keepOpen = true;

    /// <summary>Raised with the claimed day, before the reward is paid.</summary>
    public event Action<int>? onClaimPrize;

    // The single-instance rule and the number that tells calendars' keys apart.
    public int instanceId;
    public bool isSingleton = true;

    // The claim moment this process stored, on the timeline of the debug offset still in force.
    private string? sessionStamp;
    private DateTime sessionMoment;

    protected override void Awake()
    {
        if (isSingleton) DontDestroyOnLoad(GameObject);
        if (!SingleInstance.Claim(ref instance, this)) return;
        if (rewards.Count == 0) Log.Warning($"{GameObject.Path}: DailyRewards.rewards is empty; no day can be claimed.");
        this.WarnIfMissing(defaultReward, nameof(defaultReward), "a flagged day pays nothing");
        foreach (Reward? reward in rewards)
            if (reward is not null) RewardHandler.Prepare(reward);
        for (int day = 1; day <= rewards.Count; day++)
        {
            AvailableEvents.Of(day);
            ClaimEvents.Of(day);
        }
        if (defaultReward is not null) RewardHandler.Prepare(defaultReward);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    protected override void OnApplicationPause(bool paused) => CheckRewards();

    /// <summary>Recomputes <see cref="availableReward"/> from the stored claim and the timer's clock.</summary>
    public void CheckRewards()
    {
        DailyTimeTracker? timer = DailyTimeTracker.instance;
        lastReward = ReadLastReward();
        if (timer is null || !TryReadClaimMoment(timer, out DateTime claimed))
        {
            availableReward = 1;
            return;
        }
        timer.lastRewardTime = claimed;
        int days = DaysSinceClaim(timer);
        if (days == 0)
        {
            availableReward = 0;
            Analytics.LogDesignEvent("DailyRewards:NotAvailable");
            return;
        }
        if (lastReward == rewards.Count)
        {
            availableReward = 1;
            lastReward = 0;
            return;
        }
        availableReward = lastReward + 1;
        Analytics.LogDesignEvent(AvailableEvents.Of(availableReward));
    }

    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            int day = availableReward;
            onClaimPrize?.Invoke(day);
            Log.Info($"{day}");
            Reward? reward = PayableReward(day);
            Analytics.LogDesignEvent(ClaimEvents.Of(day));
            if (reward is null) Log.Error($"{GameObject.Path}: DailyRewards has no reward for day {day}; nothing is paid.");
            else
            {
                // The unit's name is the enum's own string: formatting the enum in the line would make its formatter in play.
                Log.Info($"ID {instanceId} Reward [{reward.unit.ToString()} {reward.reward}] Claimed!");
                if (RewardHandler.instance is { } handler) handler.GetReward(reward);
                else Log.Error($"{GameObject.Path}: no RewardHandler is in the scene; the {reward.unit} reward {reward.reward} is not paid.");
            }
            Prefs.SetInt(GetLastRewardKey(), day);
            if (DailyTimeTracker.instance is { } timer)
            {
                timer.lastRewardTime = timer.now.AddHours(timer.debugTime.TotalHours);
                sessionMoment = timer.lastRewardTime;
                sessionStamp = timer.lastRewardTime.ToString(FMT, CultureInfo.InvariantCulture);
                Prefs.SetString(timer.GetLastRewardTimeKey(), sessionStamp);
                Prefs.SetInt(timer.GetDebugTimeKey(), (int)timer.debugTime.TotalHours);
            }
            else Log.Error($"{GameObject.Path}: no DailyTimeTracker is running; the claim moment of day {day} is not stored.");
            NotificationsManager.instance?.RescheduleNotifications();
        }
        else Log.Error("Error! The player is trying to claim the same reward twice.");
        CheckRewards();
    }

    /// <summary>The entry of <paramref name="day"/> (1-based), or null past the sequence.</summary>
    public Reward? GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : null;

    public string GetLastRewardKey() =>
        instanceId == 0 ? LAST_REWARD : string.Format(CultureInfo.InvariantCulture, "{0}_{1}", LAST_REWARD, instanceId);

    /// <summary>Forgets the last claimed day, the claim moment and the debug offset.</summary>
    public void Reset()
    {
        DailyTimeTracker? timer = DailyTimeTracker.instance;
        Prefs.DeleteKey(GetLastRewardKey());
        Prefs.DeleteKey(timer?.GetLastRewardTimeKey() ?? DailyTimeTracker.LAST_REWARD_TIME);
        Prefs.DeleteKey(timer?.GetDebugTimeKey() ?? DailyTimeTracker.DEBUG_TIME);
    }

    public void ShowPanel()
    {
        if (GetComponent<DailyRewardsInterface>() is { } panel) panel.ShowPanel();
        else Log.Warning($"{GameObject.Path}: no DailyRewardsInterface sits beside DailyRewards; the panel cannot open.");
    }

    /// <summary>What a claim of <paramref name="day"/> pays and its tile shows: the day's entry, or for a flagged entry the
    /// default reward with 50 coins a day.</summary>
    public Reward? PayableReward(int day)
    {
        Reward? entry = GetReward(day);
        if (entry is null || !entry.isDone) return entry;
        if (defaultReward is null) return null;
        defaultReward.reward = 50 * day;
        return defaultReward;
    }

    /// <summary>Signed hours from the claim moment to the timer's current time, debug offset included.</summary>
    public static double HoursSinceClaim(DailyTimeTracker timer) =>
        (timer.now.AddHours(timer.debugTime.TotalHours) - timer.lastRewardTime).TotalHours;

    /// <summary>Whole days between the claim moment and the timer's current time.</summary>
    public static int DaysSinceClaim(DailyTimeTracker timer) => (int)Math.Min(int.MaxValue, Math.Floor(Math.Abs(HoursSinceClaim(timer)) / 24));

    public static string RewardText(Reward reward) =>
        reward.unit + " " + reward.reward.ToString(CultureInfo.InvariantCulture);

    private static GAManager Analytics => GAManager.Instance;

    // The calendar's days are few: their events are made once, as the calendar comes to life.
    internal static readonly NumberedTexts AvailableEvents = NumberedTexts.Between("DailyRewards:Available:Day");
    private static readonly NumberedTexts ClaimEvents = NumberedTexts.Between("DailyRewards:Claim:Day");

    // A stored day outside the sequence cannot be right: it is logged with its key and read as none claimed.
    private int ReadLastReward() =>
        SavedKeys.LastReward.Read(Runtime, GetLastRewardKey(), new SavedItems(rewards.Count, "days of DailyRewards.rewards"));

    // Missing: false; so is unreadable text, which is logged and forgotten. A moment stored by an earlier process carries
    // that claim's debug offset, which did not survive the restart: the stored "DebugTime" hours are taken off it. A
    // moment still ahead of the clock is logged and read as a claim made now.
    private bool TryReadClaimMoment(DailyTimeTracker timer, out DateTime claimed)
    {
        claimed = DateTime.MinValue;
        string key = timer.GetLastRewardTimeKey();
        string text = SavedKeys.LastRewardTime.Read(Runtime, key);
        if (text.Length == 0) return false;
        if (text == sessionStamp)
        {
            claimed = sessionMoment;
            return true;
        }
        DateTime parsed = DateTime.ParseExact(text, FMT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        claimed = parsed.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(parsed, DateTimeKind.Utc) : parsed.ToUniversalTime();
        claimed = claimed.AddHours(-SavedKeys.DebugTime.Read(Runtime, timer.GetDebugTimeKey()));
        DateTime current = timer.now.AddHours(timer.debugTime.TotalHours);
        if (claimed > current)
        {
            Log.Error($"Preference \"{key}\" holds {text}, later than the current time {current.ToString(FMT, CultureInfo.InvariantCulture)}; the last claim is read as made now.");
            claimed = current;
        }
        return true;
    }
}
