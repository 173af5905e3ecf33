using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The view of one mission row: reward, description, progress bar, collect button and check mark.</summary>
public sealed class DailyMissionUI : Behaviour
{
    public bool showRewardName;
    public Text? textReward;
    public Image? imageReward;
    public Text? textDescription;
    public Slider? progressBar;
    public Text? progressBarText;
    public GameObject? completionButton;
    public GameObject? completedCheck;
    public Reward? reward;

    private Reward? labelledReward;
    private int labelledAmount;
    private RewardType labelledUnit;
    private bool labelledWithName;
    private Mission? shownMission;
    private int shownProgress = -1, shownRequired = -1;
    private MissionTypes shownType;

    /// <summary>Whether the row's texts must change to show <paramref name="mission"/> at <paramref name="progress"/>;
    /// remembers it as shown.</summary>
    internal bool Shows(Mission mission, int progress)
    {
        if (mission == shownMission && progress == shownProgress && mission.requiredAmount == shownRequired && mission.missionType == shownType) return false;
        (shownMission, shownProgress, shownRequired, shownType) = (mission, progress, mission.requiredAmount, mission.missionType);
        return true;
    }

    // Missing links are a scene mistake: said once here, then the row skips them quietly.
    protected override void Start()
    {
        this.WarnIfMissing(textReward, nameof(textReward), "the row does not show it");
        this.WarnIfMissing(imageReward, nameof(imageReward), "the row does not show it");
        this.WarnIfMissing(textDescription, nameof(textDescription), "the row does not show it");
        this.WarnIfMissing(progressBar, nameof(progressBar), "the row does not show it");
        this.WarnIfMissing(progressBarText, nameof(progressBarText), "the row does not show it");
        this.WarnIfMissing(completionButton, nameof(completionButton), "the row does not show it");
        this.WarnIfMissing(completedCheck, nameof(completedCheck), "the row does not show it");
    }

    /// <summary>Shows the row's reward: coins by their amount, followed by the unit's name when <see cref="showRewardName"/>;
    /// a bullet or gun by its number, or by the unit's name when <see cref="showRewardName"/>.</summary>
    public void Initialize()
    {
        if (reward is null) return;
        // Every hit refreshes the rows: the label is made again only for another reward.
        if (textReward is not null && (reward != labelledReward || reward.reward != labelledAmount || reward.unit != labelledUnit || showRewardName != labelledWithName))
        {
            textReward.text = RewardLabel(reward, showRewardName);
            (labelledReward, labelledAmount, labelledUnit, labelledWithName) = (reward, reward.reward, reward.unit, showRewardName);
        }
        if (imageReward is not null) imageReward.sprite = reward.sprite;
    }

    private static string RewardLabel(Reward reward, bool withName)
    {
        string number = reward.reward.ToString(CultureInfo.InvariantCulture);
        if (reward.unit == RewardType.Coins) return withName ? number + " " + reward.unit : number;
        return withName ? reward.unit.ToString() : number;
    }
}
