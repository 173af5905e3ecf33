/*
 * Checks that a ball joint holds a bar, limits its swing, and lets go and takes hold again as its
 * parts are switched, destroyed or made kinematic. The constructor builds the pivot and the bar,
 * Hang joins them from either side, and each test then steps the scene while reading Stray, Tilt
 * or Reach. Hang is called before the first step. ActiveJointCount tells whether the physics world
 * holds the joint at that moment.
 */
using System.Numerics;
using Covershot.Engine.Physics;

namespace Covershot.Engine.Tests.Physics;

/// <summary>A 2 long bar hung by one end from a kinematic box at (0, 3, 0) by a ball joint, starting level.</summary>
[Collection(PhysicsCollection.Name)]
public sealed class JointTests : IDisposable
{
    private static readonly Vector3 Pivot = new(0f, 3f, 0f);
    private readonly PhysicsScene scene = new();
    private readonly Rigidbody pivot;
    private readonly Rigidbody bob;

    public JointTests()
    {
        pivot = scene.DynamicBox("Pivot", Pivot, 0.2f);
        pivot.isKinematic = true;
        // The bar's centre is 1 to the right of the pivot and its half length is 1, so its left
        // end starts exactly on the pivot.
        bob = scene.Box("Bob", Pivot + Vector3.UnitX, new Vector3(2f, 0.1f, 0.1f)).GameObject.AddComponent<Rigidbody>();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Distance of the bar's centre, which is 1 at the start. Unlike Stray, it does not depend on
    /// which way the bar has turned.
    /// </summary>
    private float Reach => Vector3.Distance(bob.Transform.Position, Pivot);

    // How far the bar's held end is from the pivot.
    private float Stray => Vector3.Distance(bob.Transform.TransformPoint(-Vector3.UnitX), Pivot);

    // Degrees the bar leans below level.
    private float Tilt => MathF.Asin(Math.Clamp(-bob.Transform.Right.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>The joint on the bob (anchor at the pivot) or on the pivot (anchor at its centre).</summary>
    private Joint Hang(bool onBob, float swingLimit = 0f)
    {
        Joint joint = (onBob ? bob : pivot).GameObject.AddComponent<Joint>();
        joint.connectedBody = onBob ? pivot : bob;
        // The anchor is local to the body that carries the joint. The bar's left end and the
        // pivot's centre are the same world point, (0, 3, 0), so both variants describe one joint.
        joint.anchor = onBob ? -Vector3.UnitX : Vector3.Zero;
        joint.axis = Vector3.UnitX;
        // Zero leaves the swing free: the limit test expects the bar to reach about 90 degrees
        // with it.
        joint.swingLimit = swingLimit;
        return joint;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jointed_box_swings_down_and_stays_at_its_distance_from_the_pivot(bool onBob)
    {
        Hang(onBob);
        float lowest = float.MaxValue, worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            lowest = MathF.Min(lowest, bob.Transform.Position.Y);
            // Measured after each step, because a joint that gives way for a moment could be back
            // in place by the end.
            worst = MathF.Max(worst, Stray);
        }

        // A bar hanging straight down has its centre 1 below the pivot, so 0.9 asks for a nearly
        // vertical position.
        Assert.True(lowest < Pivot.Y - 0.9f, $"the box swings down to {lowest}");
        Assert.True(worst < 0.03f, $"the held end strays {worst} from the pivot");
        Assert.Equal(1, scene.World.ActiveJointCount);
        Assert.Empty(scene.Log.Lines);
    }

    [Theory]
    [InlineData(0f, 85f, 95f)]
    [InlineData(30f, 27f, 33f)]
    [InlineData(60f, 57f, 63f)]
    public void A_swing_limit_holds_the_bar_within_its_cone(float limit, float least, float most)
    {
        Hang(onBob: true, limit);
        // Keeps the steepest lean of the run, since the bar may have swung back up by the last
        // step. Tilt comes from an arcsine and peaks at 90, even when the bar swings past
        // vertical.
        float steepest = 0f, worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Steps(1);
            steepest = MathF.Max(steepest, Tilt);
            worst = MathF.Max(worst, Stray);
        }

        Assert.InRange(steepest, least, most);
        Assert.True(worst < 0.05f, $"the held end strays {worst} from the pivot");
    }

    [Theory]
    [InlineData("pivot inactive")]
    [InlineData("joint disabled")]
    public void A_joint_switched_off_lets_go_and_holds_again_when_back(string how)
    {
        Joint joint = Hang(onBob: false);
        scene.Steps(5);
        Switch(false);
        scene.Steps(30);
        float fallen = bob.Transform.Position.Y;
        int whileOff = scene.World.ActiveJointCount;

        Switch(true);
        scene.Steps(1);
        // The bar has fallen away by now, so the later distance is compared with this one, taken a
        // step after the joint's return, and not with the starting distance of 1.
        float reach = Reach;
        scene.Steps(60);

        Assert.Equal(0, whileOff);
        // A held bar's centre cannot be more than 1 below the pivot, so a drop of over 1.5 proves
        // that it was let go.
        Assert.True(fallen < Pivot.Y - 1.5f, $"the box falls free to {fallen}");
        Assert.Equal(1, scene.World.ActiveJointCount);
        Assert.True(MathF.Abs(Reach - reach) < 0.1f, $"held again at {reach}, now {Reach}");

        void Switch(bool on)
        {
            if (how == "joint disabled") joint.enabled = on;
            else pivot.GameObject.SetActive(on);
        }
    }

    // A joint's constraints are made again on the objects it let go of, and hold as new ones would.
    [Fact]
    public void A_limited_joint_let_go_holds_again_on_the_constraints_it_had()
    {
        Joint joint = Hang(onBob: true, swingLimit: 30f);
        scene.Steps(10);
        // Read after the first steps, once the constraints exist, and compared by reference at the
        // end to show that switching did not replace them.
        var (socket, cone) = (joint.Socket, joint.Cone);
        Vector3 held = Vector3.Zero;
        for (int round = 0; round < 2; round++)
        {
            joint.enabled = false;
            scene.Steps(5);
            joint.enabled = true;
            scene.Steps(1);
            // Overwritten in each round, so the final check measures from where the bar was caught
            // the second time.
            held = bob.Transform.TransformPoint(-Vector3.UnitX);
        }
        float worst = 0f;
        for (int i = 0; i < 60; i++)
        {
            scene.Steps(1);
            worst = MathF.Max(worst, Vector3.Distance(bob.Transform.TransformPoint(-Vector3.UnitX), held));
        }

        Assert.NotNull(socket);
        Assert.NotNull(cone);
        Assert.Same(socket, joint.Socket);
        Assert.Same(cone, joint.Cone);
        // Being the same objects is not enough: they must also be live in the physics world again.
        Assert.True(joint.Socket!.IsValid && joint.Cone!.IsValid);
        Assert.True(worst < 0.05f, $"the held end strays {worst} from where it was held again");
        Assert.Equal(1, scene.World.ActiveJointCount);
    }

    [Theory]
    [InlineData("pivot")]
    [InlineData("joint")]
    public void Destroying_a_side_removes_the_joint(string what)
    {
        // In the "pivot" case the joint sits on the pivot and goes with its object. In the "joint"
        // case it sits on the bar, and both bodies survive its removal.
        Joint joint = Hang(onBob: what == "joint");
        scene.Steps(5);
        if (what == "pivot") scene.Runtime.Destroy(pivot.GameObject);
        else scene.Runtime.Destroy(joint);
        scene.Steps(40);

        Assert.Equal(0, scene.World.ActiveJointCount);
        Assert.True(bob.Transform.Position.Y < Pivot.Y - 2f, $"the box falls free to {bob.Transform.Position.Y}");
        Assert.Empty(scene.Log.Lines);
    }

    [Fact]
    public void Between_two_kinematic_bodies_a_joint_waits_and_holds_once_one_moves_freely()
    {
        // Neither body can be moved by a constraint now, so the joint must not be active, and the
        // bar's position can be compared exactly. Clearing the flag later must bring the joint in
        // without any call on it.
        bob.isKinematic = true;
        Hang(onBob: true);
        scene.Steps(20);
        int whileKinematic = scene.World.ActiveJointCount;
        Vector3 still = bob.Transform.Position;

        bob.isKinematic = false;
        scene.Steps(60);

        Assert.Equal(0, whileKinematic);
        Assert.Equal(Pivot + Vector3.UnitX, still);
        Assert.Equal(1, scene.World.ActiveJointCount);
        Assert.True(Stray < 0.03f, $"the held end is {Stray} from the pivot");
    }

    // The stand-ins that size the bodies' constraint sets at their first step are gone before it.
    [Fact]
    public void A_joint_disabled_from_the_start_never_holds_its_bodies()
    {
        Joint joint = Hang(onBob: true, swingLimit: 30f);
        // Switched off before the first step, so the bar has to fall from the start, and the
        // kinematic pivot must stay exactly in place.
        joint.enabled = false;
        scene.Steps(40);

        Assert.Equal(0, scene.World.ActiveJointCount);
        Assert.True(bob.Transform.Position.Y < Pivot.Y - 2f, $"the box falls free to {bob.Transform.Position.Y}");
        Assert.Equal(Pivot, pivot.Transform.Position);
    }

    [Fact]
    public void A_joint_without_a_connected_body_says_so_once_and_does_nothing()
    {
        Joint joint = Hang(onBob: true);
        // Cleared before the first step, so the joint never has a partner. The message must appear
        // once in 20 steps, not once per step.
        joint.connectedBody = null;
        scene.Steps(20);

        Assert.Equal(0, scene.World.ActiveJointCount);
        Assert.Single(scene.Log.Lines, l => l.Line.Contains("Bob: Joint does nothing: connectedBody is not set"));
    }
}
