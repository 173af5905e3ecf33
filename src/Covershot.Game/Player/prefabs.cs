using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

// Scene data binds to this exact name, lower case and all.
#pragma warning disable CS8981
/// <summary>The templates a weapon can spawn; only the grenade is thrown.</summary>
[Serializable]
public sealed class prefabs
{
    public GameObject? bulletPrefab;
    public GameObject? casingPrefab;
    public GameObject? grenadePrefab;
}
#pragma warning restore CS8981
