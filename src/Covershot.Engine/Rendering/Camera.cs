using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A perspective view from the object along its forward axis (+Z), +Y up, +X to the right.</summary>
/// <remarks>
/// Enabled cameras draw in <see cref="Depth"/> order into the whole picture, each showing only the layers in its
/// <see cref="CullingMask"/>. Screen points are pixels of the picture with the origin at the bottom left, like touches.
/// </remarks>
public sealed class Camera : Behaviour, IZoomable
{
    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClipPlane = 0.1f;
    [SerializeField] private float farClipPlane = 500f;
    [SerializeField] private float depth;
    private RenderWorld? world;

    /// <summary>Vertical field of view in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is > 0f and < 180f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A field of view lies between 0 and 180 degrees.");
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The near clip plane must lie in front of the camera (above 0).");
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The far clip plane must lie in front of the camera (above 0).");
    }

    [field: SerializeField] public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    [field: SerializeField] public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>Cameras draw from the lowest depth to the highest.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            depth = value;
            world?.CameraDepthChanged();
        }
    }

    /// <summary>Bit set of the layers this camera shows (bit n: layer n).</summary>
    [field: SerializeField] public int CullingMask { get; set; } = Layers.AllMask;

    /// <summary>The picture's size in pixels, from the engine's screen.</summary>
    public int PixelWidth => Runtime.Screen.Width;

    public int PixelHeight => Runtime.Screen.Height;

    public float Aspect => Runtime.Screen.Aspect;

    /// <summary>Whether objects on <paramref name="layer"/> show in this camera.</summary>
    public bool Shows(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>World to camera space: +X right, +Y up, +Z forward (left-handed), unscaled.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(cameraToWorld, out Matrix4x4 inverse);
            return inverse;
        }
    }

    /// <summary>A world point in screen pixels (bottom-left origin); Z is its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        Vector3 p = Vector3.Transform(position, WorldToCamera);
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        // Behind the eye the division mirrors the point; Z < 0 tells the caller.
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float ndcX = p.X / (z * tan * Aspect);
        float ndcY = p.Y / (z * tan);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, p.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (bottom-left origin): what a touch aims at.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        float tan = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float ndcX = (screenPoint.X / PixelWidth * 2f) - 1f;
        float ndcY = (screenPoint.Y / PixelHeight * 2f) - 1f;
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        Quaternion rotation = Transform.Rotation;
        Vector3 origin = Transform.Position + Vector3.Transform(local * nearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(local, rotation));
    }

    protected override void OnEnable()
    {
        world = Runtime.RenderWorld;
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);
}
