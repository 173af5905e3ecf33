/*
 * Checks the geometry of the transform tree and its rotations: how parents, scale and Euler angles
 * combine into world placement, what reparenting preserves, where LookAt turns an object, and how
 * Find walks a path. The tests build bare GameObjects without a host or scene and compare
 * positions through Near. Left-handed axes run through the expected values: forward is +Z, up is
 * +Y, right is +X.
 */
using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Objects;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations in floats rarely land on exact values. Angles in
    /// degrees carry larger rounding errors, so the callers pass 1e-2 for them.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_composes_the_parents()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +90 about Y turns forward (+Z) to the right (+X); the parent's scale doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        // The point is scaled, then turned, then moved: (0, 0, 1) becomes (0, 0, 2), then (2, 0,
        // 0), then (12, 0, 0).
        Near(new Vector3(12, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(12, 0, 0)));

        parent.Transform.Position = new Vector3(0, 5, 0);   // moving the parent moves the child
        Near(new Vector3(2, 5, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_values()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.EulerAngles = new Vector3(0, 180, 0);
        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        var local = new GameObject("local");
        local.Transform.Position = new Vector3(1, 2, 3);

        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        Near(Vector3.Zero, kept.Transform.EulerAngles, 1e-2f);
        // The parent is turned by 180, so a child whose world rotation stays at zero needs a local
        // yaw of 180 to cancel it.
        Near(new Vector3(0, 180, 0), kept.Transform.LocalEulerAngles, 1e-2f);
        Near(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        // The kept local values are now read through the parent: the half turn makes (1, 2, 3)
        // into (-1, 2, -3), and adding (0, 0, 5) gives (-1, 2, 2).
        Near(new Vector3(-1, 2, 2), local.Transform.Position);
        Assert.Equal([kept.Transform, local.Transform], parent.Transform.Children);
        // kept is already a child of parent, so this would close a loop in the tree. It has to be
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(kept.Transform));
    }

    /// <summary>
    /// Includes pitches of 90 and 270, where yaw and roll turn about the same line and many triples
    /// describe one rotation.
    /// </summary>
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 }, { 30, 45, 60 }, { 350, 10, 0 }, { 89, 200, 15 }, { 270, 0, 0 }, { 90, 45, 0 }, { 10, 359, 181 },
    };

    [Theory, MemberData(nameof(Angles))]
    public void Euler_angles_round_trip_and_are_reported_from_0_to_360(float x, float y, float z)
    {
        Quaternion q = Rotations.FromEuler(x, y, z);
        Vector3 euler = Rotations.ToEuler(q);

        Assert.All(new[] { euler.X, euler.Y, euler.Z }, a => Assert.InRange(a, 0f, 360f));
        // Compares the rotations and not the numbers, because ToEuler may return a different
        // triple for the same orientation.
        Assert.True(Rotations.Angle(q, Rotations.FromEuler(euler)) < 0.05f, $"{euler} is not the rotation ({x}, {y}, {z})");
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // Pitch down 90 then yaw 90: forward ends pointing straight down either way, but up tells them apart.
        var go = new GameObject();
        go.Transform.EulerAngles = new Vector3(90, 90, 0);
        Near(-Vector3.UnitY, go.Transform.Forward);
        // Pitch takes up from +Y to +Z, and the yaw after it takes +Z to +X. With yaw applied
        // first, up would end at +Z.
        Near(Vector3.UnitX, go.Transform.Up);
        Near(new Vector3(90, 90, 0), go.Transform.EulerAngles, 1e-2f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_ignores_a_zero_length_look()
    {
        var go = new GameObject();
        go.Transform.Position = new Vector3(1, 1, 1);
        go.Transform.LookAt(new Vector3(1, 1, -9));
        Near(-Vector3.UnitZ, go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
        Near(new Vector3(0, 180, 0), go.Transform.EulerAngles, 1e-2f);

        Quaternion before = go.Transform.Rotation;
        // Looking at its own position gives no direction to turn to, so the rotation must stay
        // exactly as it was.
        go.Transform.LookAt(go.Transform.Position);
        Assert.Equal(before, go.Transform.Rotation);

        // Here the look direction is parallel to world up, which leaves the sideways axis
        // undefined, so only forward is checked.
        go.Transform.LookAt(new Vector3(1, 10, 1));   // straight up: still a valid rotation
        Near(Vector3.UnitY, go.Transform.Forward);
    }

    // a path, and the name of what it finds from the root (null: nothing)
    [Theory]
    [InlineData("Model", "Model")]
    [InlineData("Model/Head", "Head")]
    [InlineData("Model/Head/Cap", "Cap")]
    [InlineData("Model/Hea", null)]
    [InlineData("Model/Head/", null)]
    [InlineData("Head", null)]
    [InlineData("", null)]
    public void Find_follows_a_path_of_names_from_the_children_down(string path, string? found)
    {
        var root = new GameObject("Root");
        var model = new GameObject("Model");
        var head = new GameObject("Head");
        var cap = new GameObject("Cap");
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        head.Transform.SetParent(model.Transform, worldPositionStays: false);
        cap.Transform.SetParent(head.Transform, worldPositionStays: false);

        // A failed search becomes null through the conditional access. Names must match whole
        // ("Model/Hea" fails), the first must be a direct child ("Head" is a grandchild), and an
        // empty path or a trailing slash finds nothing.
        Assert.Equal(found, root.Transform.Find(path)?.GameObject.Name);
    }
}
