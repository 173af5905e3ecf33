/*
 * Builds the level that the engine's renderer draws and a plain raylib loop redraws, so that their
 * frame times can be compared. Build fills the runtime with cameras, lights, meshes, smoke and
 * trails, and Interface makes the panel list that RenderBench hands to both sides. On engine
 * frames Sway then moves the eye and Circler the trail objects. BareRaylibLoop reads the main
 * camera when constructed, so Build has to run first, and it calls the static Sway.Pose to get the
 * same views.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Bench.Render;

/// <summary>The render benchmark's level: a floor, 299 props and a weapon, two cameras, four particle systems, twenty trails, thirty panels.</summary>
internal static class BenchScene
{
    /// <summary>
    /// Counts the floor, the gun and 298 props, so another mesh in Build means changing the prop
    /// loop's MeshCount - 2 as well.
    /// </summary>
    public const int MeshCount = 300;

    public static void Build(EngineRuntime rt)
    {
        GameObject eye = rt.CreateObject("eye");
        eye.Tag = Tags.MainCamera;
        Camera world = eye.AddComponent<Camera>();
        // The two masks share no layer, so the gun is drawn by the weapon camera alone. That
        // camera clears depth but not colour, which lays the gun over the world picture without
        // props cutting into it.
        world.CullingMask = Layers.AllMask & ~(1 << Layers.Weapon);
        Camera weapon = eye.AddComponent<Camera>();
        weapon.ClearFlags = CameraClearFlags.Depth;
        weapon.Depth = 1f;
        weapon.CullingMask = 1 << Layers.Weapon;
        eye.AddComponent<Sway>();

        GameObject sun = rt.CreateObject("sun");
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);   // from behind the left shoulder, high
        sun.AddComponent<Light>().Type = LightType.Directional;
        GameObject flash = rt.CreateObject("flash");
        flash.Transform.Position = new Vector3(0f, 2f, 10f);
        flash.AddComponent<Light>().Color = new Color(1f, 0.7f, 0.3f);

        Add(rt, "floor", Mesh.Plane(120f, 120f), new Color(0.45f, 0.5f, 0.4f), Vector3.Zero);
        Mesh box = Mesh.Box(Vector3.One), sphere = Mesh.Sphere(0.5f), cylinder = Mesh.Cylinder(0.4f, 1.6f);
        Mesh[] shapes = [box, sphere, cylinder];
        for (int i = 0; i < MeshCount - 2; i++)
        {
            // Fifteen props to a row, centred on x = 0: i = 37 gives row 2, column 7, which is x =
            // 0, z = 11.
            int row = i / 15, column = i % 15;
            var position = new Vector3((column - 7) * 2.5f, 0.8f, 6f + (row * 2.5f));
            var color = new Color(0.3f + (0.05f * (i % 10)), 0.35f, 0.6f - (0.04f * (i % 10)));
            Add(rt, "prop" + i, shapes[i % 3], color, position);
        }
        GameObject gun = Add(rt, "gun", Mesh.Box(new Vector3(0.12f, 0.15f, 0.6f)), new Color(0.15f, 0.15f, 0.18f), new Vector3(0.25f, -0.25f, 0.6f));
        gun.Layer = Layers.Weapon;
        // With worldPositionStays false the gun's position becomes an offset from the eye, so it
        // follows the sway.
        gun.Transform.SetParent(eye.Transform, worldPositionStays: false);

        for (int i = 0; i < 4; i++)
        {
            GameObject smoke = rt.CreateObject("smoke" + i);
            smoke.Transform.Position = new Vector3((i - 1.5f) * 6f, 0.5f, 15f);
            smoke.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, -MathF.PI / 2f, 0f);   // forward is up
            ParticleSystem system = smoke.AddComponent<ParticleSystem>();
            // At 200 a second the cap is reached in a quarter of a second. Lifetimes of at least
            // 30 s outlast a full run's 1560 frames (26 s at 60 a second), so the count then stays
            // at 50.
            system.MaxParticles = 50;
            system.EmissionRate = 200f;
            system.StartLifetime = new ValueRange(30f, 40f);
            system.StartSpeed = new ValueRange(0.05f, 0.2f);
            system.StartSize = new ValueRange(0.3f, 0.6f);
            system.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.6f);
            system.Additive = i % 2 == 0;
        }
        for (int i = 0; i < 20; i++)
        {
            GameObject bullet = rt.CreateObject("bullet" + i);
            bullet.AddComponent<TrailRenderer>().Time = 0.4f;
            bullet.AddComponent<Circler>().Phase = i * 0.3f;
        }
    }

    /// <summary>
    /// Five panels to a row: i = 17 falls in column 2, row 3, at X = 220, Y = 200.
    /// </summary>
    public static UiDrawList Interface()
    {
        var list = new UiDrawList();
        for (int i = 0; i < 30; i++)
        {
            list.Add(new UiDrawCommand
            {
                Kind = UiCommandKind.Image,
                X = 20 + (i % 5 * 100),
                Y = 20 + (i / 5 * 60),
                Width = 90,
                Height = 40,
                Color = new Color(0.1f, 0.1f, 0.1f, 0.6f),
                FillAmount = 1f,
                CornerRadius = i % 2 == 0 ? 10f : 0f,
            });
        }
        return list;
    }

    private static GameObject Add(EngineRuntime rt, string name, Mesh mesh, Color color, Vector3 position)
    {
        GameObject go = rt.CreateObject(name);
        go.Transform.Position = position;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color);
        return go;
    }

    /// <summary>The camera looks around a little, like a player aiming.</summary>
    internal sealed class Sway : Behaviour
    {
        private float t;

        /// <summary>
        /// The clock moves on before the pose is taken; BareRaylibLoop counts from i + 1 to match,
        /// and another order here would put its views one frame off.
        /// </summary>
        protected override void Update()
        {
            t += Time.DeltaTime;
            var (position, rotation) = Pose(t);
            Transform.SetPositionAndRotation(position, rotation);
        }

        /// <summary>Where the eye is <paramref name="seconds"/> into the sway.</summary>
        public static (Vector3 Position, Quaternion Rotation) Pose(float seconds) =>
            (new Vector3(MathF.Sin(seconds * 0.5f) * 2f, 1.7f, -4f), Quaternion.CreateFromYawPitchRoll(MathF.Sin(seconds * 0.7f) * 0.3f, 0.12f, 0f));
    }

    /// <summary>Flies in a circle, leaving a trail.</summary>
    internal sealed class Circler : Behaviour
    {
        /// <summary>
        /// Sets the start angle and also the height, which runs from 2 to 3.14 over the twenty
        /// phases.
        /// </summary>
        public float Phase;
        private float t;

        protected override void Update()
        {
            t += Time.DeltaTime;
            float a = Phase + (t * 3f);
            Transform.Position = new Vector3(MathF.Cos(a) * 4f, 2f + (Phase * 0.2f), 12f + (MathF.Sin(a) * 4f));
        }
    }
}
