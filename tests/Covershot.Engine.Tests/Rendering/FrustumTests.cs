using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class FrustumTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public FrustumTests()
    {
        GameObject eye = host.Runtime.CreateObject("eye");
        eye.Transform.SetPositionAndRotation(new Vector3(3f, 1.7f, -4f), Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0.1f));
        camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 50f;
    }

    public void Dispose() => host.Dispose();

    private float Aspect => host.Runtime.Screen.Width / (float)host.Runtime.Screen.Height;

    // The world point at camera depth z through a pixel, given as shares of the picture (0..1 inside it).
    private Vector3 Through(float shareX, float shareY, float z)
    {
        float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vector3(((shareX * 2f) - 1f) * tan * Aspect, ((shareY * 2f) - 1f) * tan, 1f) * z;
        return camera.Transform.Position + Vector3.Transform(local, camera.Transform.Rotation);
    }

    public static TheoryData<float, float, float, float, bool> Spheres => new()
    {
        { 0.5f, 0.5f, 10f, 0.1f, true },     // the middle of the picture
        { 0f, 0f, 10f, 0.01f, true },        // on the corner's edges: touching counts
        { 1f, 1f, 30f, 0.01f, true },
        { -0.25f, 0.5f, 10f, 0.1f, false },  // left of the picture
        { -0.25f, 0.5f, 10f, 5f, true },     // ... but big enough to reach into it
        { 1.25f, 0.5f, 10f, 0.1f, false },   // right of it
        { 0.5f, 1.3f, 10f, 0.1f, false },    // above it
        { 0.5f, -0.3f, 10f, 0.1f, false },   // below it
        { 0.5f, 0.5f, -2f, 1f, false },      // behind the eye
        { 0.5f, 0.5f, -0.5f, 1f, true },     // around the eye, reaching past the near plane
        { 0.5f, 0.5f, 520f, 10f, false },    // beyond the far plane
        { 0.5f, 0.5f, 520f, 30f, true },
    };

    [Theory, MemberData(nameof(Spheres))]
    public void A_sphere_is_in_view_when_any_of_it_lies_inside_the_cameras_six_planes(float shareX, float shareY, float z, float radius, bool inView)
    {
        Frustum frustum = Frustum.Of(camera, Aspect);

        Assert.Equal(inView, frustum.Intersects(Through(shareX, shareY, z), radius));
    }

    [Fact]
    public void A_mesh_reaches_into_view_by_its_scaled_size()
    {
        Frustum frustum = Frustum.Of(camera, Aspect);
        MeshGeometry box = Mesh.Box(Vector3.One).Geometry;
        // A metre-wide box a metre left of the picture's left edge, 10 m away, edges along the camera's axes.
        Vector3 outside = Through(0f, 0.5f, 10f) - Vector3.Transform(new Vector3(1.5f, 0f, 0f), camera.Transform.Rotation);
        Matrix4x4 turned = Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation);

        Assert.False(frustum.Intersects(box, turned * Matrix4x4.CreateTranslation(outside)));
        Assert.True(frustum.Intersects(box, Matrix4x4.CreateScale(4f, 1f, 1f) * turned * Matrix4x4.CreateTranslation(outside)));
    }
}
