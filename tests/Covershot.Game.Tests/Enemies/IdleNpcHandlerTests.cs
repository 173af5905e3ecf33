/*
 * Checks how a bystander picks its pose variant and how it travels to a destination. Bystander
 * builds a configured character under a parent object, the tests advance the game, and Variant
 * reads the chosen number back from the animator's integer parameter. A smart bystander needs a
 * waypoint stop to activate it before it picks a variant or moves, so that test checks the waiting
 * state first.
 */
using System.Numerics;
using Covershot.Engine.Animation;
using Covershot.Engine.Objects;
using Covershot.Game.Enemies;

namespace Covershot.Game.Tests.Enemies;

public sealed class IdleNpcHandlerTests : IDisposable
{
    /// <summary>
    /// The index must match the numeric value of IdleBehaviour, since Variant casts the behaviour
    /// to look up its parameter. The variant counts passed to Bystander follow the same order.
    /// </summary>
    private static readonly string[] Names = ["IdleVariant", "SitVariant", "RunVariant", "SneakVariant"];
    private readonly GameTestHost game = new(seed: 3);

    public void Dispose() => game.Dispose();

    private IdleNpcHandler Bystander(IdleBehaviour kind, int[] variants, bool smart = false, Vector3? destination = null)
    {
        // The bystander gets a parent of its own so that a test can see where the destination is
        // moved to in the hierarchy.
        var street = new GameObject("Street");
        var npc = new GameObject("Bystander");
        npc.Transform.SetParent(street.Transform);
        // One looping state without transitions is enough, because the tests read the integer
        // parameters and not the pose that plays.
        var machine = new StateMachineAsset
        {
            parameters = [.. Names.Select(n => new MachineParameter { name = n, kind = ParameterKind.Int })],
            states = [new MachineState { name = "Pose", length = 1f, loop = true }],
        };
        npc.AddComponent<StateAnimator>().controller = machine;
        IdleNpcHandler handler = npc.AddComponent<IdleNpcHandler>();
        handler.myBehaviour = kind;
        handler.smartTrigger = smart;
        handler.animNames = [.. Names];
        handler.animCollection = [.. variants];
        handler.movingSpeed = 4f;
        if (destination is { } point)
        {
            // Laid out under the bystander, as a level file writes it.
            var target = new GameObject("Destination");
            target.Transform.SetParent(npc.Transform);
            target.Transform.Position = point;
            handler.destinationPoint = target.Transform;
        }
        game.Runtime.Scenes.ActiveScene.Add(street);
        return handler;
    }

    private static int Variant(IdleNpcHandler npc, IdleBehaviour kind) => npc.GetComponent<StateAnimator>()!.GetInteger(Names[(int)kind]);

    [Fact]
    public void A_sitting_bystander_with_three_variants_shows_one_of_them_and_never_moves()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 24; i++)
        {
            // The second count belongs to sitting, so 3 allows the variants 1 to 3. A destination
            // is given as well, to show that a sitting character ignores it.
            IdleNpcHandler npc = Bystander(IdleBehaviour.Sitting, [2, 3, 1, 1], destination: new Vector3(5, 0, 5));
            game.Host.Advance();
            seen.Add(Variant(npc, IdleBehaviour.Sitting));
            game.Host.AdvanceSeconds(1);
            Assert.Equal(Vector3.Zero, npc.Transform.Position);
            Assert.False(npc.makingEscape);
        }
        // The set collects the picks of 24 characters, so it proves both that no pick leaves 1 to
        // 3 and that none of the three is left out.
        Assert.Equal([1, 2, 3], seen.Order());
    }

    [Fact]
    public void A_single_variant_is_always_variant_one()
    {
        for (int i = 0; i < 8; i++)
        {
            IdleNpcHandler npc = Bystander(IdleBehaviour.Idle, [1]);
            game.Host.Advance();
            Assert.Equal(1, Variant(npc, IdleBehaviour.Idle));
        }
    }

    [Fact]
    public void A_sneaking_smart_bystander_waits_for_its_stop_then_turns_while_moving_and_idles_at_the_destination()
    {
        IdleNpcHandler npc = Bystander(IdleBehaviour.Sneaking, [3, 1, 1, 2], smart: true, destination: new Vector3(8, 0, 0));
        var stop = new GameObject("Stop").AddComponent<waypointHandler>();
        stop.currentNpcs = [npc];
        game.Runtime.Scenes.ActiveScene.Add(stop.GameObject);
        game.Host.AdvanceSeconds(2);
        // Two seconds would cover the 8 units at speed 4, so standing at the origin with variant 0
        // shows that it really waits.
        Assert.Equal(Vector3.Zero, npc.Transform.Position);
        Assert.Equal(0, Variant(npc, IdleBehaviour.Sneaking));

        stop.activateEnemies();
        Assert.InRange(Variant(npc, IdleBehaviour.Sneaking), 1, 2);
        // The destination started as a child of the bystander and would travel along with it.
        // After activation it is a sibling, and its world position must still be (8, 0, 0).
        Assert.Equal(npc.Transform.Parent, npc.destinationPoint!.Parent);
        game.Host.AdvanceSeconds(0.25);
        float yaw = npc.Transform.EulerAngles.Y;
        // The target lies along +X, which is a yaw of 90 degrees. A value strictly between the
        // ends catches the turn half done.
        Assert.InRange(yaw, 1f, 89f);
        Assert.True(npc.Transform.Position.X > 0.5f, "it moves while it still turns");
        Assert.Equal(new Vector3(8, 0, 0), npc.destinationPoint.Position);
        game.Host.AdvanceSeconds(0.3);
        Assert.Equal(90f, npc.Transform.EulerAngles.Y, 1);

        Assert.True(game.Host.AdvanceUntil(() => !npc.makingEscape, maxFrames: 300));
        Assert.Equal(8f, npc.Transform.Position.X, 3);
        // On arrival the idle count applies, which is 3 here, whereas the sneaking pick above was
        // limited to 2.
        Assert.InRange(Variant(npc, IdleBehaviour.Idle), 1, 3);
        game.Host.AdvanceSeconds(1);
        Assert.Equal(8f, npc.Transform.Position.X, 3);
    }
}
