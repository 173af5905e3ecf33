using Covershot.Game.Shared;

namespace Covershot.Game.Progression;

/// <summary>One daily mission: the counter it watches, the amount it needs, its state and what collecting it pays.</summary>
[Serializable]
public sealed class Mission
{
    public MissionTypes missionType;
    public int requiredAmount;
    public bool completed;
    public bool collected;
    public Reward reward = new();
}
