using Covershot.Engine.Ui;
using Covershot.Game.Flow;
using Covershot.Game.Progression;

namespace Covershot.Game.Autoplay.Answers;

/// <summary>The missions screen, which opens by itself when a mission waits: collect what is due, confirm, then close it.</summary>
public sealed class MissionsScreenAnswer : IScreenAnswer
{
    /// <summary>The missions screen's buttons: take a reward, confirm it, leave.</summary>
    public const string CollectButton = "Collect";
    public const string OkButton = "Ok";
    public const string CloseButton = "Close";

    public bool TryAnswer(GameManager game, AnswerContext context)
    {
        if (DailyMission.instance is not { canvas: { } missions } || !AnswerContext.Visible(missions)) return false;
        Button? next = AnswerContext.FindButton(OkButton, missions) ?? AnswerContext.FindButton(CollectButton, missions)
            ?? AnswerContext.FindButton(CloseButton, missions);
        if (next is not null) context.Pointer.Press(next.GameObject);
        return true;
    }
}
