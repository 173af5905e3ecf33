using System.Globalization;
using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Shared;

namespace Covershot.Game.Flow;

/// <summary>The win screen's reward, counting up in real time to the amount the outcome wrote, then flying to the wallet.</summary>
/// <remarks>
/// The outcome code writes the amount ("+50") on <see cref="source"/>, a label kept out of sight because the 2x
/// reward reads it back; this shows the count on <see cref="shown"/>. A new amount (the doubling) counts on from
/// the one shown and flies again.
/// </remarks>
public sealed class CoinCountUp : Behaviour
{
    public Text? source;
    public Text? shown;

    /// <summary>Real seconds from the start of a count to its amount.</summary>
    public float seconds = 0.8f;

    /// <summary>Where the coins set off for the wallet when a count ends, for example the reward's coin icon.</summary>
    public Transform? flyFrom;

    /// <summary>"+" and an amount; every win counts up through the same numbers, so each text is made once for the whole game.</summary>
    internal static readonly NumberedTexts Labels = new(n => "+" + n.ToString(CultureInfo.InvariantCulture), LabelLimit);

    private const int LabelLimit = 10_000;
    private int target;
    private int start;
    private int current;
    private float elapsed;
    private bool counting;

    protected override void OnEnable()
    {
        current = 0;
        target = 0;
        counting = false;
        if (shown is not null) shown.text = Labels.Of(0);
    }

    protected override void Update()
    {
        int amount = Amount(source?.text);
        if (amount != target)
        {
            start = current;
            target = amount;
            elapsed = 0f;
            counting = true;
        }
        if (!counting) return;
        elapsed += Time.UnscaledDeltaTime;
        float t = seconds > 0f ? Math.Clamp(elapsed / seconds, 0f, 1f) : 1f;
        float eased = 1f - (1f - t) * (1f - t) * (1f - t);
        current = start + (int)MathF.Round((target - start) * eased);
        if (shown is not null) shown.text = Labels.Of(current);
        if (t < 1f) return;
        counting = false;
        if (flyFrom is not null) RewardHandler.instance?.PlayCoinBurst(flyFrom.Position);
    }

    /// <summary>Makes the texts of a count up to <paramref name="amount"/>, as a scene starts: the win screen shows them in play.</summary>
    public static void Prepare(int amount)
    {
        for (int n = 0; n <= amount && n < LabelLimit; n++) Labels.Of(n);
    }

    /// <summary>The whole number in a label such as "+50" (0 for none); reads the digits without making strings.</summary>
    public static int Amount(string? label)
    {
        long value = 0;
        foreach (char c in label ?? "")
        {
            if (c is < '0' or > '9') continue;
            value = Math.Min(value * 10 + (c - '0'), int.MaxValue);
        }
        return (int)value;
    }
}
