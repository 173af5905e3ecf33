using System.Buffers;
using System.Numerics;
using Covershot.Engine.Mathematics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>Sprays camera-facing particles from its object: blood, sparks, dust, muzzle smoke.</summary>
/// <remarks>
/// Particles live in world space and are simulated in the frame step on scaled time with the engine's random
/// source, so a seeded run repeats exactly. They leave along the object's forward axis within a cone.
/// </remarks>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    // Rented: a level's reload takes back the buffers the systems of the last one gave up. Longer than asked for.
    private Particle[] particles = [];
    private int reserved;
    private int count;
    private bool emitting;
    private float playTime;
    private float emitDebt;

    /// <summary>Seconds of one emission cycle; a looping system starts the next, others stop emitting.</summary>
    [field: SerializeField] public float Duration { get; set; } = 1f;

    [field: SerializeField] public bool Looping { get; set; } = true;

    [field: SerializeField] public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles emitted per second while playing; 0 for systems that only burst with <see cref="Emit"/>.</summary>
    [field: SerializeField] public float EmissionRate { get; set; } = 10f;

    /// <summary>Live particles at most; emissions past it are dropped.</summary>
    /// <remarks>Setting it sizes the particle buffer, so that a system's first burst in the middle of play allocates nothing.</remarks>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = value;
            Reserve();
        }
    }

    [SerializeField] private int maxParticles = 256;

    [field: SerializeField] public ValueRange StartLifetime { get; set; } = new(1f, 1f);

    /// <summary>Metres per second along the emission direction.</summary>
    [field: SerializeField] public ValueRange StartSpeed { get; set; } = new(2f, 2f);

    /// <summary>Diameter in metres.</summary>
    [field: SerializeField] public ValueRange StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Each particle's colour lies between these two, picked at birth.</summary>
    [field: SerializeField] public Color StartColor { get; set; } = Color.White;

    [field: SerializeField] public Color StartColorMax { get; set; } = Color.White;

    /// <summary>Size factor at the end of a particle's life; the size goes linearly from 1 to it.</summary>
    [field: SerializeField] public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Colour factor at the end of a particle's life (alpha 0 fades it out); from white at birth.</summary>
    [field: SerializeField] public Color EndColorFactor { get; set; } = Color.White;

    /// <summary>Multiples of the world's gravity pulling particles down.</summary>
    [field: SerializeField] public float GravityModifier { get; set; }

    /// <summary>Half-angle in degrees of the cone particles leave in; 180 sprays in every direction.</summary>
    [field: SerializeField] public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles start this far from the object's position, in a random direction.</summary>
    [field: SerializeField] public float ShapeRadius { get; set; }

    /// <summary>Drawn with additive blending (fire, sparks) instead of alpha blending (smoke, blood).</summary>
    [field: SerializeField] public bool Additive { get; set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => emitting || count > 0;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>The particle's diameter now, after size over life.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + ((EndSizeFactor - 1f) * p.Life));

    /// <summary>The particle's colour now, after colour over life.</summary>
    public Color ColorOf(in Particle p) => p.StartColor * Color.Lerp(Color.White, EndColorFactor, p.Life);

    public void Play()
    {
        if (emitting) return;
        emitting = true;
        playTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="emitCount"/> particles at once, playing or not.</summary>
    public void Emit(int emitCount)
    {
        if (emitCount < 0) throw new ArgumentOutOfRangeException(nameof(emitCount), emitCount, "A particle count cannot be negative.");
        int max = Reserve();
        Vector3 origin = Transform.Position;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < emitCount && count < max; i++) particles[count++] = Spawn(origin, rotation);
    }

    protected internal override void CopyFrom(Component source, ObjectCloner cloner)
    {
        base.CopyFrom(source, cloner);
        Reserve();
    }

    private int Reserve()
    {
        int max = Math.Max(0, maxParticles);
        if (reserved != max)
        {
            Particle[] given = particles;
            particles = max == 0 ? [] : ArrayPool<Particle>.Shared.Rent(max);
            count = Math.Min(count, max);   // a lowered maximum drops the newest
            given.AsSpan(0, count).CopyTo(particles);
            if (given.Length > 0) ArrayPool<Particle>.Shared.Return(given);
            reserved = max;
        }
        return max;
    }

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        if (particles.Length > 0) ArrayPool<Particle>.Shared.Return(particles);
        particles = [];
        reserved = 0;
        count = 0;
    }

    protected override void OnEnable()
    {
        Runtime.RenderWorld.Add(this);
        if (PlayOnAwake) Play();
    }

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds and emits what the rate asks for.</summary>
    internal void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        Vector3 fall = new(0f, -Gravity * GravityModifier * deltaTime, 0f);
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap with the last: order does not matter to the picture, and the step stays linear.
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
        }

        if (!emitting) return;
        float emitFor = deltaTime;
        playTime += deltaTime;
        if (playTime >= Duration && !Looping)
        {
            emitFor -= playTime - Duration;
            emitting = false;
        }
        else if (Duration > 0f)
        {
            playTime %= Duration;
        }
        emitDebt += EmissionRate * MathF.Max(0f, emitFor);
        int due = (int)emitDebt;
        emitDebt -= due;
        if (due > 0) Emit(due);
    }

    private Particle Spawn(Vector3 origin, Quaternion rotation)
    {
        var random = Runtime.Random;
        Vector3 direction = ConeDirection(random.Value, random.Value);
        Vector3 offset = ShapeRadius > 0f ? random.OnUnitSphere * (ShapeRadius * random.Value) : Vector3.Zero;
        return new Particle
        {
            Position = origin + offset,
            Velocity = Vector3.Transform(direction, rotation) * StartSpeed.At(random.Value),
            Lifetime = MathF.Max(1e-3f, StartLifetime.At(random.Value)),
            StartSize = StartSize.At(random.Value),
            StartColor = Color.Lerp(StartColor, StartColorMax, random.Value),
        };
    }

    // A direction around +Z within the cone, spread evenly over the cap of the unit sphere.
    private Vector3 ConeDirection(float u, float v)
    {
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * Mathf.Deg2Rad);
        float cos = 1f - (u * (1f - cosMax));
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        float angle = 2f * MathF.PI * v;
        return new Vector3(sin * MathF.Cos(angle), sin * MathF.Sin(angle), cos);
    }
}
