using System.Numerics;
using Covershot.Engine.Mathematics;

namespace Covershot.Engine.Rendering;

/// <summary>What a camera can see: its view volume as six planes in camera space, for skipping what lies outside.</summary>
/// <remarks>A sphere that touches the volume counts as inside, so nothing on screen is skipped, only some just outside is drawn.</remarks>
public readonly struct Frustum
{
    private readonly Matrix4x4 worldToCamera;
    private readonly Vector2 side;     // inward normal of the left plane, as (x, z); the right one mirrors it
    private readonly Vector2 vertical; // inward normal of the bottom plane, as (y, z); the top one mirrors it
    private readonly float near, far;

    /// <param name="worldToCamera">World to camera space: +X right, +Y up, +Z forward.</param>
    /// <param name="fieldOfView">The vertical field of view, in degrees.</param>
    /// <param name="near">The near clip plane's distance.</param>
    /// <param name="far">The far clip plane's distance.</param>
    /// <param name="aspect">Width over height of the picture the camera draws.</param>
    public Frustum(Matrix4x4 worldToCamera, float fieldOfView, float near, float far, float aspect)
    {
        if (!(aspect > 0f)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "A picture is wider than 0.");
        this.worldToCamera = worldToCamera;
        float tanV = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float tanH = tanV * aspect;
        // The plane through the eye and the picture's edge at z = 1: normal (1, tan) scaled to unit length.
        side = Vector2.Normalize(new Vector2(1f, tanH));
        vertical = Vector2.Normalize(new Vector2(1f, tanV));
        this.near = near;
        this.far = far;
    }

    /// <summary>What <paramref name="camera"/> sees in a picture of <paramref name="aspect"/> width over height.</summary>
    public static Frustum Of(Camera camera, float aspect)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new Frustum(camera.WorldToCamera, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, aspect);
    }

    /// <summary>Whether a sphere of <paramref name="radius"/> around the world point <paramref name="center"/> is at least partly in view.</summary>
    public bool Intersects(Vector3 center, float radius)
    {
        Vector3 p = Vector3.Transform(center, worldToCamera);
        if (p.Z < near - radius || p.Z > far + radius) return false;
        if ((side.X * p.X) + (side.Y * p.Z) < -radius || (-side.X * p.X) + (side.Y * p.Z) < -radius) return false;
        return (vertical.X * p.Y) + (vertical.Y * p.Z) >= -radius && (-vertical.X * p.Y) + (vertical.Y * p.Z) >= -radius;
    }

    /// <summary>Whether <paramref name="geometry"/> drawn with <paramref name="localToWorld"/> is at least partly in view.</summary>
    public bool Intersects(MeshGeometry geometry, Matrix4x4 localToWorld)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        Vector3 center = Vector3.Transform(geometry.BoundsCenter, localToWorld);
        // The longest axis of the matrix scales the sphere most.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(), new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        return Intersects(center, geometry.BoundsRadius * scale);
    }
}
