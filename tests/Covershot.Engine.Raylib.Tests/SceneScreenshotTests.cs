/*
 * Renders a small world of floor, red box and sun and checks that things appear where the camera's
 * own projection says they should. BuildScene makes the world and returns the camera and the box;
 * a test then runs or steps the window, projects the box's centre with WorldToScreenPoint and
 * reads the pixel there. Projected Y counts from the bottom and picture rows from the top, so each
 * lookup subtracts Y from the picture height.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Raylib.Tests;

public sealed class SceneScreenshotTests
{
    private static readonly Color Sky = new(0.40f, 0.60f, 0.90f);

    // A camera 1.6 m up, 6 m behind a red box on a wide floor, looking slightly down.
    private static (Camera Camera, GameObject Box) BuildScene(WindowSession session)
    {
        var rt = session.Runtime;
        GameObject eye = rt.CreateObject("eye");
        eye.Tag = Tags.MainCamera;
        eye.Transform.Position = new Vector3(0f, 1.6f, -6f);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 8f * MathF.PI / 180f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Sky;

        GameObject floor = rt.CreateObject("floor");
        MeshRenderer floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Plane(200f, 200f);
        floorRenderer.Material = new Material(new Color(0.45f, 0.55f, 0.35f));

        GameObject box = rt.CreateObject("box");
        // A centre at height 0.5 rests the one-metre box on the floor at height 0.
        box.Transform.Position = new Vector3(0.8f, 0.5f, 0f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        MeshRenderer boxRenderer = box.AddComponent<MeshRenderer>();
        boxRenderer.Mesh = Mesh.Box(Vector3.One);
        boxRenderer.Material = new Material(new Color(0.85f, 0.1f, 0.1f));

        GameObject sun = rt.CreateObject("sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        return (camera, box);
    }

    /// <summary>
    /// Compares on the 0 to 255 scale. Sky's red of 0.40 is 102, so with the default tolerance of 6
    /// a red from 96 to 108 passes; the slack takes up rounding on the way to the screen.
    /// </summary>
    private static bool Near((int R, int G, int B) pixel, Color expected, int tolerance = 6) =>
        Math.Abs(pixel.R - (expected.R * 255f)) <= tolerance && Math.Abs(pixel.G - (expected.G * 255f)) <= tolerance && Math.Abs(pixel.B - (expected.B * 255f)) <= tolerance;

    [WindowFact]
    public void Sky_floor_and_a_red_box_are_where_the_camera_puts_them()
    {
        using var session = new WindowSession();
        var (camera, box) = BuildScene(session);

        var picture = session.Run();

        Assert.True(Near(picture.At(270, 5), Sky), $"top of the picture is {picture.At(270, 5)}, not the sky");
        var floor = picture.At(270, 955);
        // Light changes the floor's brightness, so its hue is tested instead of an exact colour.
        // The material's green to red is 0.55 / 0.45, about 1.22, which leaves room above the 1.05
        // asked for.
        Assert.True(floor.G > floor.B && floor.G > floor.R * 1.05 && floor.G > 60, $"bottom of the picture is {floor}, not the floor");

        Vector3 onScreen = camera.WorldToScreenPoint(box.Transform.Position);
        var (x, y) = ((int)onScreen.X, RaylibWindow.PictureHeight - (int)onScreen.Y);
        var boxPixel = picture.At(x, y);
        // The box's material has 8.5 times as much red as green or blue. Asking for only 2.5 times
        // leaves room for the lighting, while the floor and sky, with less red than green, cannot
        // pass.
        Assert.True(boxPixel.R > 90 && boxPixel.R > boxPixel.G * 2.5 && boxPixel.R > boxPixel.B * 2.5, $"the box's centre at ({x},{y}) is {boxPixel}");
        // The box is about a metre wide, 6 m away: well away from its centre it is floor or sky again.
        Assert.False(picture.At(x + 120, y).R > picture.At(x + 120, y).G * 2, "the box is far wider than a metre");
    }

    // A window of the picture's size is drawn into directly: a capture after the frame is shown must still be of it.
    [WindowFact]
    public void A_capture_after_a_shown_frame_is_of_that_frame()
    {
        using var session = new WindowSession();
        var (camera, box) = BuildScene(session);
        // The frames go through Window.Frame directly, and the pixels are captured only after the
        // last one is over, which is the order of calls this test is about.
        for (int i = 0; i < 3; i++) session.Window.Frame(session.Host.Clock.FrameSeconds);

        var picture = new WindowSession.Picture(session.Window.CapturePixels(), RaylibWindow.PictureWidth, RaylibWindow.PictureHeight);

        Assert.True(Near(picture.At(270, 5), Sky), $"top of the picture is {picture.At(270, 5)}, not the sky");
        Vector3 onScreen = camera.WorldToScreenPoint(box.Transform.Position);
        var boxPixel = picture.At((int)onScreen.X, RaylibWindow.PictureHeight - (int)onScreen.Y);
        Assert.True(boxPixel.R > boxPixel.G * 2.5, $"the box is missing: {boxPixel}");
    }

    [WindowFact]
    public void A_depth_only_camera_draws_over_the_first_and_a_culling_mask_hides_layers()
    {
        using var session = new WindowSession();
        var (camera, box) = BuildScene(session);
        // A wall right in front of the world camera hides the box; the weapon camera shows only the box's layer.
        GameObject wall = session.Runtime.CreateObject("wall");
        // The wall stands one metre ahead of the eye and is ten metres wide, so it fills the view
        // and hides the box six metres away.
        wall.Transform.Position = camera.Transform.Position + new Vector3(0f, 0f, 1f);
        MeshRenderer wallRenderer = wall.AddComponent<MeshRenderer>();
        wallRenderer.Mesh = Mesh.Box(new Vector3(10f, 10f, 0.1f));
        wallRenderer.Material = new Material(Color.Gray) { unlit = true };
        box.Layer = Layers.Weapon;
        // The world camera draws every layer but the box's and the weapon camera draws that layer
        // alone, so a red pixel can only come from the weapon camera.
        camera.CullingMask = Layers.AllMask & ~(1 << Layers.Weapon);
        // Sitting on the same object, the second camera shares the first one's position and
        // rotation, so the first camera's projection also finds the box in the second's drawing.
        Camera weapon = camera.GameObject.AddComponent<Camera>();
        // Clearing only the depth keeps the world camera's colours but forgets how near its wall
        // was. If the depth stayed, the wall would still hide the box; if the colour were cleared
        // as well, the wall's pixel checked below would be gone.
        weapon.ClearFlags = CameraClearFlags.Depth;
        weapon.Depth = 1f;
        weapon.CullingMask = 1 << Layers.Weapon;

        var picture = session.Run();

        Vector3 onScreen = camera.WorldToScreenPoint(box.Transform.Position);
        var boxPixel = picture.At((int)onScreen.X, RaylibWindow.PictureHeight - (int)onScreen.Y);
        Assert.True(boxPixel.R > boxPixel.G * 2.5, $"the weapon camera's box is missing: {boxPixel}");
        Assert.True(Near(picture.At(20, 20), Color.Gray, tolerance: 3), $"the world camera's wall is gone: {picture.At(20, 20)}");
    }
}
