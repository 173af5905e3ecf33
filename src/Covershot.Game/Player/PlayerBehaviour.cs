using Covershot.Engine.Objects;
using Covershot.Game.Shared;

namespace Covershot.Game.Player;

/// <summary>The player's rig: its route through the level, its weapon and its posture at each stop.</summary>
public sealed class PlayerBehaviour : Behaviour
{
    public bool isStopped;
    public FPS_Controller? myPlayer;
    public playerState playerCurrentState = playerState.Running;
    public bool isReloading;
    public float headshotMultiplier = 2f;

    /// <summary>The crosshair is on an enemy; the weapon zooms while it is.</summary>
    public bool TargetAcquired;

    /// <summary>Where the player's bullets go: the aim points captured at the last release.</summary>
    public List<System.Numerics.Vector3> targetPoints = [];
    public int currentWeaponNumber;
    public List<FPS_Weapon> playerWeapons = [];
    public FPS_Weapon? currentWeapon;
    public List<Transform> WayPoints = [];
    public GameObject? wayPointParent;
    public int TotalWaypoints;
    public int currentWaypoint;
    public GameObject? waypointIndicator;
    public List<GameObject> waypointFilled = [];

    /// <summary>Builds the route from the active children of <see cref="wayPointParent"/> and shows their progress marks.</summary>
    public void PopulateWaypoints()
    {
        if (wayPointParent is null) return;
        Transform parent = wayPointParent.Transform;
        for (int c = 0; c < parent.ChildCount; c++)
            if (parent.GetChild(c).GameObject.ActiveSelf) TotalWaypoints++;
        WayPoints = new List<Transform>(TotalWaypoints);
        waypointFilled = new List<GameObject>(TotalWaypoints);
        for (int i = 0; i < TotalWaypoints && i < parent.ChildCount; i++)
        {
            WayPoints.Add(parent.GetChild(i));
            if (waypointIndicator is not null && i < waypointIndicator.Transform.ChildCount)
            {
                GameObject mark = waypointIndicator.Transform.GetChild(i).GameObject;
                waypointFilled.Add(mark);
                mark.SetActive(true);
            }
        }
    }

    /// <summary>Activates the weapon stored under "CurrentWeapon" and hides the others.</summary>
    public void RefreshWeapon()
    {
        foreach (FPS_Weapon weapon in playerWeapons) weapon.GameObject.SetActive(false);
        currentWeaponNumber = Prefs.GetInt("CurrentWeapon");
        if (currentWeaponNumber < 0 || currentWeaponNumber >= playerWeapons.Count)
        {
            if (playerWeapons.Count > 0)
                Log.Error($"Stored weapon {currentWeaponNumber} under \"CurrentWeapon\" is outside the {playerWeapons.Count} weapons of the rig; using weapon 0.");
            currentWeaponNumber = 0;
        }
        if (playerWeapons.Count == 0) return;
        currentWeapon = playerWeapons[currentWeaponNumber];
        currentWeapon.GameObject.SetActive(true);
    }

    public void changeState(playerState newState) => playerCurrentState = newState;

    /// <summary>The weapon's reload animation has ended.</summary>
    public void stopReloading() => isReloading = false;
}
