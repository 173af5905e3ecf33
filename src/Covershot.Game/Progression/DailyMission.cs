/*
 * Counts play events into one counter per mission kind, compares the counters with three drawn
 * missions and a standing task mission, and pays rewards when they are collected. Start loads the
 * counters first, then the day's set, because a mission's completed flag is worked out from its
 * counter. Afterwards TaskCompleted raises a counter and CheckMissions marks what has been
 * reached, feeding the task counter through OnCompleteMission. ShowPanel, UpdatePanel and the
 * Countdown routine ask DailyTimeTracker for the time left and call OnRefreashMissions when it
 * runs out. Refresh brings a mission's flags and its row into line with the counter.
 */
using System.Collections;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>Three daily missions (easy, medium, hard) drawn from designer lists, a standing task mission that counts
/// completed missions, their counters and collected states in the store, and the missions panel.</summary>
/// <remarks>
/// The set is redrawn when the panel or its countdown finds that a day has passed since the last refresh (the time of
/// <see cref="DailyTimeTracker"/>). Sit this component on an object that stays active: the panel is <see cref="canvas"/>,
/// and the countdown is a routine of this component.
/// </remarks>
public sealed class DailyMission : Behaviour
{
    public const string CounterPrefix = "Daily ";
    public const string EasyKey = "MissionEasy";
    public const string MediumKey = "MissionMedium";
    public const string HardKey = "MissionHard";
    public const string CollectedPrefix = "MissionCollected";
    public const string TaskCollectedKey = "TaskMissionCollected";
    public const int Slots = 3;

    public static DailyMission? instance;

    /// <summary>
    /// Indexed by the number of a MissionTypes value, so an entry's position is its meaning; the
    /// same numbers build the store keys in CounterKey.
    /// </summary>
    public int[] taskProgress = new int[4];
    public List<Mission> EasyMissions = [];
    public List<Mission> MediumMissions = [];
    public List<Mission> HardMissions = [];
    public Mission? TaskMission;
    /// <summary>
    /// The position is the slot: 0 easy, 1 medium, 2 hard. A slot without a mission holds null
    /// instead of being left out, so rows, store keys and event numbers stay aligned.
    /// </summary>
    public List<Mission?> currentMissions = [];
    public DailyMissionUI?[] dailyMissionsUI = new DailyMissionUI?[Slots];
    public DailyMissionUI? taskUI;
    public GameObject? canvas;
    public Text? textTimeDue;
    public GameObject? rewardPanel;
    public Image? rewardSprite;
    public Text? rewardText;
    public GameObject? indicator;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;

    /// <summary>
    /// Draw writes an index through SlotKeys and LoadTodaysSet reads it through SlotEntries, so
    /// both arrays must keep the same slot order.
    /// </summary>
    private static readonly string[] SlotKeys = [EasyKey, MediumKey, HardKey];
    private static readonly SavedInt[] SlotEntries = [SavedKeys.MissionEasy, SavedKeys.MissionMedium, SavedKeys.MissionHard];

    private static readonly NumberedTexts CompletedEvents = NumberedTexts.Between("DailyMission:Mission", ":Completed");
    private static readonly NumberedTexts CollectedEvents = NumberedTexts.Between("DailyMission:Mission", ":Collected");

    // The texts of the three rows and, last, the task row.
    private readonly ProgressTexts[] rowTexts = [new(), new(), new(), new()];
    private Routine? countdown;
    /// <summary>
    /// The whole seconds last written to textTimeDue; int.MinValue means nothing has been written
    /// since the countdown started, which forces the first write.
    /// </summary>
    private int shownSeconds = int.MinValue;

    protected override void Awake()
    {
        // A component that fails the claim stops here, and Start repeats the test, so it neither
        // hooks up the buttons nor touches the stored counters.
        if (!SingleInstance.Claim(ref instance, this)) return;
        // One counter per kind, whatever length scene data gave the array.
        if (taskProgress.Length != 4) Array.Resize(ref taskProgress, 4);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    protected override void Start()
    {
        if (instance != this) return;
        ReportMissingLinks();
        buttonAdvanceDay?.onClick.AddListener(() => AddDebugTime(TimeSpan.FromDays(1)));
        buttonAdvanceHour?.onClick.AddListener(() => AddDebugTime(TimeSpan.FromHours(1)));
        buttonReset?.onClick.AddListener(DebugReset);

        // The order matters: texts and rows read the counters, so these are loaded first.
        // LoadTodaysSet prepares the texts again because the drawn missions are known only then.
        LoadCounters();
        PrepareTexts();
        RefreshTaskRow();
        LoadTodaysSet();
        foreach (Mission? mission in currentMissions)
        {
            if (mission is { completed: true, collected: false })
            {
                ShowPanel();
                // ShowPanel may redraw the set, which clears and refills the list being walked;
                // going on with the loop after that would throw.
                break;
            }
        }
    }

    /// <summary>Counts one event of <paramref name="missionIndex"/>'s kind.</summary>
    public void TaskCompleted(MissionTypes missionIndex)
    {
        int k = (int)missionIndex;
        // A kind without a counter is ignored: nothing is counted, checked or stored.
        if (k < 0 || k >= taskProgress.Length) return;
        taskProgress[k] = Counters.Add(taskProgress[k], 1);
        CheckMissions();
        // Stored after the check, because CheckMissions can raise the task counter; the value
        // written is the one the array holds by then.
        Prefs.SetInt(CounterKey(missionIndex), taskProgress[k]);
    }

    public void ShowPanel()
    {
        DailyTimeTracker? timer = ReadyTimer();
        // Until the tracker is ready the panel stays as it was, since the age of the set cannot be
        // judged.
        if (timer is null) return;
        canvas?.SetActive(true);
        string key = timer.GetLastInstanceTimeKey();
        if (!timer.TryReadTime(key, out DateTime stored))
        {
            Log.Info("Day is done");
            timer.lastOpenInstanceTime = timer.now;
            Prefs.SetString(key, DailyTimeTracker.FormatStamp(timer.now.AddHours(timer.debugTime.TotalHours)));
            OnRefreashMissions();
            StartCountdown();
        }
        else
        {
            // The tracker works out the time left from its own state, so the stored moment is
            // handed over before the question is asked.
            timer.lastOpenInstanceTime = stored;
            TimeSpan remaining = timer.GetTimeDifferenceDailyMission();
            Log.Info($"{remaining:c}");
            if (remaining.TotalSeconds <= 0)
            {
                Log.Info("Day is done");
                OnRefreashMissions();
            }
            StartCountdown();
            // Brings the rows up to date on opening and counts a reached mission that is not yet
            // marked completed.
            CheckMissions();
        }
        // This has to come last: OnRefreashMissions shows the badge, and a player looking at the
        // panel no longer needs it.
        indicator?.SetActive(false);
    }

    public void HidePanel()
    {
        // Without the routine the end of the day goes unnoticed here until ShowPanel or
        // UpdatePanel looks at the stored moment again.
        StopRoutine(countdown);
        countdown = null;
        canvas?.SetActive(false);
    }

    /// <summary>Opens the panel and draws a new set when a day has passed or no refresh moment is stored.</summary>
    public void UpdatePanel()
    {
        DailyTimeTracker? timer = ReadyTimer();
        if (timer is null) return;
        canvas?.SetActive(true);
        if (timer.TryReadTime(timer.GetLastInstanceTimeKey(), out DateTime stored))
        {
            timer.lastOpenInstanceTime = stored;
            // Time is left, so the set stands. Unlike ShowPanel, this method starts no countdown
            // and leaves the badge alone.
            if (timer.GetTimeDifferenceDailyMission().TotalSeconds > 0) return;
        }
        OnRefreashMissions();
    }

    public void CollectReward(int index)
    {
        if (index < 0 || index >= currentMissions.Count || currentMissions[index] is not { } mission)
        {
            Log.Warning($"{GameObject.Path}: DailyMission.CollectReward({index}) has no mission at that position; nothing is collected.");
            return;
        }
        Analytics.LogDesignEvent(CollectedEvents.Of(index));
        // The flag is set and stored before the payment, so RefreshRow already swaps the collect
        // button for the check mark, and the mission stays collected even when GrantReward finds
        // nothing to pay.
        mission.collected = true;
        Prefs.SetInt(SavedKeys.MissionCollected.Key(index), 1);
        RefreshRow(index);
        GrantReward(mission.reward);
    }

    public void CollectTaskReward()
    {
        if (TaskMission is null) return;
        Analytics.LogDesignEvent("DailyMission:MegaMission:Collected");
        TaskMission.collected = true;
        Prefs.SetInt(TaskCollectedKey, 1);
        int tasks = (int)MissionTypes.tasks;
        // Collecting starts the task mission over. With an amount of 5 and a counter of 7, the
        // counter goes to 0, and RefreshTaskRow then finds 5 - 0 above zero and clears completed
        // and collected; the 2 extra missions are not carried over.
        taskProgress[tasks] = 0;
        Prefs.SetInt(CounterKey(MissionTypes.tasks), 0);
        RefreshTaskRow();
        GrantReward(TaskMission.reward);
    }

    public void HideRewardPanel() => rewardPanel?.SetActive(false);

    /// <summary>A new day: a new set, the day's counters at 0 (the task counter carries on), the badge shown.</summary>
    public void OnRefreashMissions()
    {
        Analytics.LogDesignEvent("DailyMission:OnRefreashMissions");
        Log.Info("New Missions");
        if (DailyTimeTracker.instance is { } timer)
        {
            // The new day is measured from this moment, which is stored without the debug offset;
            // the offset is dropped along with it.
            timer.lastOpenInstanceTime = timer.now;
            Prefs.SetString(timer.GetLastInstanceTimeKey(), DailyTimeTracker.FormatStamp(timer.now));
            timer.debugTime = TimeSpan.Zero;
        }
        // Stops below the tasks kind, which is how the task counter survives the change of day.
        for (int k = 0; k < (int)MissionTypes.tasks; k++)
        {
            taskProgress[k] = 0;
            Prefs.SetInt(CounterKey((MissionTypes)k), 0);
        }
        // The flags live on the catalogue's own Mission objects, and the same entry can be drawn
        // again. They are cleared before the list is, while the old set can still be reached from
        // it.
        foreach (Mission? mission in currentMissions)
        {
            if (mission is null) continue;
            mission.completed = false;
            mission.collected = false;
        }
        currentMissions.Clear();
        for (int i = 0; i < Slots; i++)
        {
            currentMissions.Add(Draw(i));
            // Clears the slot's stored mark too, or the next start would load the new mission as
            // already collected.
            Prefs.SetInt(SavedKeys.MissionCollected.Key(i), 0);
        }
        PrepareTexts();
        for (int i = 0; i < Slots; i++) RefreshRow(i);
        RefreshTaskRow();
        indicator?.SetActive(true);
    }

    /// <summary>Marks the missions that have reached their amount, counting each once as a completed mission.</summary>
    public void CheckMissions()
    {
        for (int i = 0; i < currentMissions.Count; i++)
        {
            if (currentMissions[i] is not { } mission) continue;
            // Reached at the amount or beyond: 10 required and 10 counted gives 0, while 9 counted
            // gives 1 and the mission stays open.
            if (mission.requiredAmount - Counter(mission.missionType) <= 0)
            {
                // Only the change from open to completed counts. The test must come before
                // RefreshRow, because Refresh also sets completed but counts nothing.
                if (!mission.completed)
                {
                    OnCompleteMission();
                    Analytics.LogDesignEvent(CompletedEvents.Of(i));
                }
                mission.completed = true;
            }
            RefreshRow(i);
        }
    }

    /// <summary>
    /// Adds one completed mission to the task counter and stores it at once. With a task amount of
    /// 5, the step from 4 to 5 leaves 0 and completes the task mission; its reward waits for
    /// CollectTaskReward.
    /// </summary>
    public void OnCompleteMission()
    {
        int tasks = (int)MissionTypes.tasks;
        taskProgress[tasks]++;
        Prefs.SetInt(CounterKey(MissionTypes.tasks), taskProgress[tasks]);
        if (TaskMission is not null && TaskMission.requiredAmount - taskProgress[tasks] <= 0)
        {
            Log.Info("Daily Task Completed");
            TaskMission.completed = true;
            Analytics.LogDesignEvent("DailyMission:MegaMission:Completed");
        }
        RefreshTaskRow();
    }

    /// <summary>Debug: forgets the refresh moment and the debug offset, so the next look draws a new set.</summary>
    public void Reset()
    {
        DailyTimeTracker? timer = DailyTimeTracker.instance;
        // Without a running tracker the plain key names are used. Only stored values go; the
        // tracker's fields in memory keep theirs, which is why DebugReset sets those itself.
        Prefs.DeleteKey(timer?.GetLastInstanceTimeKey() ?? DailyTimeTracker.LAST_OPEN_INSTANCE_TIME);
        // DailyRewards uses this key as well: it stores the offset at a claim and takes it off the
        // claim moment read after a restart.
        Prefs.DeleteKey(timer?.GetDebugTimeKey() ?? DailyTimeTracker.DEBUG_TIME);
    }

    /// <summary>The key of a counter: "Daily " and the kind's name.</summary>
    public static string CounterKey(MissionTypes kind) => (uint)kind < (uint)CounterKeys.Length ? CounterKeys[(int)kind] : CounterPrefix + kind;

    // Made once: the counters are read and written on every hit.
    private static readonly string[] CounterKeys = [.. Enumerable.Range(0, (int)Enum.GetValues<MissionTypes>().Max() + 1).Select(k => CounterPrefix + (MissionTypes)k)];

    private static GAManager Analytics => GAManager.Instance;

    /// <summary>
    /// A kind outside the array reads as 0, so a mission with an odd kind set in the scene shows no
    /// progress instead of throwing.
    /// </summary>
    private int Counter(MissionTypes kind) => (int)kind >= 0 && (int)kind < taskProgress.Length ? taskProgress[(int)kind] : 0;

    private DailyTimeTracker? ReadyTimer()
    {
        if (DailyTimeTracker.instance is { } timer && timer.IsInitialized()) return timer;
        Log.Info("Time not Loaded");
        return null;
    }

    private void AddDebugTime(TimeSpan span)
    {
        if (DailyTimeTracker.instance is { } timer) timer.debugTime += span;
        else Log.Warning($"{GameObject.Path}: no DailyTimeTracker is running; the debug time is not changed.");
    }

    private void DebugReset()
    {
        // With the stored moment gone, UpdatePanel cannot read one and therefore draws a new set.
        Reset();
        if (DailyTimeTracker.instance is { } timer)
        {
            timer.debugTime = TimeSpan.Zero;
            timer.lastOpenInstanceTime = timer.DeviceNow();
        }
        UpdatePanel();
    }

    // A stored value that cannot be right (a negative count) is logged with its key and read as 0.
    private void LoadCounters()
    {
        // One key answers for all the counters: if the headshots entry is missing, each counter
        // starts at 0 and is written, so the next start finds them.
        bool stored = Prefs.HasKey(CounterKey(MissionTypes.headshots));
        for (int k = 0; k < taskProgress.Length; k++)
        {
            string key = CounterKey((MissionTypes)k);
            taskProgress[k] = stored ? SavedKeys.Daily.Read(Runtime, key) : 0;
            if (!stored) Prefs.SetInt(key, 0);
        }
    }

    private void LoadTodaysSet()
    {
        currentMissions.Clear();
        // The easy slot's key answers for the whole set: without it each slot is drawn afresh,
        // with it each slot is looked up by its stored index.
        bool stored = Prefs.HasKey(EasyKey);
        for (int i = 0; i < Slots; i++)
        {
            if (!stored)
            {
                currentMissions.Add(Draw(i));
                continue;
            }
            List<Mission> catalogue = Catalogue(i);
            int index = SlotEntries[i].Read(Runtime, items: new SavedItems(catalogue.Count, "missions of DailyMission." + CatalogueName(i)));
            // An empty catalogue, or one shorter than the index, gives null, and the slot stays in
            // the list without a mission.
            Mission? mission = index < catalogue.Count ? catalogue[index] : null;
            // Set before RefreshRow runs, which keeps the mark only if the loaded counter still
            // reaches the amount. Refresh also marks a reached mission completed without counting
            // it, so a restart does not add it to the task counter again.
            if (mission is not null) mission.collected = SavedKeys.MissionCollected.Read(Runtime, SavedKeys.MissionCollected.Key(i)) == 1;
            currentMissions.Add(mission);
        }
        PrepareTexts();
        for (int i = 0; i < Slots; i++) RefreshRow(i);
    }

    /// <summary>Draws slot <paramref name="slot"/>'s mission uniformly from its catalogue and stores its index.</summary>
    private Mission? Draw(int slot)
    {
        List<Mission> catalogue = Catalogue(slot);
        // Nothing is stored for an empty catalogue; the null fills the slot, and the check and the
        // rows skip it.
        if (catalogue.Count == 0) return null;
        int index = Random.Range(0, catalogue.Count);
        // The save holds a position, not a mission, so reordering or removing catalogue entries
        // changes what an existing save loads.
        Prefs.SetInt(SlotKeys[slot], index);
        return catalogue[index];
    }

    private List<Mission> Catalogue(int slot) => slot switch
    {
        0 => EasyMissions,
        1 => MediumMissions,
        _ => HardMissions,
    };

    /// <summary>
    /// Must follow the same slot order as Catalogue, or the warnings name the wrong list.
    /// </summary>
    private static string CatalogueName(int slot) => slot switch
    {
        0 => nameof(EasyMissions),
        1 => nameof(MediumMissions),
        _ => nameof(HardMissions),
    };

    private void RefreshRow(int i)
    {
        // A missing row is passed on as null instead of ending here, because Refresh still has to
        // update the mission's flags.
        if (i < currentMissions.Count && currentMissions[i] is { } mission)
            Refresh(mission, i < dailyMissionsUI.Length ? dailyMissionsUI[i] : null, rowTexts[i]);
    }

    private void RefreshTaskRow()
    {
        if (TaskMission is not null) Refresh(TaskMission, taskUI, rowTexts[Slots]);
    }

    // The rows' texts for the counts this scene can reach, the missions' events and their keys: all made before play.
    private void PrepareTexts()
    {
        for (int i = 0; i < Slots; i++)
        {
            // The results are dropped on purpose: asking once makes the text now, so that play
            // does not have to.
            CompletedEvents.Of(i);
            CollectedEvents.Of(i);
            SavedKeys.MissionCollected.Key(i);
            if (i < currentMissions.Count && currentMissions[i] is { } mission)
            {
                rowTexts[i].Prepare(mission, Counter(mission.missionType));
                RewardHandler.Prepare(mission.reward);
            }
        }
        if (TaskMission is not null)
        {
            rowTexts[Slots].Prepare(TaskMission, Counter(TaskMission.missionType));
            RewardHandler.Prepare(TaskMission.reward);
        }
    }

    private void Refresh(Mission mission, DailyMissionUI? row, ProgressTexts texts)
    {
        int progress = Counter(mission.missionType);
        // The flags follow the counter in both directions: below the amount, completed and
        // collected are both cleared, so a counter set back to 0 reopens its mission.
        if (mission.requiredAmount - progress <= 0) mission.completed = true;
        else
        {
            mission.completed = false;
            mission.collected = false;
        }
        if (row is null) return;
        // The cast keeps the fraction: 3 of 4 gives 0.75, where whole numbers would give 0. An
        // amount of 0 or less shows a full bar and avoids the division.
        if (row.progressBar is not null)
            row.progressBar.value = mission.requiredAmount > 0 ? progress / (float)mission.requiredAmount : 1f;
        // Initialize builds the label and picture from this field, so it is set first.
        row.reward = mission.reward;
        row.Initialize();
        // Every hit checks the missions: the texts are made again only when what they say has changed.
        if (row.Shows(mission, progress))
        {
            if (row.progressBarText is not null) row.progressBarText.text = texts.Of(mission, progress);
            if (row.textDescription is not null) row.textDescription.text = texts.DescriptionOf(mission);
        }
        // One of the three views shows at a time: the bar while open, the button once completed,
        // the check mark once collected. An open mission cannot be collected, because the flags
        // were cleared above.
        bool waiting = !mission.completed && !mission.collected;
        bool collectable = mission.completed && !mission.collected;
        row.progressBar?.GameObject.SetActive(waiting);
        row.completionButton?.SetActive(collectable);
        row.completedCheck?.SetActive(mission.collected);
    }

    private void GrantReward(Reward? reward)
    {
        // The caller has already marked the mission collected, so a missing reward is logged and
        // not offered again.
        if (reward is null)
        {
            Log.Warning($"{GameObject.Path}: the collected mission has no reward; nothing is paid.");
            return;
        }
        // The pop-up comes before the payment and shows even when no handler is there to pay.
        ShowRewardPopUp(reward);
        if (RewardHandler.instance is { } handler) handler.GetReward(reward);
        else Log.Error($"{GameObject.Path}: no RewardHandler is in the scene; the {reward.unit} reward {reward.reward} is not paid.");
    }

    private void ShowRewardPopUp(Reward reward)
    {
        GameManager.instance?.AudioManager?.playUpgradeSound();
        rewardPanel?.SetActive(true);
        if (rewardSprite is not null) rewardSprite.sprite = reward.sprite;
        if (rewardText is not null) rewardText.text = reward.Notice;
    }

    private void StartCountdown()
    {
        // Ends a routine still running from an earlier opening, so that two never count side by
        // side.
        StopRoutine(countdown);
        shownSeconds = int.MinValue;
        countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            // Looked up anew each frame: while no tracker exists the loop idles and picks up again
            // once one appears.
            if (DailyTimeTracker.instance is { } timer)
            {
                TimeSpan remaining = timer.GetTimeDifferenceDailyMission();
                // A frame that redraws the set writes no time; the next frame shows the new day's.
                // Otherwise 59.9 and 59.1 seconds both cut to 59 and cause a single write.
                if (remaining.TotalSeconds <= 0) OnRefreashMissions();
                else if (textTimeDue is not null && (int)remaining.TotalSeconds != shownSeconds)
                {
                    // The text changes once a second; writing it every frame would build a string per frame.
                    shownSeconds = (int)remaining.TotalSeconds;
                    textTimeDue.text = timer.GetFormattedTime(remaining);
                }
            }
            yield return null;
        }
    }

    // Missing links are a scene mistake: said once here, then the operations skip them quietly.
    private void ReportMissingLinks()
    {
        this.WarnIfMissing(canvas, nameof(canvas), "the missions panel cannot open");
        this.WarnIfMissing(textTimeDue, nameof(textTimeDue), "the time left is not shown");
        this.WarnIfMissing(rewardPanel, nameof(rewardPanel), "no reward pop-up shows");
        this.WarnIfMissing(rewardSprite, nameof(rewardSprite), "the reward pop-up has no picture");
        this.WarnIfMissing(rewardText, nameof(rewardText), "the reward pop-up has no text");
        this.WarnIfMissing(indicator, nameof(indicator), "no badge tells of a new set");
        this.WarnIfMissing(taskUI, nameof(taskUI), "the task mission has no row");
        this.WarnIfMissing(TaskMission, nameof(TaskMission), "there is no task mission");
        for (int i = 0; i < Slots; i++)
        {
            if (i >= dailyMissionsUI.Length || dailyMissionsUI[i] is null)
                Log.Warning($"{GameObject.Path}: DailyMission.dailyMissionsUI[{i}] is not set; mission {i} has no row.");
            if (Catalogue(i).Count == 0)
                Log.Warning($"{GameObject.Path}: DailyMission.{CatalogueName(i)} is empty; mission {i} is left out.");
            for (int m = 0; m < Catalogue(i).Count; m++)
            {
                // The lists are filled in the scene and may hold empty entries; those are passed
                // over here.
                if (Catalogue(i)[m] is not { } mission) continue;
                // With an amount of 0 a fresh counter already gives 0 - 0, which Refresh takes as
                // completed.
                if (mission.requiredAmount < 1)
                    Log.Warning($"{GameObject.Path}: DailyMission.{CatalogueName(i)}[{m}].requiredAmount is {mission.requiredAmount}; the mission is complete at once.");
            }
        }
        // Completed missions are added to the tasks counter only, so a task mission of another
        // kind would show and compare a different counter.
        if (TaskMission is not null && TaskMission.missionType != MissionTypes.tasks)
            Log.Warning($"{GameObject.Path}: DailyMission.TaskMission.missionType is {TaskMission.missionType}; a task mission counts {MissionTypes.tasks}.");
    }
}
