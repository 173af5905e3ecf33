using System.Buffers;
using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Rendering;

/// <summary>A ribbon behind a moving object (a bullet's streak): the points it passed in the last <see cref="Time"/> seconds.</summary>
/// <remarks>Points are recorded after LateUpdate on scaled time; the ribbon runs from the oldest point to the object.</remarks>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Points kept at most; the oldest gives way when it is full.</summary>
    public const int MaxPoints = 128;

    private static readonly Vector3[] DestroyedPositions = new Vector3[MaxPoints];
    private static readonly float[] DestroyedTimes = new float[MaxPoints];

    // Shared with trails of earlier scenes: a level's reload takes back the buffers the last one gave up.
    private Vector3[] positions = ArrayPool<Vector3>.Shared.Rent(MaxPoints);
    private float[] times = ArrayPool<float>.Shared.Rent(MaxPoints);
    private int first;
    private int count;

    /// <summary>Seconds a point stays in the ribbon.</summary>
    [field: SerializeField] public new float Time { get; set; } = 0.5f;

    [field: SerializeField] public float StartWidth { get; set; } = 0.1f;

    [field: SerializeField] public float EndWidth { get; set; }

    /// <summary>The colour at the object; it fades to <see cref="EndColor"/> at the tail.</summary>
    [field: SerializeField] public Color StartColor { get; set; } = Color.White;

    [field: SerializeField] public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Metres the object moves before a new point is added.</summary>
    [field: SerializeField] public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added; the existing ones still age out.</summary>
    [field: SerializeField] public bool Emitting { get; set; } = true;

    public int PositionCount => count;

    /// <summary>The recorded point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points.");
        return positions[(first + index) % MaxPoints];
    }

    /// <summary>How far point <paramref name="index"/> is along the ribbon's life: 0 new, 1 about to go.</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {count} points.");
        return Time > 0f ? Math.Clamp((Now - times[(first + index) % MaxPoints]) / Time, 0f, 1f) : 1f;
    }

    /// <summary>Removes every point: a pooled bullet starts a fresh trail.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    private float Now => base.Time.SinceStart;

    protected override void OnEnable() => Runtime.RenderWorld.Add(this);

    internal override void EngineDestroy()
    {
        base.EngineDestroy();
        Vector3[] givenPositions = positions;
        float[] givenTimes = times;
        // A destroyed trail still called writes into spare buffers, not into ones another trail now has.
        positions = DestroyedPositions;
        times = DestroyedTimes;
        count = 0;
        ArrayPool<Vector3>.Shared.Return(givenPositions);
        ArrayPool<float>.Shared.Return(givenTimes);
    }

    protected override void OnDisable() => Runtime.RenderWorld.Remove(this);

    protected override void LateUpdate()
    {
        float now = Now;
        while (count > 0 && now - times[first] > Time)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }
        if (!Emitting) return;
        Vector3 here = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(positions[(first + count - 1) % MaxPoints], here) < MinVertexDistance * MinVertexDistance) return;
        if (count == MaxPoints)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }
        int slot = (first + count) % MaxPoints;
        positions[slot] = here;
        times[slot] = now;
        count++;
    }
}
