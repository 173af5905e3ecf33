/*
 * Copies a render world into one View per camera and replays those copies frame after frame, so
 * the cost of reading the world stays out of the drawing. The constructor loads the shader,
 * material and dot texture and then calls Take, which sets the lighting uniforms and rebuilds the
 * views. Frame walks the views in the order CamerasByDepth gave, drawing meshes, then particles,
 * then trails for each, and the interface last. Uploaded meshes are kept from one Take to the
 * next, while the views are replaced whole. Everything here calls raylib, so its window must be
 * open from construction until after Dispose.
 */
using System.Numerics;
using Covershot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Covershot.Engine.Rendering.Camera;
using EngineMesh = Covershot.Engine.Rendering.Mesh;
using Light = Covershot.Engine.Rendering.Light;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Transform = Covershot.Engine.Objects.Transform;

namespace Covershot.Engine.Raylib;

/// <summary>The benchmark's yardstick: the picture of a render world, drawn by a plain raylib program straight into the window.</summary>
/// <remarks>
/// Taken from the world once: its meshes (made again with raylib's own generators), lighting, cameras, particles, trails
/// and an interface list. Each frame then draws what the engine's renderer draws, with raylib's calls alone: its shader
/// loader, <c>DrawMesh</c>, <c>DrawBillboard</c>, rlgl's immediate vertices and its rectangles. Objects seen only by a
/// depth-clearing camera (the weapon) ride with the eye. Meshes out of view are skipped by the engine's own test, so both
/// sides draw the same ones.
/// </remarks>
public sealed unsafe class BareRaylibScene : IDisposable
{
    private readonly Shader shader;
    /// <summary>
    /// A struct whose Maps is a pointer: DrawItems changes the albedo colour through it although
    /// the field is readonly.
    /// </summary>
    private readonly RlMaterial material;
    /// <summary>
    /// Looked up once because Frame sets this uniform for each view; the lighting uniforms change
    /// only in Take and are looked up by name there.
    /// </summary>
    private readonly int locViewPos;
    private readonly Texture2D dot;
    /// <summary>
    /// Keyed by object identity and kept until Dispose, so a mesh shared by many renderers or
    /// cameras is uploaded once. A mesh altered after its first upload keeps its old raylib shape.
    /// </summary>
    private readonly Dictionary<EngineMesh, RlMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly UiDrawCommand[] ui;
    private View[] views = [];

    public BareRaylibScene(RenderWorld world, Transform eye, UiDrawList? ui)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(eye);
        shader = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? LoadShaderFromMemory(LitShader.Vs330, LitShader.Fs330) : default;
        // A default shader is not valid, so GL versions other than 3.3 and 4.3 arrive here and get
        // the Vs100 pair.
        if (!IsShaderValid(shader)) shader = LoadShaderFromMemory(LitShader.Vs100, LitShader.Fs100);
        material = LoadMaterialDefault();
        material.Shader = shader;
        locViewPos = GetShaderLocation(shader, "viewPos");

        // White in the middle, fading to transparent at the edge, so each billboard's tint alone
        // decides the particle's colour.
        Image image = GenImageGradientRadial(32, 32, 0f, RlColor.White, RlColor.Blank);
        dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(dot, TextureFilter.Bilinear);
        // Copied into an array: commands added to the list later do not show here.
        this.ui = ui is null ? [] : [.. ui.Commands];
        Take(world, eye);
    }

    /// <summary>Takes the world's picture again: where its particles and trails are now, and its lights.</summary>
    public void Take(RenderWorld world, Transform eye)
    {
        // Point lights are ranked by their distance from this eye. Frame does not rank them again,
        // so a moving eye keeps the same choice until the next Take.
        SetLighting(world, eye.Position);
        Matrix4x4.Invert(eye.LocalToWorld, out Matrix4x4 worldToEye);
        IReadOnlyList<Camera> cameras = world.CamerasByDepth();
        views = new View[cameras.Count];
        for (int c = 0; c < cameras.Count; c++) views[c] = Capture(world, cameras[c], worldToEye);
    }

    /// <summary>Meshes the last frame drew, over all cameras.</summary>
    public int MeshesDrawn { get; private set; }

    private View Capture(RenderWorld world, Camera camera, Matrix4x4 worldToEye)
    {
        // A camera that keeps the picture below sees objects held in front of the eye.
        bool held = camera.ClearFlags == CameraClearFlags.Depth;
        var items = new List<Item>();
        foreach (Renderer renderer in world.Renderers)
        {
            // Layer and visibility are settled once here; only the frustum test is repeated per
            // frame.
            if (renderer.Mesh is null || !renderer.IsVisibleTo(camera)) continue;
            Matrix4x4 matrix = renderer.Transform.LocalToWorld;
            // A held object is stored relative to the eye. With an unrotated eye at (10,0,0), a
            // weapon at (10,0,1) is kept as (0,0,1); when Frame later gets an eye at (20,0,0),
            // DrawItems puts it at (20,0,1).
            items.Add(new Item(Upload(renderer.Mesh), renderer.Mesh.Geometry, held ? matrix * worldToEye : matrix,
                RaylibConvert.ToRaylib(renderer.Material?.FinalColor ?? Rendering.Color.White)));
        }
        // These two lists run in parallel: entry s of both belongs to the same particle system, so
        // they must be filled together.
        var particles = new List<Billboard[]>();
        var additive = new List<bool>();
        foreach (ParticleSystem system in world.ParticleSystems)
        {
            if (system.ParticleCount == 0 || !camera.Shows(system.GameObject.Layer)) continue;
            var billboards = new Billboard[system.ParticleCount];
            ReadOnlySpan<Particle> live = system.Particles;
            for (int p = 0; p < live.Length; p++)
                billboards[p] = new Billboard(RaylibConvert.ToRaylib(live[p].Position), system.SizeOf(live[p]), RaylibConvert.ToRaylib(system.ColorOf(live[p])));
            particles.Add(billboards);
            additive.Add(system.Additive);
        }
        var trails = new List<TrailPoint[]>();
        foreach (TrailRenderer trail in world.Trails)
        {
            if (trail.PositionCount == 0 || !camera.Shows(trail.GameObject.Layer)) continue;
            // An emitting trail gets one extra point that joins it to its object. With 3 stored
            // positions, last is 3 and 4 points are made; once emitting stops, last is 2 and only
            // the stored 3 remain.
            int last = trail.Emitting ? trail.PositionCount : trail.PositionCount - 1;
            var points = new TrailPoint[last + 1];
            for (int p = 0; p <= last; p++)
            {
                // The head has no stored entry to read: it takes the object's present position and
                // age 0, which gives the start width and colour.
                bool head = p == trail.PositionCount;
                float age = head ? 0f : trail.GetAge(p);
                points[p] = new TrailPoint(RaylibConvert.ToRaylib(head ? trail.Transform.Position : trail.GetPosition(p)),
                    float.Lerp(trail.StartWidth, trail.EndWidth, age) * 0.5f, RaylibConvert.ToRaylib(Rendering.Color.Lerp(trail.StartColor, trail.EndColor, age)));
            }
            trails.Add(points);
        }
        return new View(camera.ClearFlags, RaylibConvert.ToRaylib(camera.BackgroundColor), camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane,
            held, [.. items], [.. particles], [.. additive], [.. trails]);
    }

    // Made again with raylib's generators; raylib's cylinder stands on its base where the engine's is centred.
    private RlMesh Upload(EngineMesh mesh)
    {
        if (meshes.TryGetValue(mesh, out RlMesh known)) return known;
        // Built from the shape parameters the engine mesh remembers, not from its vertices. An
        // unknown shape throws rather than being left out, which would make the two sides draw
        // different pictures.
        RlMesh made = mesh.primitive switch
        {
            PrimitiveType.Box => GenMeshCube(mesh.size.X, mesh.size.Y, mesh.size.Z),
            PrimitiveType.Sphere => GenMeshSphere(mesh.radius, mesh.rings, mesh.segments),
            PrimitiveType.Cylinder => Centred(GenMeshCylinder(mesh.radius, mesh.height, mesh.segments), mesh.height),
            PrimitiveType.Plane => GenMeshPlane(mesh.size.X, mesh.size.Z, 1, 1),
            _ => throw new NotSupportedException($"The bare scene has no raylib mesh for a {mesh.primitive}."),
        };
        meshes[mesh] = made;
        return made;
    }

    private static RlMesh Centred(RlMesh mesh, float height)
    {
        // Vertices are packed as x, y, z, so index 3i + 1 is the height. For a height of 2, the
        // range 0 to 2 becomes -1 to 1.
        for (int i = 0; i < mesh.VertexCount; i++) mesh.Vertices[(i * 3) + 1] -= height * 0.5f;
        // The generator has already uploaded the mesh, so the changed positions, buffer 0, must be
        // sent again or the GPU would keep the old ones.
        UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        return mesh;
    }

    private void SetLighting(RenderWorld world, Vector3 eye)
    {
        Lighting lighting = world.Lighting;
        Vector3 direction = lighting.SunDirection;
        Vector3 color = RaylibConvert.Rgb(lighting.SunColor);
        var points = new List<Light>();
        foreach (Light light in world.Lights)
        {
            // A directional light replaces the sun from the lighting settings, and with several
            // the last in the list wins. Any other type is treated as a point light, and dropped
            // when its intensity is not above zero.
            if (light.Type == LightType.Directional)
            {
                direction = light.Transform.Forward;
                color = RaylibConvert.Rgb(light.Color) * light.Intensity;
            }
            else if (light.Intensity > 0f) points.Add(light);
        }
        // With fog off, the range starts at 1e8, far beyond anything in view.
        Vector2 fog = lighting.Fog ? new Vector2(lighting.FogStart, lighting.FogEnd) : new Vector2(1e8f, 2e8f);
        Set("lightDir", RaylibConvert.ToRaylib(direction));
        Set("lightColor", color);
        Set("ambient", RaylibConvert.Rgb(lighting.Ambient));
        Set("fogColor", RaylibConvert.Rgb(lighting.FogColor));
        SetShaderValue(shader, GetShaderLocation(shader, "fogRange"), fog, ShaderUniformDataType.Vec2);
        Set("emission", Vector3.Zero);
        SetShaderValue(shader, GetShaderLocation(shader, "unlit"), 0f, ShaderUniformDataType.Float);
        // Nearest first, so that the limit below drops the farthest lights. Squared distances sort
        // the same way without a square root.
        points.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, eye)));
        int count = Math.Min(points.Count, LitShader.MaxPointLights);
        for (int i = 0; i < count; i++)
        {
            Set($"pointPos[{i}]", RaylibConvert.ToRaylib(points[i].Transform.Position));
            Set($"pointColor[{i}]", RaylibConvert.Rgb(points[i].Color) * points[i].Intensity);
            SetShaderValue(shader, GetShaderLocation(shader, $"pointRange[{i}]"), points[i].Range, ShaderUniformDataType.Float);
        }
        // Uniforms keep their values between calls, so slots past the count may still hold lights
        // from an earlier Take; the count has to be sent along with the arrays.
        SetShaderValue(shader, GetShaderLocation(shader, "pointCount"), count, ShaderUniformDataType.Int);
    }

    private void Set(string name, Vector3 value) => SetShaderValue(shader, GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec3);

    /// <summary>One frame seen from an engine-space eye; its picture is written to <paramref name="screenshotPath"/> as a PNG when given.</summary>
    public void Frame(Vector3 eye, Quaternion rotation, string? screenshotPath = null)
    {
        // DrawItems adds to this for every view, so a mesh drawn by two cameras counts twice.
        MeshesDrawn = 0;
        // System.Numerics multiplies row vectors, so the left factor applies first: turn, then
        // move to the eye.
        Matrix4x4 eyeToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Vector3 position = RaylibConvert.ToRaylib(eye);
        Vector3 up = RaylibConvert.ToRaylib(Vector3.Transform(Vector3.UnitY, rotation));
        Vector3 target = RaylibConvert.ToRaylib(eye + Vector3.Transform(Vector3.UnitZ, rotation));
        // The clip planes are global rlgl state; they are saved here and put back after the last
        // view.
        double near = Rlgl.GetCullDistanceNear(), far = Rlgl.GetCullDistanceFar();
        BeginDrawing();
        foreach (View view in views)
        {
            if (view.Clear == CameraClearFlags.SolidColor) ClearBackground(view.Background);
            else if (view.Clear == CameraClearFlags.Depth)
            {
                // Batched vertices are drawn first, while the old depth still applies to them. The
                // clear call wipes colour and depth together, so colour writes are masked off to
                // keep the picture below.
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            // Must come before BeginMode3D, which builds its projection from these planes.
            Rlgl.SetClipPlanes(view.Near, view.Far);
            var camera = new Camera3D(position, target, up, view.FieldOfView, CameraProjection.Perspective);
            BeginMode3D(camera);
            SetShaderValue(shader, locViewPos, position, ShaderUniformDataType.Vec3);
            Matrix4x4.Invert(eyeToWorld, out Matrix4x4 worldToEye);
            DrawItems(view, eyeToWorld, new Frustum(worldToEye, view.FieldOfView, view.Near, view.Far, GetScreenWidth() / (float)GetScreenHeight()));
            DrawParticles(view, camera);
            DrawTrails(view, position);
            EndMode3D();
        }
        Rlgl.SetClipPlanes(near, far);
        DrawInterface();
        if (screenshotPath is not null)
        {
            // Read before the swap: the back buffer is undefined after it.
            Rlgl.DrawRenderBatchActive();
            // The flush above matters too: rectangles still waiting in the batch would be missing
            // from the picture.
            Image picture = LoadImageFromScreen();
            ExportImage(picture, screenshotPath);
            UnloadImage(picture);
        }
        EndDrawing();
    }

    private void DrawItems(View view, Matrix4x4 eyeToWorld, Frustum frustum)
    {
        foreach (Item item in view.Items)
        {
            Matrix4x4 localToWorld = view.Held ? item.Matrix * eyeToWorld : item.Matrix;
            if (!frustum.Intersects(item.Geometry, localToWorld)) continue;
            // DrawMesh draws at once instead of batching, so one material can be recoloured for
            // each item.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Color;
            // Raylib's meshes are already right-handed: the mirror goes on both sides of the engine's matrix.
            DrawMesh(item.Mesh, material, Matrix4x4.Transpose(RaylibConvert.Mirror * localToWorld * RaylibConvert.Mirror));
            MeshesDrawn++;
        }
    }

    private void DrawParticles(View view, Camera3D camera)
    {
        if (view.Particles.Length == 0) return;
        // The depth mask acts when a batch is drawn, not when vertices are queued, hence a flush
        // on both sides of the change. Particles are still tested against the meshes' depth but do
        // not hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int s = 0; s < view.Particles.Length; s++)
        {
            BeginBlendMode(view.Additive[s] ? BlendMode.Additive : BlendMode.Alpha);
            foreach (Billboard b in view.Particles[s]) DrawBillboard(camera, dot, b.Position, b.Size, b.Color);
            EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawTrails(View view, Vector3 eye)
    {
        if (view.Trails.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        // The ribbon's winding depends on where the eye is, so culling could remove visible
        // segments.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (TrailPoint[] points in view.Trails)
        {
            Rlgl.Begin((int)DrawMode.Triangles);
            for (int p = 1; p < points.Length; p++)
            {
                TrailPoint a = points[p - 1], b = points[p];
                // Perpendicular to both the segment and the line to the eye, so the ribbon faces
                // the viewer. From (0,0,0) to (1,0,0) with the eye at (0,0,5), the cross product
                // is (0,-5,0), and the ribbon widens along y.
                Vector3 side = Vector3.Cross(b.Position - a.Position, eye - a.Position);
                // A segment of no length, or one pointing straight at the eye, has no usable side;
                // normalizing a zero vector would give NaN corners.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                // Two triangles make the segment's quad, each end with its own width and colour.
                Vertex(a.Position - (side * a.HalfWidth), a.Color);
                Vertex(a.Position + (side * a.HalfWidth), a.Color);
                Vertex(b.Position + (side * b.HalfWidth), b.Color);
                Vertex(a.Position - (side * a.HalfWidth), a.Color);
                Vertex(b.Position + (side * b.HalfWidth), b.Color);
                Vertex(b.Position - (side * b.HalfWidth), b.Color);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        // rlgl gives a vertex the colour current at that moment, so the colour goes first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawInterface()
    {
        foreach (UiDrawCommand c in ui)
        {
            // Only images are drawn, as plain rectangles; other kinds of command are skipped.
            if (c.Kind != UiCommandKind.Image) continue;
            var rectangle = new Rectangle(c.X, c.Y, c.Width, c.Height);
            RlColor color = RaylibConvert.ToRaylib(c.Color);
            // Raylib wants roundness as a share of half the shorter side. A radius of 10 on 100 by
            // 40 gives 20 / 40 = 0.5; a radius of 30 would give 1.5 and is capped at 1.
            if (c.CornerRadius > 0f) DrawRectangleRounded(rectangle, MathF.Min(1f, 2f * c.CornerRadius / MathF.Min(c.Width, c.Height)), 12, color);
            else DrawRectangleRec(rectangle, color);
        }
    }

    /// <summary>
    /// The views still hold the mesh handles freed here, so Frame must not be called afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (RlMesh mesh in meshes.Values) UnloadMesh(mesh);
        meshes.Clear();
        UnloadTexture(dot);
        // The material's shader is unloaded on its own: unloading the material would unload it twice.
        var material = this.material;
        // Changes only the local copy of the struct; the field's shader is still unloaded below.
        material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        UnloadMaterial(material);
        UnloadShader(shader);
    }

    /// <summary>
    /// Matrix is in engine space, relative to the eye when the view is held and to the world
    /// otherwise. Geometry serves the frustum test.
    /// </summary>
    private readonly record struct Item(RlMesh Mesh, MeshGeometry Geometry, Matrix4x4 Matrix, RlColor Color);

    /// <summary>
    /// Position is already in raylib's space, unlike an Item's matrix, which is converted at
    /// drawing.
    /// </summary>
    private readonly record struct Billboard(Vector3 Position, float Size, RlColor Color);

    private readonly record struct TrailPoint(Vector3 Position, float HalfWidth, RlColor Color);

    private sealed record View(CameraClearFlags Clear, RlColor Background, float FieldOfView, float Near, float Far, bool Held,
        Item[] Items, Billboard[][] Particles, bool[] Additive, TrailPoint[][] Trails);
}
