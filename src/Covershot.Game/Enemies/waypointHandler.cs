using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Game.Enemies;

/// <summary>The encounter at one stop of the route: its enemy group, bystanders, cover props and enemies left alive.</summary>
public sealed class waypointHandler : Behaviour
{
    public List<EnemyMovement> currentEnemies = [];
    public List<IdleNpcHandler> currentNpcs = [];
    public List<GameObject> waypointCover = [];
    public int enemiesCount;

    // Room for a cover prop's colliders from the start: the cover is switched in the middle of the route.
    private readonly List<Collider> colliders = new(8);

    protected override void OnEnable() => enemiesCount = currentEnemies.Count;

    /// <summary>Wakes the group. Enemies already shot from an earlier stop stay down; those whose kill still plays are
    /// counted, since the end of their slow motion lowers the count.</summary>
    public void activateEnemies()
    {
        enemiesCount = 0;
        foreach (EnemyMovement enemy in currentEnemies)
        {
            if (enemy is null || !enemy.HoldsStop) continue;
            enemiesCount++;
            if (!enemy.isDead) enemy.startEnemy();
        }
        foreach (IdleNpcHandler npc in currentNpcs)
            if (npc is { smartTrigger: true }) npc.changeBehaviour();
    }

    /// <summary>Hides the group, except bodies whose kill still plays: hiding one would stop its routines.</summary>
    public void deactivateEnemies()
    {
        foreach (EnemyMovement enemy in currentEnemies)
            if (enemy is { KillPlaying: false }) enemy.GameObject.SetActive(false);
    }

    public bool checkEnemiesCount() => enemiesCount == 0;

    public bool Holds(EnemyMovement enemy) => currentEnemies.Contains(enemy);

    /// <returns>True when this was the group's last enemy.</returns>
    public bool eliminateEnemy() => --enemiesCount == 0;

    public void hideCurrentCover() => SetCoverColliders(false);

    public void restoreColliders() => SetCoverColliders(true);

    private void SetCoverColliders(bool on)
    {
        foreach (GameObject cover in waypointCover)
        {
            if (cover is null) continue;
            cover.GetComponents(colliders);
            foreach (Collider collider in colliders) collider.enabled = on;
        }
    }
}
