using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

// Scene data binds to this exact name, lower case and all.
#pragma warning disable CS8981
/// <summary>The nodes of a weapon things leave from: the muzzle and the grenade hand.</summary>
[Serializable]
public sealed class spawnpoints
{
    public Transform? casingSpawnPoint;

    /// <summary>The muzzle: bullets start here, along its forward axis.</summary>
    public Transform? bulletSpawnPoint;
    public Transform? grenadeSpawnPoint;
}
#pragma warning restore CS8981
