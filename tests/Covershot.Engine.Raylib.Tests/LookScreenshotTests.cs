/*
 * Renders small scenes in a real window and judges the look by reading pixels back from the
 * finished picture. Each test opens a WindowSession, lets BuildScene add the camera, floor and
 * sun, adds its own objects and calls Run for a picture. OnScreen then turns world positions into
 * picture pixels, and Luma reduces a pixel to one brightness. The checks compare areas of one
 * picture or use wide thresholds, and ask for exact colours only where a surface is unlit or the
 * background is a plain clear.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Raylib.Tests;

/// <summary>The scene's look in the real window: shadows under objects, patterns, rims and the sky.</summary>
public sealed class LookScreenshotTests
{
    private static readonly Color Floor = new(0.6f, 0.6f, 0.6f);

    // A camera 1.6 m up looking 20 degrees down at a floor; the sun straight overhead.
    private static Camera BuildScene(WindowSession session, Material floor, float pitchDegrees = 20f)
    {
        // Positive pitch turns the view down and negative turns it up, because a positive turn
        // about X takes forward (0, 0, 1) towards -Y. The sun's pitch of 90 degrees therefore
        // points it straight down.
        EngineRuntime rt = session.Runtime;
        GameObject eye = rt.CreateObject("eye");
        eye.Tag = Tags.MainCamera;
        eye.Transform.Position = new Vector3(0f, 1.6f, -4f);
        eye.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, pitchDegrees * MathF.PI / 180f, 0f);
        Camera camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.Black;

        MeshRenderer ground = rt.CreateObject("floor").AddComponent<MeshRenderer>();
        ground.Mesh = Mesh.Plane(60f, 60f);
        ground.Material = floor;

        GameObject sun = rt.CreateObject("sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;
        return camera;
    }

    private static (int X, int Y) OnScreen(Camera camera, Vector3 world)
    {
        // Screen points count Y from the bottom while captured rows count from the top, so Y is
        // flipped: with a picture 960 high, a point at Y 700 is read from row 260.
        Vector3 p = camera.WorldToScreenPoint(world);
        return ((int)p.X, RaylibWindow.PictureHeight - (int)p.Y);
    }

    /// <summary>
    /// The plain mean of the channels in whole numbers, not weighted for the eye: pure red (255, 0,
    /// 0) gives 85.
    /// </summary>
    private static int Luma((int R, int G, int B) p) => (p.R + p.G + p.B) / 3;

    [WindowFact]
    public void A_blob_shadow_darkens_the_ground_under_its_object_and_nowhere_else_and_cover_hides_it()
    {
        using var session = new WindowSession();
        Camera camera = BuildScene(session, new Material(Floor));
        GameObject enemy = session.Runtime.CreateObject("enemy");
        enemy.Transform.Position = new Vector3(-1f, 0f, 0f);
        enemy.AddComponent<BlobShadow>().Size = new Vector2(1f, 1f);
        // A second one behind a wall: the wall must hide it.
        GameObject hidden = session.Runtime.CreateObject("hidden");
        hidden.Transform.Position = new Vector3(1.2f, 0f, 4f);
        hidden.AddComponent<BlobShadow>().Size = new Vector2(1f, 1f);
        MeshRenderer wall = session.Runtime.CreateObject("wall").AddComponent<MeshRenderer>();
        wall.Transform.Position = new Vector3(1.2f, 1f, 2f);
        wall.Mesh = Mesh.Box(new Vector3(2f, 2f, 0.2f));
        // Unlit white comes out as exactly 255 in each channel whatever the sun does, so a shadow
        // drawn over the wall would break the equality below.
        wall.Material = new Material(Color.White) { unlit = true };

        var picture = session.Run();

        int under = Luma(picture.At(OnScreen(camera, enemy.Transform.Position).X, OnScreen(camera, enemy.Transform.Position).Y));
        // This spot is on the same depth line as the enemy but two units to its left, clear of its
        // one-unit shadow, so distance and sunlight are alike and the shadow makes the difference.
        var beside = OnScreen(camera, new Vector3(-3f, 0f, 0f));
        int ground = Luma(picture.At(beside.X, beside.Y));
        Assert.True(under < ground * 0.6, $"under the enemy the ground is {under}, beside it {ground}");
        var behind = OnScreen(camera, new Vector3(1.2f, 0.3f, 2f));
        Assert.Equal((255, 255, 255), picture.At(behind.X, behind.Y));
    }

    [WindowFact]
    public void A_pattern_shows_on_the_ground_and_a_fences_holes_show_what_is_behind()
    {
        using var session = new WindowSession();
        Camera camera = BuildScene(session, new Material(Floor) { texture = SurfaceKind.Paving, textureScale = 1f });
        // A fence across the view at 3 m, in front of a white wall: through its holes the wall shows.
        MeshRenderer fence = session.Runtime.CreateObject("fence").AddComponent<MeshRenderer>();
        // The eye is at z -4, so the fence is 6 units away and the wall 10. The fence's lower edge
        // is at 2.5 - 0.75 = 1.75, above the eye, which keeps it off the near ground that is read
        // for the paving.
        fence.Transform.Position = new Vector3(0f, 2.5f, 2f);
        fence.Mesh = Mesh.Box(new Vector3(6f, 1.5f, 0.02f));
        fence.Material = new Material(Color.Black) { texture = SurfaceKind.Fence, textureScale = 1.5f, unlit = true };
        MeshRenderer wall = session.Runtime.CreateObject("wall").AddComponent<MeshRenderer>();
        wall.Transform.Position = new Vector3(0f, 2.5f, 6f);
        wall.Mesh = Mesh.Box(new Vector3(20f, 6f, 0.2f));
        wall.Material = new Material(Color.White) { unlit = true };

        var picture = session.Run();

        // Along a row of the ground the slabs and their joints make light and dark; a plain floor would be one shade.
        var near = OnScreen(camera, new Vector3(0f, 0f, -0.8f));
        // The extremes start reversed so that the first pixel replaces both; starting from 0 and
        // 255 would make the spread 255 on a plain floor too.
        int darkest = 255, lightest = 0;
        for (int x = 100; x < 440; x++)
        {
            int l = Luma(picture.At(x, near.Y));
            darkest = Math.Min(darkest, l);
            lightest = Math.Max(lightest, l);
        }
        Assert.True(lightest - darkest > 25, $"the paving's row runs only from {darkest} to {lightest}");

        var through = OnScreen(camera, fence.Transform.Position);
        // Wire is black and the wall white, both unlit. Shades from 40 to 215 are pixels where the
        // two blend at a wire's edge, and they count for neither side.
        int wire = 0, hole = 0;
        for (int x = through.X - 60; x < through.X + 60; x++)
        {
            int l = Luma(picture.At(x, through.Y));
            if (l < 40) wire++;
            else if (l > 215) hole++;
        }
        Assert.True(wire > 10 && hole > 10, $"across the fence {wire} pixels of wire and {hole} of the wall behind");
    }

    [WindowFact]
    public void A_rim_lights_the_edges_that_turn_away_from_the_eye_more_than_the_middle()
    {
        using var session = new WindowSession();
        // The black unlit floor and black background add no light behind the balls, so a sample
        // that missed a ball would read dark and fail the test instead of passing by chance.
        Camera camera = BuildScene(session, new Material(Color.Black) { unlit = true }, pitchDegrees: 0f);
        // Two dark balls at eye height: the left one with a rim.
        var dark = new Color(0.1f, 0.1f, 0.1f);
        MeshRenderer rimmed = session.Runtime.CreateObject("rimmed").AddComponent<MeshRenderer>();
        rimmed.Transform.Position = new Vector3(-0.8f, 1.6f, 0f);
        rimmed.Mesh = Mesh.Sphere(0.5f);
        rimmed.Material = new Material(dark) { rim = Color.White };
        MeshRenderer plain = session.Runtime.CreateObject("plain").AddComponent<MeshRenderer>();
        plain.Transform.Position = new Vector3(0.8f, 1.6f, 0f);
        plain.Mesh = Mesh.Sphere(0.5f);
        plain.Material = new Material(dark);

        var picture = session.Run();

        var (cx, cy) = OnScreen(camera, rimmed.Transform.Position);
        var (px, _) = OnScreen(camera, plain.Transform.Position);
        // The ball's radius in pixels comes from projecting a point 0.5 to the right of its centre
        // at the same depth. Both balls share height, depth and size, so the one radius and row
        // serve for both.
        int radius = OnScreen(camera, rimmed.Transform.Position + new Vector3(0.5f, 0f, 0f)).X - cx;
        // Rows grow downwards, so cy - radius + 3 lies three pixels inside the top of the ball.
        // The overhead sun lights that spot too, which is why the plain ball is measured as well:
        // only the rim can explain a gap of 40 between them.
        int edge = Luma(picture.At(cx, cy - radius + 3)), middle = Luma(picture.At(cx, cy));
        int plainEdge = Luma(picture.At(px, cy - radius + 3));
        Assert.True(edge > middle + 40 && edge > plainEdge + 40, $"the rimmed ball's edge {edge}, its middle {middle}, the plain ball's edge {plainEdge}");
    }

    [WindowFact]
    public void The_sky_fades_from_the_fog_at_the_horizon_to_the_sky_colour_above_and_a_scene_without_one_clears_to_the_camera()
    {
        using var session = new WindowSession();
        Camera camera = BuildScene(session, new Material(Floor), pitchDegrees: -25f);   // looking up
        SceneLighting setting = session.Runtime.CreateObject("night").AddComponent<SceneLighting>();
        setting.SkyColor = new Color(0f, 0f, 1f);
        setting.FogColor = new Color(1f, 0.5f, 0f);

        var picture = session.Run();

        var top = picture.At(270, 2);
        // A point 1000 units ahead at the eye's own height projects to the horizon's row. The
        // camera looks up by 25 degrees, so that row lies below the middle of the picture.
        var horizon = OnScreen(camera, camera.Transform.Position + new Vector3(0f, 0f, 1000f));
        var low = picture.At(270, horizon.Y - 4);
        Assert.True(top.B > 200 && top.R < 60, $"the top of the sky is {top}");
        Assert.True(low.R > 200 && low.B < 80, $"just above the horizon at {horizon.Y} the sky is {low}");

        // The same session runs again with only the sky setting off, so the black pixel must come
        // from the camera's BackgroundColor.
        setting.enabled = false;
        picture = session.Run();
        Assert.Equal((0, 0, 0), picture.At(270, 2));
    }

    // samples asked for, samples given: left to the driver, the test display's software renderer gets none
    [WindowTheory, InlineData(4, 4), InlineData(0, 1), InlineData(null, 1)]
    public void Multisampling_smooths_a_slanted_edge_and_none_leaves_it_in_steps(int? asked, int samples)
    {
        using var session = new WindowSession(multisample: asked);
        // A white box turned on black: along its slanted edges, pixels partly covered come out between the two.
        Camera camera = BuildScene(session, new Material(Color.Black) { unlit = true }, pitchDegrees: 0f);
        MeshRenderer box = session.Runtime.CreateObject("box").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0f, 1.6f, 0f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.3f);
        box.Mesh = Mesh.Box(new Vector3(1.5f, 1.5f, 0.1f));
        box.Material = new Material(Color.White) { unlit = true };

        var picture = session.Run();

        // With four samples an edge pixel can be covered by a quarter, a half or three quarters,
        // about 64, 128 or 191, all inside the band from 40 to 215. Without multisampling a pixel
        // is wholly box or wholly background.
        int between = 0;
        for (int y = 200; y < 760; y++)
        {
            for (int x = 0; x < RaylibWindow.PictureWidth; x++)
            {
                int l = Luma(picture.At(x, y));
                if (l is > 40 and < 215) between++;
            }
        }
        // The sample count the window really got is checked first, since the pixel check that
        // follows is chosen by the expected count and would mean little if the two differed.
        Assert.Equal(samples, session.Window.Samples);
        if (samples > 1) Assert.True(between > 200, $"only {between} pixels between black and white along the edges");
        else Assert.True(between < 20, $"{between} pixels between black and white without multisampling");
    }
}
