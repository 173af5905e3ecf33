/*
 * Drives particle systems by hand, frame by frame, and checks their count, ageing, look and
 * repeatability. Burst prepares a system whose emission rate is zero, so its particles come from
 * Emit alone unless a test sets a rate and calls Play. With frames of 0.1 s, lifetimes and
 * durations translate directly into frame counts.
 */
using System.Numerics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 7, frameSeconds: 0.1);

    public void Dispose() => host.Dispose();

    private ParticleSystem Burst(float lifetime = 1f, int max = 50)
    {
        ParticleSystem system = host.Runtime.CreateObject("sparks").AddComponent<ParticleSystem>();
        system.Stop(clear: true);
        system.EmissionRate = 0f;
        system.MaxParticles = max;
        system.StartLifetime = ValueRange.Constant(lifetime);
        return system;
    }

    [Theory, InlineData(10, 50, 10), InlineData(80, 50, 50), InlineData(0, 50, 0)]
    public void Emit_adds_the_count_up_to_the_maximum(int emit, int max, int live)
    {
        ParticleSystem system = Burst(max: max);
        system.Emit(emit);
        Assert.Equal(live, system.ParticleCount);
        // A system counts as playing while particles are alive, even though nothing is being
        // emitted.
        Assert.Equal(live > 0, system.IsPlaying);
        Assert.False(system.IsEmitting);
    }

    [Fact]
    public void Lowering_the_maximum_drops_particles_instead_of_overrunning()
    {
        ParticleSystem system = Burst(max: 40);
        system.Emit(40);
        system.MaxParticles = 10;
        // Lowering the limit to 10 leaves no room, so these five add nothing; one 0.1 s frame is
        // too short for the 1 s lifetime to remove any.
        system.Emit(5);
        host.Advance();
        Assert.Equal(10, system.ParticleCount);
    }

    [Fact]
    public void Raising_the_maximum_keeps_the_live_particles_and_a_system_made_after_a_destroyed_one_starts_empty()
    {
        ParticleSystem system = Burst(lifetime: 5f, max: 8);
        system.Emit(8);
        Particle[] before = system.Particles.ToArray();
        system.MaxParticles = 300;   // a longer buffer
        Assert.Equal(before, system.Particles.ToArray());
        system.Emit(2);
        Assert.Equal(10, system.ParticleCount);

        host.Runtime.Destroy(system.GameObject);
        host.Advance();
        ParticleSystem next = Burst(max: 300);   // may be given the destroyed one's buffer
        Assert.Equal(0, next.ParticleCount);
        next.Emit(3);
        // Particles spans only the live ones, so its length is 3 and not the limit of 300.
        Assert.Equal(3, next.Particles.Length);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        ParticleSystem system = Burst(lifetime: 0.45f);
        system.Emit(12);
        host.Advance(4);   // 0.4 s
        Assert.Equal(12, system.ParticleCount);
        // The fifth frame reaches 0.5 s, past the 0.45 s lifetime.
        host.Advance(1);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void Size_and_colour_change_over_life_and_gravity_pulls_down()
    {
        ParticleSystem system = Burst(lifetime: 1f);
        system.StartSpeed = ValueRange.Constant(0f);
        system.StartSize = ValueRange.Constant(2f);
        system.EndSizeFactor = 0f;
        system.EndColorFactor = Color.White.WithAlpha(0f);
        system.GravityModifier = 1f;
        system.Emit(1);
        // Five frames are half of the 1 s life, so size has gone halfway from 2 to 0 and alpha
        // halfway from 1 to 0.
        host.Advance(5);

        Particle p = system.Particles[0];
        Assert.Equal(1f, system.SizeOf(p), precision: 3);
        Assert.Equal(0.5f, system.ColorOf(p).A, precision: 3);
        Assert.True(p.Position.Y < -0.5f, $"fell to {p.Position.Y}");
    }

    [Fact]
    public void A_one_shot_system_emits_its_rate_for_its_duration_then_stops()
    {
        // A 5 s lifetime and a limit of 500 keep deaths and the cap from changing the count, which
        // should be 20 per second for 1 s; the range of 19 to 21 allows for rounding where the
        // duration ends.
        ParticleSystem system = Burst(lifetime: 5f, max: 500);
        system.EmissionRate = 20f;
        system.Duration = 1f;
        system.Looping = false;
        system.Play();
        host.Advance(15);

        Assert.False(system.IsEmitting);
        Assert.InRange(system.ParticleCount, 19, 21);
        system.Stop(clear: true);
        Assert.False(system.IsPlaying);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static Vector3[] Run()
        {
            // Each run has a host of its own, so both start from the same random state.
            using var run = new HeadlessHost(seed: 3);
            ParticleSystem system = run.Runtime.CreateObject("dust").AddComponent<ParticleSystem>();
            system.ConeAngle = 60f;
            system.StartSpeed = new ValueRange(1f, 4f);
            system.Emit(5);
            run.Advance(30);
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Particles_leave_within_the_cone_along_the_forward_axis()
    {
        ParticleSystem system = Burst();
        system.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);   // forward is +X
        system.ConeAngle = 10f;
        system.Emit(40);
        // No frame has passed, so these are launch velocities; a larger cosine means a smaller
        // angle, and the extra 0.01 degrees absorbs rounding.
        foreach (Particle p in system.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX) > MathF.Cos(10.01f * MathF.PI / 180f));
    }
}
