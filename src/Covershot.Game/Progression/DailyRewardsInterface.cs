using System.Collections;
using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Services;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The reward calendar's panel: the day tiles in pages of seven, the claim and close buttons, the reward pop-up,
/// the countdown to the next reward and the debug controls.</summary>
/// <remarks>Sits beside <see cref="DailyRewards"/>. The panel, <see cref="canvas"/>, must not be this object: hiding it
/// would stop the countdown. A calendar whose rules gave way to an earlier one (the single-instance rule) leaves its
/// panel alone: it is on its way out, and a panel it opened or buttons it wired would answer to nobody.</remarks>
public sealed class DailyRewardsInterface : Behaviour
{
    public GameObject? canvas;
    public List<DailyRewardUI?> dailyRewardsUI = [];
    public DailyRewards? dailyRewards;
    public Button? buttonClaim;
    public Button? buttonClose;
    public Button? buttonCloseWindow;
    public GameObject? panelReward;
    public Image? imageReward;
    public Text? textReward;
    public Button? buttonCloseReward;
    public Text? textTimeDue;
    public ScrollRect? scrollRect;
    public bool readyToClaim;
    public bool isDebug;
    public GameObject? panelDebug;
    public Button? buttonAdvanceDay;
    public Button? buttonAdvanceHour;
    public Button? buttonReset;
    public Button? buttonReloadScene;

    /// <summary>The menu button's badge: shown while a reward waits to be claimed.</summary>
    public GameObject? indicator;

    private DailyTimeTracker? subscribedTimer;
    private Routine? countdown;
    private int shownSeconds = int.MinValue;
    private bool timerStartSeen;

    protected override void Awake()
    {
        canvas?.SetActive(false);
        dailyRewards = GetComponent<DailyRewards>();
    }

    protected override void OnEnable()
    {
        if (!Serves) return;
        if (dailyRewards is not null) dailyRewards.onClaimPrize += OnClaimPrize;
        SubscribeTimer();
    }

    protected override void OnDisable()
    {
        if (dailyRewards is not null) dailyRewards.onClaimPrize -= OnClaimPrize;
        if (subscribedTimer is not null) subscribedTimer.onInitialize -= OnInitialize;
        subscribedTimer = null;
    }

    protected override void Start()
    {
        if (!Serves) return;
        ReportMissingLinks();
        SubscribeTimer();
        WalkTiles(refresh: false);
        if (isDebug) panelDebug?.SetActive(true);
        buttonClose?.GameObject.SetActive(false);
        buttonClaim?.onClick.AddListener(() =>
        {
            dailyRewards?.ClaimPrize();
            readyToClaim = false;
            UpdateUI();
        });
        buttonCloseReward?.onClick.AddListener(() =>
        {
            panelReward?.SetActive(false);
            canvas?.SetActive(dailyRewards?.keepOpen ?? false);
        });
        buttonClose?.onClick.AddListener(() => canvas?.SetActive(false));
        buttonCloseWindow?.onClick.AddListener(() => canvas?.SetActive(false));
        buttonAdvanceDay?.onClick.AddListener(() => AddDebugTime(TimeSpan.FromDays(1)));
        buttonAdvanceHour?.onClick.AddListener(() => AddDebugTime(TimeSpan.FromHours(1)));
        buttonReset?.onClick.AddListener(DebugReset);
        UpdateUI();
        // A scene loaded after the timer's start gets no notification of it: a reward due now opens the panel as the
        // start would, so the calendar greets the player after the first level is won too.
        if (!timerStartSeen && DailyTimeTracker.instance is { } timer && timer.IsInitialized())
        {
            if (readyToClaim && SavedKeys.Tutorial.Read(Runtime) == 1) canvas?.SetActive(true);
            CheckTimeDifference();
            StartCountdown();
        }
    }

    // The rules beside this panel are the calendar in force, or there are none to defer to.
    private bool Serves => dailyRewards is null || DailyRewards.instance is null || DailyRewards.instance == dailyRewards;

    /// <summary>Opens the panel once the timer is ready.</summary>
    public void ShowPanel()
    {
        if (!Serves) return;
        if (DailyTimeTracker.instance is not { } timer || !timer.IsInitialized())
        {
            Log.Info("Rewards not loaded");
            return;
        }
        UpdateUI();
        canvas?.SetActive(true);
        CheckTimeDifference();
        StartCountdown();
    }

    /// <summary>Re-evaluates the calendar and shows every tile's state, the buttons and the claim message.</summary>
    public void UpdateUI() => WalkTiles(refresh: true);

    /// <summary>Scrolls the tile list to the last claimed day's tile.</summary>
    public void SnapToReward()
    {
        if (scrollRect?.content is not { } content || dailyRewardsUI.Count == 0 || dailyRewards is null) return;
        int index = Math.Clamp(dailyRewards.lastReward, 0, dailyRewardsUI.Count - 1);
        int children = content.Transform.ChildCount;
        if (dailyRewardsUI[index] is not { } tile || children == 0) return;
        scrollRect.verticalNormalizedPosition = tile.Transform.GetSiblingIndex() / (float)children;
    }

    /// <summary>Counts down to the next reward; once it is due, the tiles show it claimable.</summary>
    public void CheckTimeDifference()
    {
        if (readyToClaim || DailyTimeTracker.instance is not { } timer) return;
        TimeSpan remaining = timer.GetTimeDifference();
        if (remaining.TotalSeconds <= 0)
        {
            readyToClaim = true;
            UpdateUI();
            SnapToReward();
            return;
        }
        // The text changes once a second; writing it every frame would build a string per frame, and nobody reads it
        // while the panel is closed (opening it writes it at once).
        if (textTimeDue is null || !textTimeDue.GameObject.ActiveInHierarchy || (int)remaining.TotalSeconds == shownSeconds) return;
        shownSeconds = (int)remaining.TotalSeconds;
        // One string a second, with the time as GetFormattedTime writes it, made in place.
        textTimeDue.text = string.Create(CultureInfo.InvariantCulture,
            $"Come back in {remaining.Hours:D2}:{remaining.Minutes:D2}:{remaining.Seconds:D2} for your next reward");
    }

    private void SubscribeTimer()
    {
        if (subscribedTimer is not null || DailyTimeTracker.instance is not { } timer) return;
        timer.onInitialize += OnInitialize;
        subscribedTimer = timer;
    }

    private void OnInitialize(bool error, string message)
    {
        if (error || DailyTimeTracker.instance is not { } timer || dailyRewards is null) return;
        timerStartSeen = true;
        UpdateUI();
        int days = DailyRewards.DaysSinceClaim(timer);
        bool open = SavedKeys.Tutorial.Read(Runtime) == 1 && (dailyRewards.keepOpen || days > 1);
        canvas?.SetActive(open);
        SnapToReward();
        CheckTimeDifference();
        StartCountdown();
    }

    // One routine serves every opening: the check is the same whichever routine runs it.
    private void StartCountdown()
    {
        if (countdown is null || countdown.IsDone) countdown = StartRoutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            CheckTimeDifference();
            yield return null;
        }
    }

    // Tile building (refresh off) and refresh walk the tiles alike: pages of seven, a claimed seventh day turning the
    // page, the claimed last day of the sequence starting it over.
    private void WalkTiles(bool refresh)
    {
        if (dailyRewards is null) return;
        dailyRewards.CheckRewards();
        int available = dailyRewards.availableReward;
        int last = dailyRewards.lastReward;
        bool isRewardAvailable = false;
        int day = 1;
        for (int i = 0; i < dailyRewardsUI.Count; i++, day++)
        {
            if (dailyRewardsUI[i] is not { } tile) continue;
            tile.day = day;
            tile.reward = dailyRewards.PayableReward(day);
            tile.Initialize();
            if (day == available)
            {
                tile.state = DailyRewardState.UNCLAIMED_AVAILABLE;
                if (refresh) isRewardAvailable = true;
                else GAManager.Instance.LogDesignEvent(DailyRewards.AvailableEvents.Of(available));
            }
            else if (day > last) tile.state = DailyRewardState.UNCLAIMED_UNAVAILABLE;
            else tile.state = DailyRewardState.CLAIMED;

            if (tile.state == DailyRewardState.CLAIMED && day % 7 == 0)
            {
                if (day == dailyRewards.rewards.Count)
                {
                    if (refresh) Log.Info("reset");
                    dailyRewards.Reset();
                    if (DailyTimeTracker.instance is { } timer)
                    {
                        timer.debugTime = TimeSpan.Zero;
                        timer.lastRewardTime = DateTime.MinValue;
                    }
                    readyToClaim = false;
                    break;
                }
                if (refresh) tile.Refresh();
                i = -1;
                continue;
            }
            if (refresh) tile.Refresh();
        }
        if (!refresh) return;
        indicator?.SetActive(isRewardAvailable);
        buttonClaim?.GameObject.SetActive(isRewardAvailable);
        buttonClose?.GameObject.SetActive(!isRewardAvailable);
        if (isRewardAvailable)
        {
            SnapToReward();
            if (textTimeDue is not null) textTimeDue.text = "You can claim your reward!";
            shownSeconds = int.MinValue;
        }
        readyToClaim = isRewardAvailable;
    }

    private void OnClaimPrize(int day)
    {
        GameManager.instance?.AudioManager?.playUpgradeSound();
        panelReward?.SetActive(true);
        if (dailyRewards?.PayableReward(day) is not { } reward) return;
        if (imageReward is not null) imageReward.sprite = reward.sprite;
        if (textReward is not null) textReward.text = reward.Notice;
    }

    private void AddDebugTime(TimeSpan span)
    {
        if (DailyTimeTracker.instance is { } timer) timer.debugTime += span;
        else Log.Warning($"{GameObject.Path}: no DailyTimeTracker is running; the debug time is not changed.");
        UpdateUI();
    }

    private void DebugReset()
    {
        dailyRewards?.Reset();
        if (DailyTimeTracker.instance is { } timer)
        {
            timer.debugTime = TimeSpan.Zero;
            timer.lastRewardTime = DateTime.MinValue;
        }
        readyToClaim = false;
    }

    // Missing links are a scene mistake: said once here, then the operations skip them quietly.
    private void ReportMissingLinks()
    {
        this.WarnIfMissing(dailyRewards, nameof(dailyRewards), "the calendar has no rules and shows nothing");
        this.WarnIfMissing(canvas, nameof(canvas), "the calendar panel cannot open");
        this.WarnIfMissing(buttonClaim, nameof(buttonClaim), "no reward can be claimed");
        this.WarnIfMissing(panelReward, nameof(panelReward), "no reward pop-up shows");
        this.WarnIfMissing(textTimeDue, nameof(textTimeDue), "the time left is not shown");
        if (dailyRewardsUI.Count == 0) Log.Warning($"{GameObject.Path}: DailyRewardsInterface.dailyRewardsUI is empty; no day tile shows.");
        for (int i = 0; i < dailyRewardsUI.Count; i++)
        {
            if (dailyRewardsUI[i] is null) Log.Warning($"{GameObject.Path}: DailyRewardsInterface.dailyRewardsUI[{i}] is not set; that tile is skipped.");
        }
    }
}
