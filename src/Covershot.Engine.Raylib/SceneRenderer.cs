/*
 * Turns one frame of the engine's world into raylib draw calls for a target the caller has already
 * begun, as RaylibWindow does. Draw sets the frame's lighting once, then DrawCamera runs the
 * passes for one camera after another, each over what the earlier ones left. Culling and distance
 * sorting use engine coordinates; positions pass through RaylibConvert on their way to raylib.
 * raylib queues shapes in a batch and draws them under the GL state at flush time, so passes that
 * change depth writes or culling flush before the change and again before restoring it. Scratch
 * arrays are reused between cameras and frames, so calls must not overlap.
 */
using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Covershot.Engine.Rendering.Camera;
using Light = Covershot.Engine.Rendering.Light;
using Material = Covershot.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Covershot.Engine.Raylib;

/// <summary>Draws a <see cref="RenderWorld"/> through its cameras in depth order into the current target.</summary>
/// <remarks>Per camera: clear (or the sky), opaque meshes, transparent meshes far to near, shadows under objects, world images, particles, trails, then world text on top.</remarks>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShader lit = new();
    private readonly MeshCache meshes = new();
    private readonly SurfaceTextures surfaces = new();
    private readonly BlobShadowDrawer shadows = new();
    private readonly PictureCache pictures;
    private readonly FontSet fonts;
    private readonly TextDrawer text;
    private readonly Texture2D dot;
    /// <summary>
    /// Runs parallel to pointDistances: slot i of both describes the same light, nearest first.
    /// SetPointLights refills them for each camera, and slots past its count may hold lights of an
    /// earlier pass.
    /// </summary>
    private readonly Light?[] pointLights = new Light?[LitShader.MaxPointLights];
    private readonly float[] pointDistances = new float[LitShader.MaxPointLights];
    /// <summary>
    /// Scratch list of the current camera's see-through objects. The first transparentCount entries
    /// count; the array grows when full and is kept to avoid allocating per frame.
    /// </summary>
    private Transparent[] transparent = new Transparent[64];
    private int transparentCount;

    /// <summary>
    /// Needs an open window, because it creates GL textures. The caches and the text drawer passed
    /// in stay the caller's to dispose.
    /// </summary>
    public SceneRenderer(PictureCache pictures, FontSet fonts, TextDrawer text)
    {
        this.pictures = pictures;
        this.fonts = fonts;
        this.text = text;
        // A soft white disc fading to clear at its rim. Being white, it takes on the particle
        // colour it is later multiplied by.
        Image image = GenImageGradientRadial(32, 32, 0f, RlColor.White, RlColor.Blank);
        dot = LoadTextureFromImage(image);
        // The pixels now live in the texture, so the copy in main memory can go.
        UnloadImage(image);
        SetTextureFilter(dot, TextureFilter.Bilinear);
    }

    /// <summary>Meshes drawn in the last frame, for the benchmark's check that the scene was really drawn.</summary>
    public int MeshesDrawn { get; private set; }

    /// <summary>Shadow patches drawn by the last camera of the last frame.</summary>
    public int ShadowsDrawn => shadows.Drawn;

    public void Draw(RenderWorld world, int width, int height)
    {
        // Reset here and not per camera, so the count adds up over cameras: a mesh seen by two of
        // them counts twice.
        MeshesDrawn = 0;
        SetLighting(world);
        IReadOnlyList<Camera> cameras = world.CamerasByDepth();
        // Clearing is otherwise the cameras' job; with none, the target would keep its old
        // contents.
        if (cameras.Count == 0) ClearBackground(RlColor.Black);
        for (int i = 0; i < cameras.Count; i++) DrawCamera(world, cameras[i], width, height);
    }

    /// <summary>
    /// Starts from the world's sun settings and lets the first directional light in the list
    /// replace direction and colour; later directional lights have no effect. Intensity is
    /// multiplied into the colour, so it may exceed 1.
    /// </summary>
    private void SetLighting(RenderWorld world)
    {
        Lighting lighting = world.Lighting;
        Vector3 direction = lighting.SunDirection;
        Vector3 color = RaylibConvert.Rgb(lighting.SunColor);
        IReadOnlyList<Light> lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].Type != LightType.Directional) continue;
            direction = lights[i].Transform.Forward;
            color = RaylibConvert.Rgb(lights[i].Color) * lights[i].Intensity;
            break;
        }
        // With fog off, the range is moved out to 1e8 and beyond, farther than ordinary scene
        // distances, so the shader needs no separate switch.
        Vector2 fog = lighting.Fog ? new Vector2(lighting.FogStart, lighting.FogEnd) : new Vector2(1e8f, 2e8f);
        lit.SetScene(RaylibConvert.ToRaylib(direction), color, RaylibConvert.Rgb(lighting.Ambient), RaylibConvert.Rgb(lighting.FogColor), fog, RaylibConvert.Rgb(lighting.GroundAmbient));
    }

    private void DrawCamera(RenderWorld world, Camera camera, int width, int height)
    {
        // The sky replaces the plain clear when the world has one. A flag value without a case
        // clears nothing.
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor when world.Lighting.Sky:
                SkyPainter.Paint(camera, world.Lighting, width, height);
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepthOnly();
                break;
        }

        Vector3 eye = camera.Transform.Position;
        // raylib takes a point to look at, not a direction, so the target lies one forward vector
        // ahead of the eye. The field of view stays in degrees here, while the projection below
        // needs radians.
        var view = new Camera3D(RaylibConvert.ToRaylib(eye), RaylibConvert.ToRaylib(eye + camera.Transform.Forward), RaylibConvert.ToRaylib(camera.Transform.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        float aspect = width / (float)height;
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(camera.FieldOfView * Mathf.Deg2Rad, aspect, camera.NearClipPlane, camera.FarClipPlane);

        // BeginMode3D loads raylib's own projection, so the camera's must be set after it. It is
        // transposed because System.Numerics builds matrices for row vectors and raylib expects
        // column vectors.
        BeginMode3D(view);
        // raylib's own near and far planes are fixed: the camera's replace them.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        lit.SetView(view.Position);
        // Takes the engine-space eye, since it is compared with unconverted light positions; the
        // shader call above and the trails take the mirrored one.
        SetPointLights(world, eye);
        DrawMeshes(world, camera, eye, Frustum.Of(camera, aspect));
        shadows.Draw(world, camera, eye);
        DrawImages(world, camera, view);
        DrawParticles(world, camera, view);
        DrawTrails(world, camera, view.Position);
        EndMode3D();

        // Comes after the 3D mode has ended because labels are placed in picture pixels.
        DrawTexts(world, camera, height);
    }

    // glClear obeys the colour mask: with it off, only depth is cleared and the cameras before keep their picture.
    private static void ClearDepthOnly()
    {
        // Shapes still queued from an earlier camera must reach the target now, while colour
        // writes are on and their depth values still stand.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        // Without this, nothing drawn afterwards would show.
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// Picks the point lights nearest to this camera by insertion into a fixed number of slots.
    /// With three slots holding squared distances 1, 4 and 9, a light at 5 pushes out the 9 and
    /// leaves 1, 4, 5; one at 12 is passed over.
    /// </summary>
    private void SetPointLights(RenderWorld world, Vector3 eye)
    {
        int count = 0;
        IReadOnlyList<Light> lights = world.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (light.Type != LightType.Point || light.Intensity <= 0f) continue;
            float d = Vector3.DistanceSquared(light.Transform.Position, eye);
            // Keep the nearest few, sorted by distance.
            int slot = count < pointLights.Length ? count++ : pointLights.Length;
            while (slot > 0 && pointDistances[slot - 1] > d)
            {
                // When the slots are full, the first step back starts past the end: there is
                // nowhere to move the farthest light, so it is overwritten.
                if (slot < pointLights.Length)
                {
                    pointLights[slot] = pointLights[slot - 1];
                    pointDistances[slot] = pointDistances[slot - 1];
                }
                slot--;
            }
            if (slot < pointLights.Length)
            {
                pointLights[slot] = light;
                pointDistances[slot] = d;
            }
        }
        for (int i = 0; i < count; i++)
        {
            Light light = pointLights[i]!;
            lit.SetPointLight(i, RaylibConvert.ToRaylib(light.Transform.Position), RaylibConvert.Rgb(light.Color) * light.Intensity, light.Range);
        }
        lit.SetPointLightCount(count);
    }

    private void DrawMeshes(RenderWorld world, Camera camera, Vector3 eye, Frustum frustum)
    {
        transparentCount = 0;
        IReadOnlyList<Renderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer renderer = renderers[i];
            // Skipping a missing mesh here is what lets DrawRenderer use the mesh without a null
            // check.
            if (renderer.Mesh is null || !renderer.IsVisibleTo(camera)) continue;
            // Out of view: not worth the draw call and the vertices GL would clip away.
            if (!frustum.Intersects(renderer.Mesh.Geometry, renderer.Transform.LocalToWorld)) continue;
            Material? material = renderer.Material;
            // Either the flag or an alpha below 1 defers the object to the sorted pass. No
            // material counts as opaque.
            if (material is not null && (material.transparent || material.FinalColor.A < 1f))
            {
                if (transparentCount == transparent.Length) Array.Resize(ref transparent, transparent.Length * 2);
                // Squared distance gives the same order without a root. It is measured to the
                // object's position, not to its nearest surface.
                transparent[transparentCount++] = new Transparent(renderer, Vector3.DistanceSquared(renderer.Transform.Position, eye));
                continue;
            }
            DrawRenderer(renderer);
        }
        if (transparentCount == 0) return;

        // Far to near, by insertion: a handful of see-through objects, and no comparison delegate to allocate.
        for (int i = 1; i < transparentCount; i++)
        {
            Transparent t = transparent[i];
            int j = i - 1;
            // Squared distances 4, 25, 9 become 25, 4, 9 and then 25, 9, 4. The strict comparison
            // keeps equal distances in list order.
            while (j >= 0 && transparent[j].Distance < t.Distance)
            {
                transparent[j + 1] = transparent[j];
                j--;
            }
            transparent[j + 1] = t;
        }
        Rlgl.DrawRenderBatchActive();
        // Depth is still tested, so opaque objects hide these, but a see-through surface leaves no
        // depth that would block one drawn after it.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < transparentCount; i++) DrawRenderer(transparent[i].Renderer);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Drops the references so the kept array does not hold on to renderers that leave the
        // world.
        Array.Clear(transparent, 0, transparentCount);
    }

    private void DrawRenderer(Renderer renderer)
    {
        Material? material = renderer.Material;
        Matrix4x4 transform = RaylibConvert.ModelMatrix(renderer.Transform.LocalToWorld);
        // Without a material the mesh is drawn lit, plain white and with no glow.
        if (material is null) lit.Draw(meshes.Get(renderer.Mesh!), transform, RlColor.White, Vector3.Zero, unlit: false);
        else DrawSurface(meshes.Get(renderer.Mesh!), transform, material);
        MeshesDrawn++;
    }

    private void DrawSurface(Raylib_cs.Mesh mesh, Matrix4x4 transform, Material material)
    {
        // A pattern needs both a kind and a strength above zero; otherwise no texture is fetched
        // and the shader gets null.
        bool patterned = material.texture != SurfaceKind.None && material.textureStrength > 0f;
        Texture2D? pattern = patterned ? surfaces.Get(material.texture) : null;
        // Packs mapping mode (2 for the mesh's own, 1 otherwise), scale and strength into one
        // vector; the last component is unused here.
        var surface = new Vector4(material.textureMapping == SurfaceMapping.Mesh ? 2f : 1f, material.textureScale, material.textureStrength, 0f);
        lit.Draw(mesh, transform, RaylibConvert.ToRaylib(material.FinalColor), RaylibConvert.Rgb(material.emission), material.unlit, RaylibConvert.Rgb(material.rim),
            pattern, surface, holes: material.texture == SurfaceKind.Fence);
    }

    private void DrawImages(RenderWorld world, Camera camera, Camera3D view)
    {
        IReadOnlyList<WorldImage> images = world.Images;
        for (int i = 0; i < images.Count; i++)
        {
            WorldImage image = images[i];
            if (image.Picture is null || !camera.Shows(image.GameObject.Layer)) continue;
            Texture2D texture = pictures.Get(image.Picture, 256f, 256f);
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            DrawBillboardRec(view, texture, source, RaylibConvert.ToRaylib(image.Transform.Position), image.Size, RaylibConvert.ToRaylib(image.Color));
        }
    }

    private void DrawParticles(RenderWorld world, Camera camera, Camera3D view)
    {
        IReadOnlyList<ParticleSystem> systems = world.ParticleSystems;
        bool any = false;
        for (int i = 0; i < systems.Count; i++)
        {
            ParticleSystem system = systems[i];
            if (system.ParticleCount == 0 || !camera.Shows(system.GameObject.Layer)) continue;
            // GL state changes at the first visible system, so a frame without particles costs no
            // flush.
            if (!any)
            {
                // Particles blend over everything and write no depth, so their order does not matter.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                any = true;
            }
            BeginBlendMode(system.Additive ? BlendMode.Additive : BlendMode.Alpha);
            ReadOnlySpan<Particle> particles = system.Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly Particle particle = ref particles[p];
                DrawBillboard(view, dot, RaylibConvert.ToRaylib(particle.Position), system.SizeOf(particle), RaylibConvert.ToRaylib(system.ColorOf(particle)));
            }
            EndBlendMode();
        }
        if (!any) return;
        // Particles still queued would write depth if the mask came back on before they were
        // drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void DrawTrails(RenderWorld world, Camera camera, Vector3 eye)
    {
        IReadOnlyList<TrailRenderer> trails = world.Trails;
        bool any = false;
        for (int i = 0; i < trails.Count; i++)
        {
            TrailRenderer trail = trails[i];
            if (trail.PositionCount == 0 || !camera.Shows(trail.GameObject.Layer)) continue;
            if (!any)
            {
                // Ribbons face the eye from either side and write no depth.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            // From the oldest point to the object itself, which is the ribbon's head.
            Vector3 previous = RaylibConvert.ToRaylib(trail.GetPosition(0));
            float previousAge = trail.GetAge(0);
            // While emitting, the loop runs one step past the stored points to reach the object: 5
            // points give 5 segments. Once emission stops they give 4, and a single point gives
            // none.
            int last = trail.Emitting ? trail.PositionCount : trail.PositionCount - 1;
            Rlgl.Begin((int)DrawMode.Triangles);
            for (int p = 1; p <= last; p++)
            {
                bool head = p == trail.PositionCount;
                Vector3 next = RaylibConvert.ToRaylib(head ? trail.Transform.Position : trail.GetPosition(p));
                // Age is used directly as the blend factor from start to end width and colour, so
                // the head at 0 has the start values.
                float nextAge = head ? 0f : trail.GetAge(p);
                Segment(trail, previous, previousAge, next, nextAge, eye);
                previous = next;
                previousAge = nextAge;
            }
            Rlgl.End();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws one stretch of ribbon as a quad turned towards the eye. Both points and the eye must
    /// be in raylib's coordinates, or the cross product would face the wrong way.
    /// </summary>
    private static void Segment(TrailRenderer trail, Vector3 a, float ageA, Vector3 b, float ageB, Vector3 eye)
    {
        Vector3 along = b - a;
        // Coinciding points give no direction, and normalizing a zero vector would yield NaN
        // corners.
        if (along.LengthSquared() < 1e-10f) return;
        Vector3 side = Vector3.Cross(along, eye - a);
        // The cross product also vanishes when the eye looks straight along the segment, where the
        // ribbon would be seen edge-on.
        if (side.LengthSquared() < 1e-10f) return;
        side = Vector3.Normalize(side);
        // Half the width goes to either side of the path: a width of 0.4 reaches 0.2 each way.
        Vector3 sideA = side * (Mathf.Lerp(trail.StartWidth, trail.EndWidth, ageA) * 0.5f);
        Vector3 sideB = side * (Mathf.Lerp(trail.StartWidth, trail.EndWidth, ageB) * 0.5f);
        RlColor colorA = RaylibConvert.ToRaylib(Rendering.Color.Lerp(trail.StartColor, trail.EndColor, ageA));
        RlColor colorB = RaylibConvert.ToRaylib(Rendering.Color.Lerp(trail.StartColor, trail.EndColor, ageB));
        // Two triangles share the diagonal from a - sideA to b + sideB. Their winding may face
        // either way, which is why DrawTrails turns culling off.
        Vertex(a - sideA, colorA);
        Vertex(a + sideA, colorA);
        Vertex(b + sideB, colorB);
        Vertex(a - sideA, colorA);
        Vertex(b + sideB, colorB);
        Vertex(b - sideB, colorB);
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        // The colour is current state that the next vertex picks up, so it has to be set first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawTexts(RenderWorld world, Camera camera, int height)
    {
        IReadOnlyList<TextMesh> texts = world.Texts;
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh label = texts[i];
            if (label.Text.Length == 0 || !camera.Shows(label.GameObject.Layer)) continue;
            Vector3 screen = camera.WorldToScreenPoint(label.Transform.Position);
            // Also drops labels behind the camera. The near plane must be positive for the
            // perspective matrix, so the division below cannot meet a zero depth.
            if (screen.Z < camera.NearClipPlane || screen.Z > camera.FarClipPlane) continue;
            // The view is 2 * tan * depth world units high at the label. With a 90 degree field of
            // view, height 960, depth 10 and character size 0.5, that is 0.5 * 960 / 20 = 24
            // pixels.
            float size = label.CharacterSize * height / (2f * tan * screen.Z);
            if (size < 2f) continue;
            Font font = label.Bold ? fonts.Bold : fonts.Regular;
            // The engine's screen points count up from the bottom and raylib's 2D drawing counts
            // down from the top, so y is flipped: 900 of 960 becomes 60.
            text.DrawCentred(font, label.Text, new Vector2(screen.X, height - screen.Y), size, RaylibConvert.ToRaylib(label.Color));
        }
    }

    /// <summary>
    /// Must run while the window's GL context still exists, so RaylibWindow calls it before closing
    /// the window. The shared pictures and fonts are left to their owner.
    /// </summary>
    public void Dispose()
    {
        UnloadTexture(dot);
        shadows.Dispose();
        surfaces.Dispose();
        meshes.Dispose();
        lit.Dispose();
    }

    /// <summary>
    /// Distance holds the squared distance from the eye, used for ordering.
    /// </summary>
    private readonly record struct Transparent(Renderer Renderer, float Distance);
}
