/*
 * Checks two float helpers: the signed shortest turn between angles, and damping towards a target.
 */
using Covershot.Engine.Mathematics;

namespace Covershot.Engine.Tests.Mathematics;

public sealed class MathfTests
{
    /// <summary>
    /// A half turn is expected as +180, and whole turns drop out: 720 to 45 gives 45.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(720f, 45f, 45f)]
    public void Delta_angle_is_the_shortest_turn(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshooting()
    {
        float value = 0f, velocity = 0f, highest = 0f;
        // 120 steps of 1/60 make two seconds, ten times the smoothing time.
        for (int i = 0; i < 120; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.2f, 1f / 60f);
            highest = MathF.Max(highest, value);
        }
        Assert.Equal(10f, value, 2);
        Assert.True(highest <= 10f);
    }
}
