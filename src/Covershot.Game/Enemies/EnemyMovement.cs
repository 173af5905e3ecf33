using Covershot.Engine.Objects;

namespace Covershot.Game.Enemies;

/// <summary>An enemy of a level: the tuning the level gives it and the cameras it aims at.</summary>
/// <remarks>Its movement, routines and fire come with the enemy behaviour; the level tuning lands here first.</remarks>
public sealed class EnemyMovement : Behaviour
{
    public float health = 100f;
    public float bulletDamage = 1f;
    public float minTime = 1f;
    public float maxTime = 3f;
    public float FireRateDelay = 1f;

    /// <summary>Set when the player rose aiming at this enemy's stop: smart enemies hold fire.</summary>
    public bool playerShoot;

    /// <summary>The objects tagged "MainCamera" that this enemy aims at.</summary>
    public List<Transform> mainCameras = [];

    /// <summary>Wakes the enemy when the player arrives at its stop.</summary>
    public void startEnemy() { }

    public void GetMainCameras()
    {
        mainCameras.Clear();
        foreach (GameObject camera in FindGameObjectsWithTag(Tags.MainCamera)) mainCameras.Add(camera.Transform);
    }
}
