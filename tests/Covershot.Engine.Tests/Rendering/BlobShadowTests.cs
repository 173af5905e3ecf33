using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class BlobShadowTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // yaw and roll of the object (degrees), its scale, the shadow's offset; the corners expected on the ground
    public static TheoryData<float, float, Vector3, Vector3, Vector3[]> Placements => new()
    {
        // Standing on its origin at (10, 0, 5): a 2 x 1 patch round it.
        { 0f, 0f, Vector3.One, Vector3.Zero, [new(9f, 0f, 4.5f), new(9f, 0f, 5.5f), new(11f, 0f, 5.5f), new(11f, 0f, 4.5f)] },
        // A crate 1.2 high centred on its middle at y 0.6: the patch at its foot, stretched by its scale.
        { 0f, 0f, new(2f, 1.2f, 1f), new(0f, -0.5f, 0f), [new(8f, 0f, 4.5f), new(8f, 0f, 5.5f), new(12f, 0f, 5.5f), new(12f, 0f, 4.5f)] },
        // Turned a quarter to the right: the width now runs along Z.
        { 90f, 0f, Vector3.One, Vector3.Zero, [new(9.5f, 0f, 6f), new(10.5f, 0f, 6f), new(10.5f, 0f, 4f), new(9.5f, 0f, 4f)] },
        // Fallen on its side (rolled 90 degrees): still a flat patch at the height of its middle.
        { 0f, 90f, Vector3.One, Vector3.Zero, [new(10f, 0f, 4.5f), new(10f, 0f, 5.5f), new(10f, 0f, 5.5f), new(10f, 0f, 4.5f)] },
    };

    [Theory, MemberData(nameof(Placements))]
    public void The_patch_lies_flat_under_the_object_and_turns_and_scales_with_it(float yaw, float roll, Vector3 scale, Vector3 offset, Vector3[] expected)
    {
        GameObject crate = host.Runtime.CreateObject("crate");
        float y = offset.Y < 0f ? -offset.Y * scale.Y : 0f;
        crate.Transform.Position = new Vector3(10f, y, 5f);
        crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, roll * MathF.PI / 180f);
        crate.Transform.LocalScale = scale;
        BlobShadow shadow = crate.AddComponent<BlobShadow>();
        shadow.Size = new Vector2(2f, 1f);
        shadow.offset = offset;

        Span<Vector3> corners = stackalloc Vector3[4];
        shadow.GetCorners(corners);

        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector3.Distance(expected[i], corners[i]) < 1e-4f, $"corner {i} is {corners[i]}, not {expected[i]}");
        }
    }

    [Fact]
    public void Only_enabled_shadows_are_drawn_and_bad_sizes_are_refused()
    {
        GameObject enemy = host.Runtime.CreateObject("enemy");
        BlobShadow shadow = enemy.AddComponent<BlobShadow>();
        Assert.Equal([shadow], host.Runtime.RenderWorld.Shadows);
        enemy.SetActive(false);
        Assert.Empty(host.Runtime.RenderWorld.Shadows);

        Assert.Throws<ArgumentOutOfRangeException>(() => shadow.Size = new Vector2(0f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => shadow.Opacity = 1.5f);
    }
}
