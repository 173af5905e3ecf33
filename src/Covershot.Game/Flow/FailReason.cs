using Covershot.Engine.Objects;
using Covershot.Engine.Ui;
using Covershot.Game.Player;

namespace Covershot.Game.Flow;

/// <summary>The loss screen's line on what happened: where on the route the player was shot down.</summary>
public sealed class FailReason : Behaviour
{
    public Text? label;

    protected override void OnEnable()
    {
        if (label is null) return;
        PlayerBehaviour? player = GameManager.instance?.playerController;
        int stops = player?.TotalWaypoints ?? 0;
        // The count moves on when the player settles at a stop; shot on the way, it names the stop being run to.
        int at = Math.Clamp(player?.currentWaypoint ?? 0, 1, Math.Max(stops, 1));
        label.text = stops > 0 ? $"Shot down at stop {at} of {stops}" : "You were shot down";
    }
}
