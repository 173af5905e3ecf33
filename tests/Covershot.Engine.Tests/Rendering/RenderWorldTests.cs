/*
 * Checks which renderers the render world lists, what Instantiate carries over, and how
 * SceneLighting components drive the shared Lighting. Renderers enter and leave the list as they
 * are enabled, disabled, activated or destroyed, and lighting settings are applied as they are
 * set. No test advances a frame, so each change has to show at once.
 */
using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        RenderWorld world = host.Runtime.RenderWorld;
        GameObject crate = host.Runtime.CreateObject("crate");
        MeshRenderer renderer = crate.AddComponent<MeshRenderer>();
        SkinnedMeshRenderer body = host.Runtime.CreateObject("body").AddComponent<SkinnedMeshRenderer>();
        Assert.Equal([renderer, body], world.Renderers);

        renderer.enabled = false;
        body.GameObject.SetActive(false);
        Assert.Empty(world.Renderers);

        body.GameObject.SetActive(true);
        renderer.enabled = true;
        // The list follows the order of becoming active: body was switched back on first, so it
        // now precedes the crate's renderer.
        Assert.Equal([body, renderer], world.Renderers);
        host.Runtime.Destroy(crate);
        Assert.Equal([body], world.Renderers);
    }

    [Fact]
    public void Instantiate_copies_render_settings_and_shares_the_assets()
    {
        var mesh = Mesh.Box(new Vector3(2f, 1f, 1f));
        var material = new Material(Color.Red) { transparent = true };
        // Made with new and not through the runtime, so the template is only a pattern;
        // Instantiate makes the live copy whose renderer is looked for below.
        GameObject template = new("crate");
        MeshRenderer renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        ParticleSystem sparks = template.AddComponent<ParticleSystem>();
        sparks.StartSpeed = new ValueRange(3f, 5f);
        sparks.Looping = false;

        GameObject copy = host.Runtime.Instantiate(template);

        MeshRenderer copied = copy.GetComponent<MeshRenderer>()!;
        // Assets are compared by reference: a later change to the mesh or material shows on the
        // copies as well, unlike the component's own settings.
        Assert.Same(mesh, copied.Mesh);
        Assert.Same(material, copied.Material);
        ParticleSystem copiedSparks = copy.GetComponent<ParticleSystem>()!;
        Assert.Equal(new ValueRange(3f, 5f), copiedSparks.StartSpeed);
        Assert.False(copiedSparks.Looping);
        Assert.Contains(copied, host.Runtime.RenderWorld.Renderers);
    }

    [Fact]
    public void Scene_lighting_from_scene_data_sets_the_fog_and_ambient_and_a_bad_range_is_logged()
    {
        var sink = new MemoryLogSink();
        host.Log.AddSink(sink);
        GameObject template = new("lighting");
        SceneLighting settings = template.AddComponent<SceneLighting>();
        settings.FogStart = 5f;
        settings.FogEnd = 40f;
        settings.Ambient = Color.Gray;

        SceneLighting live = host.Runtime.Instantiate(template).GetComponent<SceneLighting>()!;
        Lighting lighting = host.Runtime.RenderWorld.Lighting;
        Assert.Equal((5f, 40f, Color.Gray), (lighting.FogStart, lighting.FogEnd, lighting.Ambient));

        // An end of 2 lies in front of the start at 5, so Lighting receives 5, the start itself,
        // and the warning names both numbers.
        live.FogEnd = 2f;
        Assert.Equal(5f, lighting.FogEnd);
        Assert.True(sink.Contains(LogLevel.Warning, "FogEnd (2) is not beyond FogStart (5)"));
    }

    [Fact]
    public void Scene_lighting_sets_the_sky_ground_light_and_shadows_and_a_scene_without_one_gets_the_defaults_back()
    {
        Lighting lighting = host.Runtime.RenderWorld.Lighting;
        // A fresh Lighting supplies the expected defaults, so the test holds no copy of their
        // values.
        var defaults = new Lighting();
        GameObject night = host.Runtime.CreateObject("night");
        SceneLighting settings = night.AddComponent<SceneLighting>();
        settings.SkyColor = Color.Black;
        settings.GroundAmbient = Color.Blue;
        settings.FogColor = Color.Red;
        // Above the upper limit: Lighting receives 1, while 0.4 further down passes through
        // unchanged.
        settings.ShadowStrength = 3f;
        Assert.Equal((true, Color.Black, Color.Blue, Color.Red, 1f), (lighting.Sky, lighting.SkyColor, lighting.GroundAmbient, lighting.FogColor, lighting.ShadowStrength));
        settings.ShadowStrength = 0.4f;
        Assert.Equal(0.4f, lighting.ShadowStrength);

        // The splash after a level has no setting: it must not open under the level's night sky.
        night.SetActive(false);
        // Ambient was not set in this test, yet it is compared too, since switching the component
        // off must leave it at its default like the others.
        Assert.Equal((defaults.Sky, defaults.SkyColor, defaults.GroundAmbient, defaults.FogColor, defaults.ShadowStrength, defaults.Ambient),
            (lighting.Sky, lighting.SkyColor, lighting.GroundAmbient, lighting.FogColor, lighting.ShadowStrength, lighting.Ambient));
    }
}
