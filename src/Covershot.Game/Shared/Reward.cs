using System.Globalization;
using Covershot.Engine.Content;
using Covershot.Engine.Rendering;

namespace Covershot.Game.Shared;

/// <summary>A reward of the daily missions and the reward calendar.</summary>
[Serializable]
public sealed class Reward : IContentCheck
{
    public RewardType unit;

    /// <summary>Coins for <see cref="RewardType.Coins"/>, otherwise the index of the bullet type or weapon to unlock.</summary>
    public int reward;

    public bool isDone;

    public Picture? sprite;

    // Made by Prepare for the unit and amount of that moment; a reward changed since is named afresh.
    private string? preparedName;
    private string? preparedNotice;
    private RewardType preparedUnit;
    private int preparedAmount;

    private bool IsPrepared => preparedName is not null && preparedUnit == unit && preparedAmount == reward;

    /// <summary>"Reward:", the unit and the amount ("Reward:Coins:75"): the analytics name of paying it.</summary>
    public string EventName => IsPrepared ? preparedName! : NameOf(unit, reward);

    /// <summary>What the reward pop-up says of it: "You got 75 Coins!", or "Gun Unlocked!".</summary>
    public string Notice => IsPrepared ? preparedNotice! : NoticeOf(unit, reward);

    /// <summary>Makes the texts of paying the reward as the scene that offers it starts, so that paying it builds none.</summary>
    public void Prepare() => (preparedName, preparedNotice, preparedUnit, preparedAmount) = (NameOf(unit, reward), NoticeOf(unit, reward), unit, reward);

    private static string NameOf(RewardType unit, int amount) => "Reward:" + unit + ":" + amount.ToString(CultureInfo.InvariantCulture);

    private static string NoticeOf(RewardType unit, int amount) =>
        unit == RewardType.Coins
            ? string.Format(CultureInfo.InvariantCulture, "You got {0} {1}!", amount, "Coins")
            : string.Format(CultureInfo.InvariantCulture, "{0} Unlocked!", unit);

    /// <summary>Coins within one payment's limit; an index to unlock is never negative.</summary>
    public string? Validate() => unit switch
    {
        RewardType.Coins when reward is < 0 or > Counters.MaxPayment => $"reward is {reward} coins; a reward pays 0 to {Counters.MaxPayment} coins",
        not RewardType.Coins when reward < 0 => $"reward is {reward}; a {unit} reward unlocks the item of that index, 0 or more",
        _ => null,
    };
}
