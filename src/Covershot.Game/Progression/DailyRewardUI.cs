using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Engine.Ui;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

public enum DailyRewardState
{
    UNCLAIMED_AVAILABLE = 0,
    UNCLAIMED_UNAVAILABLE = 1,
    CLAIMED = 2,
}

/// <summary>One day tile of the reward calendar: a plain look for days to come, a collect look for the claimable and the
/// claimed days, and an overlay on claimed ones.</summary>
public sealed class DailyRewardUI : Behaviour
{
    public int day;
    public Reward? reward;
    public DailyRewardState state;
    public bool showRewardName;
    public Text? textDay;
    public Text? textReward;
    public Image? imageRewardBackground;
    public Text? textDayCollect;
    public Text? textRewardCollect;
    public Image? imageRewardBackgroundCollect;
    public GameObject? claimedBG;
    public Image? imageReward;
    public Color colorUnclaimed;

    private bool colorTaken;

    private static readonly NumberedTexts DayTexts = NumberedTexts.Between("Day ");

    // The reward label last made, and what it was made for: a calendar refresh names the same reward again.
    private string? label;
    private RewardType labelUnit;
    private int labelAmount;
    private bool labelNamed;

    protected override void Awake() => TakeUnclaimedColor();

    // The background's own colour, taken before anything paints it: a tile on a hidden panel is refreshed before its Awake.
    private void TakeUnclaimedColor()
    {
        if (colorTaken || imageRewardBackground is null) return;
        colorUnclaimed = imageRewardBackground.color;
        colorTaken = true;
    }

    public void Initialize()
    {
        string dayText = DayTexts.Of(day);
        if (textDay is not null) textDay.text = dayText;
        if (textDayCollect is not null) textDayCollect.text = dayText;
        string rewardText = RewardLabel();
        if (textReward is not null) textReward.text = rewardText;
        if (textRewardCollect is not null) textRewardCollect.text = rewardText;
        if (imageReward is not null) imageReward.sprite = reward?.sprite;
    }

    public void Refresh()
    {
        TakeUnclaimedColor();
        bool plain = state == DailyRewardState.UNCLAIMED_UNAVAILABLE;
        if (plain && imageRewardBackground is not null) imageRewardBackground.color = colorUnclaimed;
        imageRewardBackground?.GameObject.SetActive(plain);
        textReward?.GameObject.SetActive(plain);
        imageRewardBackgroundCollect?.GameObject.SetActive(!plain);
        textRewardCollect?.GameObject.SetActive(!plain);
        claimedBG?.SetActive(state == DailyRewardState.CLAIMED);
    }

    private string RewardLabel()
    {
        if (reward is null) return "";
        bool coins = reward.unit == RewardType.Coins;
        int amount = coins ? reward.reward : 0;
        bool named = coins && showRewardName;
        if (label is not null && labelUnit == reward.unit && labelAmount == amount && labelNamed == named) return label;
        labelUnit = reward.unit;
        labelAmount = amount;
        labelNamed = named;
        if (!coins) return label = reward.unit.ToString();
        string number = amount.ToString(CultureInfo.InvariantCulture);
        return label = named ? number + " " + "Coins" : number;
    }
}
