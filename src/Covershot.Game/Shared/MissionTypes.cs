namespace Covershot.Game.Shared;

/// <summary>The kind of a daily mission counter; the names are used in the counters' keys and in the missions' texts.</summary>
public enum MissionTypes
{
    levels = 0,
    headshots = 1,
    kills = 2,
    tasks = 3,
}
