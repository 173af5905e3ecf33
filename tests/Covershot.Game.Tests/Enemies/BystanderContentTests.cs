/*
 * Checks the bystander prefabs and how the levels use them. The prefab tests inspect templates
 * without running the game: their parts, colours and animation states. The level tests open the
 * environments' scenes to count the bystanders at the stops, then let AutoPlayer win the first
 * level while a runner and a sitter are watched. Prefab names reach the theories through Prefabs,
 * and Tree flattens a prefab so that a rule can be applied to its nested parts.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Objects;
using Covershot.Engine.Physics;
using Covershot.Engine.Rendering;
using Covershot.Game.Autoplay;
using Covershot.Game.Enemies;
using Covershot.Game.Flow;
using Covershot.Game.Tests.Content;
using Covershot.Game.Tests.Flow;

namespace Covershot.Game.Tests.Enemies;

/// <summary>The shipped bystanders: unarmed civilians that nothing can shoot, in the streets of the levels.</summary>
public sealed class BystanderContentTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A bystander prefab added to this list goes through all the prefab theories in the class.
    /// </summary>
    public static TheoryData<string> Prefabs => new() { "Bystander", "BystanderWoman" };

    /// <summary>
    /// Returns the root first and then, recursively, its descendants, so checks on the result
    /// include the root object itself.
    /// </summary>
    private static IEnumerable<GameObject> Tree(GameObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => Tree(c.GameObject)));

    [Theory, MemberData(nameof(Prefabs))]
    public void A_bystander_has_no_gun_no_hit_zone_and_none_of_the_enemies_clothes(string prefab)
    {
        GameObject npc = RepositoryContent.Prefab(prefab);
        // Gathers the materials used anywhere in the Enemy prefab, so a bystander that shares even
        // one of them fails.
        var enemyLook = Tree(RepositoryContent.Prefab("Enemy")).SelectMany(o => o.Components.OfType<MeshRenderer>()).Select(r => r.Material).ToHashSet();
        GameObject[] parts = [.. Tree(npc)];

        Assert.All(parts, o => Assert.Equal(Tags.Untagged, o.Tag));
        // Without a collider, rigid body or enemy component on any part, a shot has nothing to
        // register on and the object cannot act as an enemy.
        Assert.All(parts, o => Assert.DoesNotContain(o.Components, c => c is Collider or Rigidbody or EnemyCollider or EnemyMovement));
        Assert.DoesNotContain(parts, o => o.Name.Contains("Gun", StringComparison.Ordinal));
        MeshRenderer[] look = [.. parts.SelectMany(o => o.Components.OfType<MeshRenderer>())];
        // The minimum also keeps the material check below from passing on an empty list.
        Assert.True(look.Length >= 15, "a body of primitives");
        Assert.DoesNotContain(look, r => enemyLook.Contains(r.Material));
    }

    // The clothes (torso, arms, hips, legs) read as nobody's uniform: far in colour from every enemy's cloth.
    [Theory, MemberData(nameof(Prefabs))]
    public void A_bystander_dresses_in_colours_far_from_the_enemies_clothes(string prefab)
    {
        string[] enemyCloth = ["EnemyCloth", "EnemyPants", "EnemyVest", "EnemyBoots"];
        Color[] uniform = [.. enemyCloth.Select(name => ((Material)RepositoryContent.Library.GetAsset(name)!).color)];
        // Parts are picked by exact object name, so a garment whose part is renamed in the prefab
        // drops out of the comparison until this list is updated.
        string[] clothes = ["Chest", "Upper", "Pelvis", "Thigh", "Shin", "Skirt"];

        Color[] worn = [.. Tree(RepositoryContent.Prefab(prefab)).Where(o => clothes.Contains(o.Name)).Select(o => o.GetComponent<MeshRenderer>()!.Material!.color)];

        // With no garment found, the loops below would run zero times and pass, so an empty list
        // has to fail here.
        Assert.NotEmpty(worn);
        foreach (Color cloth in worn)
            foreach (Color enemy in uniform)
                Assert.True(Distance(cloth, enemy) > 0.25f, $"{cloth} is close to an enemy's {enemy}");
    }

    /// <summary>
    /// Straight-line distance between the red, green and blue values, with alpha ignored.
    /// Differences of 0.2, 0.1 and 0 give about 0.224, which is too close for the limit of 0.25.
    /// </summary>
    private static float Distance(Color a, Color b) => new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();

    [Theory, MemberData(nameof(Prefabs))]
    public void Every_kind_has_at_least_two_poses_and_each_variant_a_state(string prefab)
    {
        IdleNpcHandler npc = RepositoryContent.Prefab(prefab).GetComponent<IdleNpcHandler>()!;
        StateMachineAsset machine = npc.GetComponent<StateAnimator>()!.controller!;
        // The order matters: a prefix's position is the kind number that also indexes
        // animCollection and animNames.
        string[] prefixes = ["Idle", "Sit", "Run", "Sneak"];

        Assert.Equal(4, npc.animCollection.Count);
        for (int kind = 0; kind < 4; kind++)
        {
            Assert.True(npc.animCollection[kind] >= 2);
            // Variants are numbered from 1. For kind 1 and variant 2 the machine needs a state
            // Sit2 with at least one track, and a transition to it on that kind's parameter with
            // threshold 2.
            for (int v = 1; v <= npc.animCollection[kind]; v++)
            {
                string state = prefixes[kind] + v;
                Assert.Contains(machine.states, s => s.name == state && s.tracks.Count > 0);
                Assert.Contains(machine.transitions, t => t.to == state && t.conditions.Any(c => c.parameter == npc.animNames[kind] && c.threshold == v));
            }
        }
    }

    [Fact]
    public void Most_levels_of_every_environment_have_bystanders_and_none_counts_as_an_enemy()
    {
        InitGameData data = RepositoryScenes.GameData;
        // Environments may share a scene, and Distinct keeps a shared one from being opened twice.
        // Each scene gets a host of its own, so nothing carries over from the one before.
        foreach (string scene in data.EnvironmentSceneNames.Distinct())
        {
            using var host = new GameTestHost();
            GameManager manager = RepositoryScenes.Open(host, scene, everyLevel: true);
            int withBystanders = 0;
            foreach (LevelDescription level in manager.Levels)
            {
                waypointHandler[] stops = [.. level.playerWaypoints!.Transform.Children.Select(c => c.GetComponent<waypointHandler>()!)];
                IdleNpcHandler[] npcs = [.. stops.SelectMany(s => s.currentNpcs)];
                if (npcs.Length > 0) withBystanders++;
                // Inactive children are searched too, so a disabled enemy component inside a
                // bystander is also found.
                Assert.All(npcs, n => Assert.Null(n.GetComponentInChildren<EnemyMovement>(includeInactive: true)));
                // The comparison takes in Running and the behaviours with a higher enum value;
                // those need a point to go to.
                Assert.All(npcs.Where(n => n.myBehaviour >= IdleBehaviour.Running), n => Assert.NotNull(n.destinationPoint));
            }
            // Doubling avoids integer division and demands a strict majority: 6 of 10 levels pass,
            // 5 of 10 do not.
            Assert.True(withBystanders * 2 > manager.Levels.Length, $"{scene}: {withBystanders} of {manager.Levels.Length} levels have bystanders");
        }
    }

    [Fact]
    public void In_the_first_level_the_sitter_stays_put_and_the_runner_flees_when_the_player_reaches_its_stop()
    {
        RepositoryContent.OpenOnSplash(game.Runtime);
        var player = new AutoPlayer(game.Runtime);
        IdleNpcHandler? runner = null, sitter = null;
        Vector3 runnerStart = default, sitterStart = default;
        float? playerFromItsStop = null;
        for (int frame = 0; frame < 60 * 90 && GameManager.instance is not { GameOverCheck: true }; frame++)
        {
            player.BeforeFrame();
            game.Host.Advance();
            if (GameManager.instance is not { isGameStarted: true } manager) continue;
            // Runs once, on the first frame after the level has started, to pick the two
            // bystanders and note where they stand before the player reaches the runner's stop.
            if (runner is null)
            {
                IdleNpcHandler[] npcs = [.. manager.Levels[0].playerWaypoints!.Transform.Children.SelectMany(c => c.GetComponent<waypointHandler>()!.currentNpcs)];
                runner = npcs.First(n => n.myBehaviour == IdleBehaviour.Running && n.smartTrigger);
                sitter = npcs.First(n => n.myBehaviour == IdleBehaviour.Sitting);
                (runnerStart, sitterStart) = (runner.Transform.Position, sitter.Transform.Position);
            }
            // Records the player's distance from the second stop on the first frame that finds the
            // runner away from its start. Later frames leave the value alone, so it tells where
            // the player was when the flight began.
            if (playerFromItsStop is null && runner.Transform.Position != runnerStart)
                playerFromItsStop = Vector3.Distance(manager.playerController!.Transform.Position, manager.playerController.WayPoints[1].Position);
        }

        Assert.True(GameManager.instance!.LevelCleared, "the level is won");
        // The value is still null if the runner did not move, and reading it then throws, which
        // fails the test as well.
        Assert.InRange(playerFromItsStop!.Value, 0f, 1f);
        Assert.NotEqual(runnerStart, runner!.Transform.Position);
        // Compared exactly, without a tolerance: the sitter may not drift at all during the level.
        Assert.Equal(sitterStart, sitter!.Transform.Position);
        Assert.InRange(sitter.GetComponent<StateAnimator>()!.GetInteger("SitVariant"), 1, 2);
        // The kill count equals the number of level enemies, so no bystander was counted among the
        // kills.
        Assert.Equal(GameManager.instance.Levels[0].levelEnemies.Length, GameManager.instance.killedEnemies);
    }
}
