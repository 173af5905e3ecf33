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
    private RewardType preparedUnit;
    private int preparedAmount;

    /// <summary>"Reward:", the unit and the amount ("Reward:Coins:75"): the analytics name of paying it.</summary>
    public string EventName => preparedName is not null && preparedUnit == unit && preparedAmount == reward ? preparedName : NameOf(unit, reward);

    /// <summary>Makes <see cref="EventName"/> as the scene that offers the reward starts, so that paying it builds no text.</summary>
    public void Prepare() => (preparedName, preparedUnit, preparedAmount) = (NameOf(unit, reward), unit, reward);

    private static string NameOf(RewardType unit, int amount) => "Reward:" + unit + ":" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Coins within one payment's limit; an index to unlock is never negative.</summary>
    public string? Validate() => unit switch
    {
        RewardType.Coins when reward is < 0 or > Counters.MaxPayment => $"reward is {reward} coins; a reward pays 0 to {Counters.MaxPayment} coins",
        not RewardType.Coins when reward < 0 => $"reward is {reward}; a {unit} reward unlocks the item of that index, 0 or more",
        _ => null,
    };
}
