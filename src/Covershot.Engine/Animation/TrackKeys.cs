using System.Numerics;
using System.Runtime.CompilerServices;

namespace Covershot.Engine.Animation;

/// <summary>A track's keys in time order as the animator steps them, shared by every animator that plays the track.</summary>
/// <remarks>
/// Animators bind as their level is built, and each level builds its gunmen again: the arrays are made once per
/// track and handed out again while the track's keys are the ones they were made from (the same keys in the same
/// order with the same values); a track edited since is compiled afresh.
/// </remarks>
internal sealed class TrackKeys
{
    private static readonly ConditionalWeakTable<PoseTrack, TrackKeys> Made = new();

    private readonly PoseKey[] source;   // the track's keys as listed, nulls left out
    private readonly float[] sourceTimes;
    private readonly Vector3[] sourcePositions;
    private readonly Vector3[] sourceRotations;
    private readonly float toNormalized;

    private TrackKeys(PoseKey[] source, float toNormalized)
    {
        this.source = source;
        this.toNormalized = toNormalized;
        sourceTimes = Array.ConvertAll(source, static k => k.time);
        sourcePositions = Array.ConvertAll(source, static k => k.position);
        sourceRotations = Array.ConvertAll(source, static k => k.rotation);
        var sorted = new List<PoseKey>(source);
        sorted.Sort(static (a, b) => a.time.CompareTo(b.time));
        Times = sorted.ConvertAll(k => k.time * toNormalized).ToArray();
        Positions = sorted.ConvertAll(static k => k.position).ToArray();
        Rotations = sorted.ConvertAll(static k => k.rotation).ToArray();
    }

    public float[] Times { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Rotations { get; }

    /// <summary>The track's arrays, or null when it has no keys.</summary>
    public static TrackKeys? Of(PoseTrack track, float toNormalized)
    {
        if (Made.TryGetValue(track, out TrackKeys? made) && made.Matches(track.keys, toNormalized)) return made;
        var keys = new List<PoseKey>(track.keys.Count);
        foreach (PoseKey? key in track.keys)
            if (key is not null) keys.Add(key);
        if (keys.Count == 0) return null;
        made = new TrackKeys([.. keys], toNormalized);
        Made.AddOrUpdate(track, made);
        return made;
    }

    private bool Matches(List<PoseKey> keys, float factor)
    {
        if (factor != toNormalized) return false;
        int n = 0;
        for (int i = 0; i < keys.Count; i++)
        {
            PoseKey? key = keys[i];
            if (key is null) continue;
            if (n == source.Length || !ReferenceEquals(key, source[n])) return false;
            if (key.time != sourceTimes[n] || key.position != sourcePositions[n] || key.rotation != sourceRotations[n]) return false;
            n++;
        }
        return n == source.Length;
    }
}
