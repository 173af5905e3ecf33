/*
 * Checks that a camera's field of view scales with the screen's height-to-width ratio relative to
 * 1080 by 1920 and stays between 20 and 60 degrees. For example, 1536 by 2048 has three quarters
 * of that ratio, so 60 becomes 45, while 1080 by 2400 has 1.25 times it, so 40 becomes 50.
 */
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;
using Covershot.Game.Flow;

namespace Covershot.Game.Tests.Flow;

public sealed class CameraScalarTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1080, 1920, 60f, 60f)]
    [InlineData(1080, 2400, 60f, 60f)]   // 75 degrees, held at the upper bound
    [InlineData(1536, 2048, 60f, 45f)]
    [InlineData(1080, 1920, 10f, 20f)]
    [InlineData(1080, 2400, 40f, 50f)]
    public void The_field_of_view_follows_the_screen_shape_within_bounds(int width, int height, float fov, float expected)
    {
        (game.Runtime.Screen.Width, game.Runtime.Screen.Height) = (width, height);
        Camera camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = fov;
        game.Runtime.Scenes.ActiveScene.Add(camera.GameObject);
        CameraScalar scalar = game.Add<CameraScalar>(s => s.cameras = [camera]);

        game.Host.Advance();

        Assert.Equal(expected, camera.FieldOfView, 3);
        // The starting angle is kept as it was before scaling.
        Assert.Equal(fov, scalar._StartFov);
    }
}
