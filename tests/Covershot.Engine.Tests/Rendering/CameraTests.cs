/*
 * Checks the camera's projection, its layer mask, the order in which cameras are drawn and the
 * settings it refuses. Each test builds its cameras through MakeCamera in the HeadlessHost that
 * belongs to that test instance, so the render world lists only cameras the test made. Screen
 * points have their origin at the bottom left and carry the depth along the view axis in Z, which
 * is negative behind the camera.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Camera MakeCamera(string name, Vector3 position, Quaternion rotation, float depth = 0f)
    {
        GameObject go = host.Runtime.CreateObject(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        Camera camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>
    /// Each row is yaw, pitch, field of view, then roll, all in degrees; roll comes last although
    /// the rotation takes it beside pitch.
    /// </summary>
    public static TheoryData<float, float, float, float> Views => new()
    {
        { 0f, 0f, 60f, 0f },
        { 30f, -10f, 40f, 0f },
        { -45f, 20f, 90f, 15f },
        { 170f, 5f, 30f, -30f },
    };

    [Theory, MemberData(nameof(Views))]
    public void A_point_seen_on_screen_lies_on_the_ray_through_that_pixel(float yaw, float pitch, float fov, float roll)
    {
        Camera camera = MakeCamera("eye", new Vector3(1f, 2f, -3f), Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f));
        camera.FieldOfView = fov;
        // The offset is in the camera's own axes, so its 6 along local Z is the depth that
        // screen.Z must return whatever the rotation.
        Vector3 point = camera.Transform.Position + Vector3.Transform(new Vector3(0.7f, -0.4f, 6f), camera.Transform.Rotation);

        Vector3 screen = camera.WorldToScreenPoint(point);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.Equal(6f, screen.Z, precision: 3);
        // Projecting the point onto the ray gives the ray's nearest point to it, wherever along
        // the line of sight the ray begins; this relies on Direction having unit length.
        Vector3 onRay = ray.GetPoint(Vector3.Dot(point - ray.Origin, ray.Direction));
        Assert.True(Vector3.Distance(onRay, point) < 1e-3f, $"{point} is {Vector3.Distance(onRay, point)} off the ray");
    }

    [Fact]
    public void The_view_centre_is_straight_ahead_and_up_is_towards_the_top_of_the_screen()
    {
        Camera camera = MakeCamera("eye", Vector3.Zero, Quaternion.Identity);
        Vector3 ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Vector3 above = camera.WorldToScreenPoint(new Vector3(0f, 1f, 10f));
        Vector3 right = camera.WorldToScreenPoint(new Vector3(1f, 0f, 10f));

        // Half of a 540 by 960 picture, so the expected centre depends on the screen size the host
        // starts with.
        Assert.Equal(new Vector2(270f, 480f), new Vector2(ahead.X, ahead.Y));
        Assert.True(above.Y > ahead.Y, "bottom-left origin: up is a larger Y");
        Assert.True(right.X > ahead.X);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f, "behind the camera");
    }

    [Fact]
    public void Culling_mask_shows_only_its_layers()
    {
        Camera weapon = MakeCamera("weapon", Vector3.Zero, Quaternion.Identity);
        weapon.CullingMask = Layers.GetMask("Weapon");
        GameObject gun = host.Runtime.CreateObject("gun");
        gun.Layer = Layers.Weapon;
        MeshRenderer gunRenderer = gun.AddComponent<MeshRenderer>();
        MeshRenderer wallRenderer = host.Runtime.CreateObject("wall").AddComponent<MeshRenderer>();

        Assert.True(gunRenderer.IsVisibleTo(weapon));
        Assert.False(wallRenderer.IsVisibleTo(weapon));
        Assert.True(weapon.Shows(Layers.Weapon));
        Assert.False(weapon.Shows(Layers.Default));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_the_main_one_is_tagged()
    {
        Camera top = MakeCamera("top", Vector3.Zero, Quaternion.Identity, depth: 5f);
        Camera world = MakeCamera("world", Vector3.Zero, Quaternion.Identity, depth: -1f);
        // At depth -9 this camera would come first, so its absence from the list shows that
        // disabled cameras are left out.
        Camera off = MakeCamera("off", Vector3.Zero, Quaternion.Identity, depth: -9f);
        off.enabled = false;
        world.Tag = Tags.MainCamera;
        RenderWorld render = host.Runtime.RenderWorld;

        Assert.Equal(["world", "top"], render.CamerasByDepth().Select(c => c.Name));
        Assert.Same(world, render.MainCamera);

        // -2 now lies below world's -1, so the order must follow a depth changed after the list
        // was first read.
        top.Depth = -2f;
        Assert.Equal(["top", "world"], render.CamerasByDepth().Select(c => c.Name));
    }

    [Fact]
    public void Bad_projection_settings_are_refused_by_name()
    {
        Camera camera = MakeCamera("eye", Vector3.Zero, Quaternion.Identity);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.NearClipPlane = -1f);
    }
}
