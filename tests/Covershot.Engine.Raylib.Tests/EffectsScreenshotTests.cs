/*
 * Renders one scene with text, an image, particles, a trail, glass and a point light in a real
 * window, then checks pixels of the resulting picture. Objects are placed so that each effect can
 * be sampled at a known world position, which the camera turns into a pixel. The checks use wide
 * colour limits instead of comparing whole images. Disc supplies the image to draw, and Mover
 * pulls the trail along.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Raylib.Tests;

public sealed class EffectsScreenshotTests
{
    /// <summary>A round badge: a filled disc of one colour on a clear background.</summary>
    private sealed class Disc(Color color) : Picture("disc")
    {
        public override float Aspect => 1f;

        public override void Rasterize(Span<byte> rgba, int width, int height)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    // Measures from the pixel's centre to the picture's centre, in fractions of
                    // its size. At width 4, x = 0 gives 0.125 - 0.5 = -0.375.
                    float dx = ((x + 0.5f) / width) - 0.5f, dy = ((y + 0.5f) / height) - 0.5f;
                    // 0.25 is the square of the radius 0.5, so the disc touches all four edges.
                    // Pixels outside it are not written and keep what the buffer held.
                    if ((dx * dx) + (dy * dy) > 0.25f) continue;
                    int i = ((y * width) + x) * 4;
                    rgba[i] = (byte)(color.R * 255);
                    rgba[i + 1] = (byte)(color.G * 255);
                    rgba[i + 2] = (byte)(color.B * 255);
                    rgba[i + 3] = 255;
                }
        }
    }

    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// Moves by a fixed step per update, whatever the frame time, so the trail's length depends
        /// on the number of frames: 20 updates cover 2 units.
        /// </summary>
        protected override void Update() => Transform.Position += new Vector3(0.1f, 0f, 0f);
    }

    [WindowFact]
    public void Text_images_particles_trails_and_glass_show_where_their_objects_are()
    {
        using var session = new WindowSession();
        var rt = session.Runtime;
        GameObject eye = rt.CreateObject("eye");
        eye.Tag = Tags.MainCamera;
        eye.Transform.Position = new Vector3(0f, 1.5f, -8f);
        Camera camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.15f, 0.18f, 0.25f);
        rt.RenderWorld.Lighting.Ambient = new Color(0.25f, 0.25f, 0.3f);

        GameObject floor = rt.CreateObject("floor");
        floor.AddComponent<MeshRenderer>().Mesh = Mesh.Plane(60f, 60f);
        floor.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.5f, 0.5f, 0.5f));
        GameObject flash = rt.CreateObject("flash");
        flash.Transform.Position = new Vector3(-2f, 0.6f, 0f);
        Light point = flash.AddComponent<Light>();
        point.Color = new Color(1f, 0.6f, 0.2f);
        point.Intensity = 3f;
        point.Range = 4f;

        GameObject label = rt.CreateObject("label");
        label.Transform.Position = new Vector3(0f, 3.2f, 0f);
        TextMesh text = label.AddComponent<TextMesh>();
        text.Text = "+25";
        text.CharacterSize = 0.8f;
        text.Color = Color.Yellow;

        GameObject alert = rt.CreateObject("alert");
        alert.Transform.Position = new Vector3(2.5f, 2.5f, 0f);
        WorldImage icon = alert.AddComponent<WorldImage>();
        icon.Picture = new Disc(new Color(1f, 0.1f, 0.8f));
        icon.Size = new Vector2(1.2f, 1.2f);

        GameObject sparks = rt.CreateObject("sparks");
        sparks.Transform.Position = new Vector3(-2.5f, 2.5f, 0f);
        ParticleSystem system = sparks.AddComponent<ParticleSystem>();
        // Clears the system's own particles, so the ones drawn come from the Emit call below. With
        // zero speed and a 10-second lifetime they stay at the emitter for the whole run.
        system.Stop(clear: true);
        system.StartSpeed = ValueRange.Constant(0f);
        system.StartSize = ValueRange.Constant(1.2f);
        system.StartLifetime = ValueRange.Constant(10f);
        system.StartColor = new Color(1f, 0.8f, 0.3f);
        system.Additive = true;
        system.Emit(20);

        GameObject bullet = rt.CreateObject("bullet");
        bullet.Transform.Position = new Vector3(-1.5f, 0.8f, -3f);
        TrailRenderer trail = bullet.AddComponent<TrailRenderer>();
        trail.Time = 5f;
        trail.StartWidth = trail.EndWidth = 0.15f;
        trail.StartColor = trail.EndColor = Color.Green;
        // Smaller than Mover's step of 0.1, so each move is long enough to add a point to the
        // trail.
        trail.MinVertexDistance = 0.05f;
        bullet.AddComponent<Mover>();

        GameObject glass = rt.CreateObject("glass");
        // The glass stands between the camera at z = -8 and the crate at z = 1. The line of sight
        // through its centre reaches the crate's front at a height of about 0.51, inside the
        // crate's 0.3 to 1.3.
        glass.Transform.Position = new Vector3(0f, 0.8f, -2f);
        MeshRenderer glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = Mesh.Box(new Vector3(1.2f, 1.2f, 0.1f));
        glassRenderer.Material = new Material(new Color(0.2f, 0.4f, 1f, 0.5f)) { unlit = true, transparent = true };
        GameObject crate = rt.CreateObject("crate");
        crate.Transform.Position = new Vector3(0f, 0.8f, 1f);
        MeshRenderer crateRenderer = crate.AddComponent<MeshRenderer>();
        crateRenderer.Mesh = Mesh.Box(Vector3.One);
        crateRenderer.Material = new Material(new Color(1f, 0f, 0f)) { unlit = true };

        var picture = session.Run(frames: 20);

        (int R, int G, int B) At(Vector3 world)
        {
            Vector3 s = camera.WorldToScreenPoint(world);
            // World-to-screen y grows upwards while picture rows count down from the top, so y is
            // flipped against the height of 960: y = 700 becomes row 260.
            return picture.At((int)s.X, 960 - (int)s.Y);
        }
        // Counts yellow pixels in a box of 120 by 60 around the label, because a single sample
        // could fall between the glyphs.
        var textPixels = 0;
        Vector3 labelAt = camera.WorldToScreenPoint(label.Transform.Position);
        for (int y = -30; y < 30; y++)
            for (int x = -60; x < 60; x++)
            {
                var p = picture.At((int)labelAt.X + x, 960 - (int)labelAt.Y + y);
                if (p.R > 200 && p.G > 200 && p.B < 80) textPixels++;
            }
        Assert.True(textPixels > 200, $"{textPixels} yellow text pixels around the label");
        var iconPixel = At(alert.Transform.Position);
        Assert.True(iconPixel.R > 200 && iconPixel.B > 150 && iconPixel.G < 80, $"alert icon: {iconPixel}");
        var sparkPixel = At(sparks.Transform.Position);
        Assert.True(sparkPixel.R > 200 && sparkPixel.G > 150, $"additive sparks: {sparkPixel}");
        // The bullet starts at x = -1.5 and ends near 0.5, so x = -0.5 is about the middle of its
        // trail.
        var trailPixel = At(new Vector3(-0.5f, 0.8f, -3f));
        Assert.True(trailPixel.G > 150 && trailPixel.R < 100, $"trail: {trailPixel}");
        var glassPixel = At(new Vector3(0f, 0.8f, -2f));
        // An even blend of red (1, 0, 0) and the glass colour gives about (153, 51, 128). Opaque
        // glass would leave red near 51, and missing glass would leave blue at 0, so either one
        // fails.
        Assert.True(glassPixel.R > 80 && glassPixel.B > 80 && glassPixel.G < 150, $"red crate through blue glass: {glassPixel}");
        // Both floor points are equally far from the camera. The first is about 0.67 from the
        // light; the second is about 4.06 away, just beyond its range of 4, so it shows the floor
        // without that light.
        var lit = At(new Vector3(-2f, 0f, 0.3f));
        var unlit = At(new Vector3(2f, 0f, 0.3f));
        Assert.True(lit.R > unlit.R + 40, $"the point light brightens the floor under it: {lit} against {unlit}");
    }
}
