/*
 * Exercises a waypoint stop that owns a group of enemies and the cover props around it. Stop
 * builds both and hands them to the handler as it is added, and the tests then call the handler
 * directly without advancing a frame themselves. The enemy count, the colliders' enabled state and
 * the enemies' flags are the results they read.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Game.Enemies;

namespace Covershot.Game.Tests.Enemies;

public sealed class WaypointHandlerTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    private waypointHandler Stop(int enemies, out List<GameObject> cover)
    {
        var props = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            var prop = new GameObject("Crate" + i);
            prop.AddComponent<BoxCollider>();
            // A second collider on the same prop makes sure that the handler switches all of them
            // and not just the first it finds.
            prop.AddComponent<SphereCollider>();
            game.Runtime.Scenes.ActiveScene.Add(prop);
            props.Add(prop);
        }
        var group = new List<EnemyMovement>();
        for (int i = 0; i < enemies; i++) group.Add(game.Add<EnemyMovement>());
        cover = props;
        return game.Add<waypointHandler>(w => (w.currentEnemies, w.waypointCover) = (group, props));
    }

    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(3, false, 2)]
    public void Eliminating_an_enemy_tells_whether_it_was_the_last(int enemies, bool last, int left)
    {
        waypointHandler stop = Stop(enemies, out _);

        Assert.Equal(enemies, stop.enemiesCount);
        // The result is true when the count reaches zero: one enemy leaves 0 and gives true, three
        // leave 2 and give false.
        Assert.Equal(last, stop.eliminateEnemy());
        Assert.Equal(left, stop.enemiesCount);
        Assert.Equal(last, stop.checkEnemiesCount());
    }

    [Fact]
    public void Cover_colliders_are_off_for_the_run_in_and_back_on_at_the_stop()
    {
        waypointHandler stop = Stop(1, out List<GameObject> cover);
        Collider[] colliders = [.. cover.SelectMany(c => c.GetComponents<Collider>())];

        stop.hideCurrentCover();
        Assert.All(colliders, c => Assert.False(c.enabled));
        stop.restoreColliders();
        Assert.All(colliders, c => Assert.True(c.enabled));
    }

    [Fact]
    public void Activation_counts_and_wakes_only_the_living_and_deactivation_hides_the_group()
    {
        waypointHandler stop = Stop(3, out _);
        foreach (EnemyMovement enemy in stop.currentEnemies) enemy.FireRateDelay = 1f;
        // The middle enemy is marked dead and also taken off the count, as both must agree.
        // Activation then has to arrive at 2 and skip the enemy at index 1.
        stop.currentEnemies[1].isDead = true;
        stop.eliminateEnemy();

        stop.activateEnemies();
        Assert.Equal(2, stop.enemiesCount);
        Assert.Equal([true, false, true], stop.currentEnemies.Select(e => e.readyToShoot));
        stop.deactivateEnemies();

        Assert.All(stop.currentEnemies, e => Assert.False(e.GameObject.ActiveSelf));
    }
}
