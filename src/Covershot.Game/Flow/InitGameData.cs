namespace Covershot.Game.Flow;

/// <summary>The game data asset: how many environments there are, their level counts and scene names.</summary>
[Serializable]
public sealed class InitGameData
{
    public int TotalEnvironments;

    /// <summary>Entry n: the number of levels of environment n.</summary>
    public int[] EnvironmentLevels = [];

    /// <summary>Entry n: the scene name of environment n.</summary>
    public string[] EnvironmentSceneNames = [];
}
