using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The reward calendar, which opens by itself when a day's reward is due: claim it, read the reward it shows
/// and confirm it, then close the panel.</summary>
public sealed class CalendarAnswer : IScreenAnswer
{
    /// <summary>The calendar's buttons: confirm the reward shown, take the day's reward, leave.</summary>
    public const string OkButton = "Ok";
    public const string ClaimButton = "Claim";
    public const string CloseButton = "Close";

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (DailyRewards.instance?.GetComponent<DailyRewardsInterface>() is not { canvas: { } panel } || !AnswerContext.Visible(panel)) return false;
        if (AnswerContext.FindButton(OkButton, panel) is { } ok)
        {
            if (context.Reading.Done()) context.Pointer.Press(ok.GameObject);
            return true;
        }
        Button? next = AnswerContext.FindButton(ClaimButton, panel) ?? AnswerContext.FindButton(CloseButton, panel);
        if (next is not null) context.Pointer.Press(next.GameObject);
        return true;
    }
}
