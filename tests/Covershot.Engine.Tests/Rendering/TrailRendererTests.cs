/*
 * Flies an object one metre per 0.1 s frame and checks which trail points remain under a trail
 * time of 0.35 s. Points are held oldest first, so index 0 is the next to expire.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.1);
    private readonly TrailRenderer trail;

    public TrailRendererTests()
    {
        trail = host.Runtime.CreateObject("bullet").AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
    }

    public void Dispose() => host.Dispose();

    private void Fly(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // Moving before the frame lets that frame record the new position, so the first point
            // is at z = 1 and not 0.
            trail.Transform.Position += new Vector3(0f, 0f, 1f);
            host.Advance();
        }
    }

    [Fact]
    public void A_moving_object_leaves_points_that_age_out_after_the_trail_time()
    {
        Fly(3);
        Assert.Equal(3, trail.PositionCount);
        Assert.Equal(new Vector3(0f, 0f, 1f), trail.GetPosition(0));
        Fly(5);
        // The points at z = 5 to 8 remain, aged 0.3, 0.2, 0.1 and 0 s; the one at z = 4 has
        // reached 0.4 s.
        Assert.Equal(4, trail.PositionCount);   // 0.35 s of points at 0.1 s a frame
        Assert.Equal(new Vector3(0f, 0f, 8f), trail.GetPosition(3));
        Assert.True(trail.GetAge(0) > trail.GetAge(3));
    }

    [Fact]
    public void Clear_empties_the_trail_and_a_still_object_adds_nothing_new()
    {
        Fly(3);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        host.Advance(3);
        Assert.Equal(1, trail.PositionCount);   // one point where it stands, not one a frame
    }

    [Fact]
    public void A_trail_that_stops_emitting_only_loses_points()
    {
        Fly(2);
        trail.Emitting = false;
        Fly(2);
        // The two points are 0.3 s and 0.2 s old; three more frames take both past 0.35 s.
        Assert.Equal(2, trail.PositionCount);
        Fly(3);
        Assert.Equal(0, trail.PositionCount);
    }
}
