/*
 * Checks two components that correct an object's transform from frame to frame: FixedRotation on a
 * child of a moving parent, and LookAtCamera on a label while the camera moves. Both tests run one
 * frame so the component settles, move the other object, run a second frame and compare the result
 * within a small tolerance.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

public sealed class ScreenHelperTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fixed_rotation_holds_its_world_rotation_and_optionally_its_place_while_the_parent_moves(bool keepPosition)
    {
        var parent = new GameObject("Rig");
        var label = new GameObject("Label");
        label.Transform.SetParent(parent.Transform);
        label.Transform.LocalPosition = new Vector3(0, 2, 0);
        label.AddComponent<FixedRotation>().keepPosition = keepPosition;
        game.Runtime.Scenes.ActiveScene.Add(parent);
        game.Host.Advance();
        // Taken after the first frame, so it is the rotation the component holds before the parent
        // turns.
        Quaternion start = label.Transform.Rotation;

        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1.2f, 0.3f, 0f);
        game.Host.Advance();

        // Two equal unit quaternions have a dot product of 1, so the threshold leaves room for
        // rounding only.
        Assert.True(Quaternion.Dot(start, label.Transform.Rotation) > 0.9999f);
        // With the parent still at the origin the label stood at (0, 2, 0) in the world. Keeping
        // its place means staying there; otherwise the local offset is carried along by the moved
        // and turned parent.
        Vector3 expected = keepPosition ? new Vector3(0, 2, 0) : parent.Transform.TransformPoint(new Vector3(0, 2, 0));
        Assert.True(Vector3.Distance(expected, label.Transform.Position) < 1e-4f, label.Transform.Position.ToString());
    }

    [Fact]
    public void A_label_is_mirrored_and_keeps_facing_the_main_camera()
    {
        var camera = new GameObject("Camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0, 1.6f, 0);
        var label = new GameObject("Health");
        label.Transform.Position = new Vector3(3, 2, 10);
        label.AddComponent<LookAtCamera>();
        game.Runtime.Scenes.ActiveScene.Add(camera);
        game.Runtime.Scenes.ActiveScene.Add(label);

        game.Host.Advance();
        camera.Transform.Position = new Vector3(-4, 1.6f, 2);
        game.Host.Advance();

        Assert.Equal(new Vector3(-1, 1, 1), label.Transform.LocalScale);
        Vector3 toCamera = Vector3.Normalize(camera.Transform.Position - label.Transform.Position);
        Assert.True(Vector3.Dot(toCamera, label.Transform.Forward) > 0.9999f);
    }
}
