
namespace Covershot.Engine.Rendering;

/// <summary>What one engine shows: its live cameras, renderers, lights and effects, and the scene's lighting.</summary>
/// <remarks>
/// Components add themselves when they become active and enabled and leave when they stop, so the backend walks
/// short lists each frame instead of searching the scene. Lists keep the order components were enabled in.
/// </remarks>
public sealed class RenderWorld
{
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<ParticleSystem> particleSystems = [];
    private readonly List<TrailRenderer> trails = [];
    private readonly List<TextMesh> texts = [];
    private readonly List<WorldImage> images = [];
    private readonly List<BlobShadow> shadows = [];
    private readonly List<Camera> sortedCameras = [];
    private bool camerasDirty;

    public Lighting Lighting { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;
    public IReadOnlyList<TrailRenderer> Trails => trails;
    public IReadOnlyList<TextMesh> Texts => texts;
    public IReadOnlyList<WorldImage> Images => images;
    public IReadOnlyList<BlobShadow> Shadows => shadows;

    /// <summary>The enabled cameras by depth, lowest first (drawn first); equal depths keep their enable order.</summary>
    public IReadOnlyList<Camera> CamerasByDepth()
    {
        if (camerasDirty)
        {
            sortedCameras.Clear();
            sortedCameras.AddRange(cameras);
            // Insertion sort: stable, allocation-free, and the list holds a handful of cameras.
            for (int i = 1; i < sortedCameras.Count; i++)
            {
                Camera c = sortedCameras[i];
                int j = i - 1;
                while (j >= 0 && sortedCameras[j].Depth > c.Depth)
                {
                    sortedCameras[j + 1] = sortedCameras[j];
                    j--;
                }
                sortedCameras[j + 1] = c;
            }
            camerasDirty = false;
        }
        return sortedCameras;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera camera)
    {
        cameras.Add(camera);
        camerasDirty = true;
    }

    internal void Remove(Camera camera)
    {
        cameras.Remove(camera);
        camerasDirty = true;
    }

    internal void CameraDepthChanged() => camerasDirty = true;

    /// <summary>Room for every component of the loaded scenes, so that switching pooled ones on adds without growing.</summary>
    internal void Reserve(in Hosting.ComponentCensus census)
    {
        renderers.EnsureCapacity(census.Renderers);
        lights.EnsureCapacity(census.Lights);
        particleSystems.EnsureCapacity(census.ParticleSystems);
        trails.EnsureCapacity(census.Trails);
        texts.EnsureCapacity(census.Texts);
        images.EnsureCapacity(census.Images);
        shadows.EnsureCapacity(census.Shadows);
    }

    internal void Add(Renderer renderer) => renderers.Add(renderer);
    internal void Remove(Renderer renderer) => renderers.Remove(renderer);
    internal void Add(Light light) => lights.Add(light);
    internal void Remove(Light light) => lights.Remove(light);
    internal void Add(ParticleSystem system) => particleSystems.Add(system);
    internal void Remove(ParticleSystem system) => particleSystems.Remove(system);
    internal void Add(TrailRenderer trail) => trails.Add(trail);
    internal void Remove(TrailRenderer trail) => trails.Remove(trail);
    internal void Add(TextMesh text) => texts.Add(text);
    internal void Remove(TextMesh text) => texts.Remove(text);
    internal void Add(WorldImage image) => images.Add(image);
    internal void Remove(WorldImage image) => images.Remove(image);
    internal void Add(BlobShadow shadow) => shadows.Add(shadow);
    internal void Remove(BlobShadow shadow) => shadows.Remove(shadow);
}
