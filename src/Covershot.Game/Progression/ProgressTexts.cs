using System.Globalization;
using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>The texts of one mission row, "3/5" and "Complete 5 kills.", made as the scene starts for the counts it can
/// reach, since every hit in play moves a counter on.</summary>
internal sealed class ProgressTexts
{
    /// <summary>Counts past the one at the start that are made at once: more than a level has enemies.</summary>
    public const int Headroom = 64;

    private readonly string[] counts = new string[Headroom + 1];
    private int first = -1;
    private int required = -1;
    private MissionTypes kind;

    private string description = "";

    // "0/required": the task row starts over when its reward is collected.
    private string none = "";

    /// <summary>Makes the texts of <paramref name="mission"/> from <paramref name="progress"/> on.</summary>
    public void Prepare(Mission mission, int progress)
    {
        required = mission.requiredAmount;
        kind = mission.missionType;
        description = Describe(required, kind);
        first = Math.Max(0, progress);
        for (int k = 0; k < counts.Length; k++) counts[k] = Make(Counters.Add(first, k), required);
        none = first == 0 ? counts[0] : Make(0, required);
    }

    /// <summary>"progress/required" for <paramref name="mission"/>; made on the spot only outside the prepared counts.</summary>
    public string Of(Mission mission, int progress)
    {
        if (mission.requiredAmount == required && mission.missionType == kind && first >= 0 && progress >= first && progress - first < counts.Length)
            return counts[progress - first];
        if (progress == 0 && mission.requiredAmount == required && mission.missionType == kind && first >= 0) return none;
        return Make(progress, mission.requiredAmount);
    }

    /// <summary>"Complete " and the amount and kind of <paramref name="mission"/>; made on the spot for a mission not prepared.</summary>
    public string DescriptionOf(Mission mission) =>
        mission.requiredAmount == required && mission.missionType == kind ? description : Describe(mission.requiredAmount, mission.missionType);

    private static string Describe(int required, MissionTypes kind) => "Complete " + Number(required) + " " + kind + ".";

    private static string Make(int progress, int required) => Number(progress) + "/" + Number(required);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
