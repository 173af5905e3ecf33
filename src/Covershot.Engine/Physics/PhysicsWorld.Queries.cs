/*
 * Answers ray casts, shape sweeps and overlap tests against the Jitter2 tree. A cast starts in
 * BeginQuery, which applies pending changes, normalises the direction and leaves the layer mask
 * and trigger choice in fields, because the tree's filter callbacks receive only a proxy or a
 * result. Single-hit casts take the nearest hit the tree accepts; collecting casts run between
 * StartCollecting and EndCollecting, with a filter that stores each hit through Keep. Overlap
 * tests skip those fields: they gather candidates by box and settle each one in the narrow phase.
 * The fields serve one query at a time, so a query must not start from inside another's filter.
 */
using System.Numerics;
using Covershot.Engine.Objects;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Covershot.Engine.Physics;

// Queries see the world as of the last step, plus colliders added or removed since. Ray casts and sweeps do not
// report colliders they start inside. Sweeps and overlap tests write into the caller's arrays and allocate nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>
    /// Sets all 32 bits, "Ignore Raycast" included. The overlap methods that fill an array default
    /// to this, while casts and CheckSphere default to DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = ~0;

    // Longer rays are clipped: the tree works in single precision.
    private const float MaxQueryDistance = 1e6f;

    // Filters are made once: a new delegate per call would allocate on every query.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    /// <summary>
    /// The collecting filters refuse what they record, so a cast using them reports its hits
    /// through the buffer and not through its out values.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private readonly DynamicTree.RayCastFilterPost rayPostOutside;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPostAll;
    private readonly DynamicTree.SweepCastFilterPost sweepPostOutside;
    /// <summary>
    /// Written by BeginQuery and read by RayFilter while the tree is walked; the value left over
    /// after a query has no meaning.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// The caller's own array, borrowed for one collecting cast and let go in EndCollecting.
    /// </summary>
    private RaycastHit[]? hitBuffer;
    private int hitCount;
    /// <summary>
    /// Kept for RayCollect, which gets a distance from the tree and has to work out the hit point
    /// itself.
    /// </summary>
    private Vector3 queryOrigin;
    private Vector3 queryDirection;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, layerMask, triggers, out Vector3 dir, out float distance)) return false;
        if (!world.DynamicTree.RayCast(origin, dir, distance, rayPre, rayPostOutside, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        // The direction has unit length, so lambda is a distance: direction (0, 0, 5) becomes (0,
        // 0, 1), and a lambda of 3 puts the point 3 units ahead of the origin.
        hit = new RaycastHit { collider = ((ColliderShape)proxy!).Collider, point = origin + (dir * lambda), normal = normal, distance = lambda };
        return true;
    }

    /// <summary>Every collider along the ray, nearest first; a full buffer keeps the nearest.</summary>
    /// <returns>How many hits were written.</returns>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The empty array is turned away first because Keep, finding a buffer of length 0 full,
        // would read index -1.
        if (results.Length == 0 || !BeginQuery(direction, maxDistance, layerMask, triggers, out Vector3 dir, out float distance)) return 0;
        StartCollecting(results, origin, dir);
        world.DynamicTree.RayCast(origin, dir, distance, rayPre, rayPostAll, out _, out _, out _);
        return EndCollecting();
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, layerMask, triggers, out Vector3 dir, out float distance)) return false;
        JVector from = origin;
        JVector along = dir;
        // The sweep's second point lies on the collider that was met, and that is the one reported
        // as the hit point.
        if (!world.DynamicTree.SweepCastSphere(Radius(radius), from, along, distance, sweepPre, sweepPostOutside,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)) return false;
        hit = SweepHit((ColliderShape)proxy!, pointB, normal, lambda, dir);
        return true;
    }

    /// <summary>Every collider a sphere moving along <paramref name="direction"/> meets, nearest first; a full buffer keeps the nearest.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !BeginQuery(direction, maxDistance, layerMask, triggers, out Vector3 dir, out float distance)) return 0;
        StartCollecting(results, origin, dir);
        JVector from = origin;
        JVector along = dir;
        world.DynamicTree.SweepCastSphere(Radius(radius), from, along, distance, sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        return EndCollecting();
    }

    /// <summary>Every collider a capsule between <paramref name="point1"/> and <paramref name="point2"/> (the centres of its caps) meets.</summary>
    public int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !BeginQuery(direction, maxDistance, layerMask, triggers, out Vector3 dir, out float distance)) return 0;
        // The sweep moves the capsule's centre, so distances count from the midpoint of the two
        // ends.
        Capsule(point1, point2, out JVector centre, out float halfLength, out JQuaternion turn);
        StartCollecting(results, centre, dir);
        JVector along = dir;
        world.DynamicTree.SweepCastCapsule(Radius(radius), halfLength, turn, centre, along, distance, sweepPre, sweepPostAll, out _, out _, out _, out _, out _);
        return EndCollecting();
    }

    /// <summary>The colliders that overlap a sphere, in no particular order; a full buffer stops the search.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider?[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0) return 0;
        float r = Radius(radius);
        var sphere = SupportPrimitives.CreateSphere(r);
        // The box only picks candidates. With radius 2 at the origin, a small collider near (1.9,
        // 1.9, 1.9) is inside the box but about 3.3 away, and the narrow phase drops it.
        var box = new JBoundingBox(position - new Vector3(r), position + new Vector3(r));
        return Overlap(in sphere, JQuaternion.Identity, position, box, results, layerMask, triggers);
    }

    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider?[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0) return 0;
        float r = Radius(radius);
        Capsule(point0, point1, out JVector centre, out float halfLength, out JQuaternion turn);
        var capsule = SupportPrimitives.CreateCapsule(r, halfLength);
        // The box around both cap centres, grown by the radius, holds the capsule at any turn:
        // ends (0, 0, 0) and (0, 2, 0) with radius 0.5 give (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5).
        var box = new JBoundingBox(Vector3.Min(point0, point1) - new Vector3(r), Vector3.Max(point0, point1) + new Vector3(r));
        return Overlap(in capsule, turn, centre, box, results, layerMask, triggers);
    }

    /// <summary>
    /// Passes no array, so Overlap stops at the first collider that passes.
    /// </summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        float r = Radius(radius);
        var sphere = SupportPrimitives.CreateSphere(r);
        var box = new JBoundingBox(position - new Vector3(r), position + new Vector3(r));
        return Overlap(in sphere, JQuaternion.Identity, position, box, null, layerMask, triggers) > 0;
    }

    /// <summary>
    /// Tests a support shape against the colliders near its box. A null array asks only whether
    /// there is one, giving 0 or 1; an array must have room for at least one entry, since the write
    /// comes before the test for a full buffer.
    /// </summary>
    private int Overlap<T>(in T support, JQuaternion turn, JVector position, JBoundingBox box, Collider?[]? results, int layerMask, QueryTriggerInteraction triggers)
        where T : struct, ISupportMappable
    {
        Sync();
        bool hitTriggers = HitsTriggers(triggers);
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        int count = 0;
        for (int i = 0; i < candidates.Count; i++)
        {
            // The mask holds one bit per layer: layer 3 is reported when bit value 8 is set. These
            // cheap tests come before the narrow phase.
            if (candidates[i] is not ColliderShape s || (layerMask & (1 << s.Layer)) == 0 || (s.IsTrigger && !hitTriggers)) continue;
            // Colliders without a Rigidbody hang on a static body of their own, so a shape found
            // in the tree has a body here.
            RigidBody body = s.RigidBody!;
            if (!NarrowPhase.Overlap(support, s, turn, body.Orientation, position, body.Position)) continue;
            if (results is null)
            {
                count = 1;
                break;
            }
            results[count++] = s.Collider;
            if (count == results.Length) break;
        }
        // Emptied after use too, so that the shared list does not hold on to shapes between
        // queries.
        candidates.Clear();
        return count;
    }

    /// <summary>
    /// Must succeed before a cast touches the tree. Pending changes are applied even when it then
    /// returns false for a direction or distance that cannot be cast.
    /// </summary>
    private bool BeginQuery(Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out Vector3 dir, out float distance)
    {
        Sync();
        dir = default;
        distance = MathF.Min(maxDistance, MaxQueryDistance);
        float length = direction.Length();
        // Written as negated comparisons because a NaN fails any comparison: a NaN distance passes
        // through MathF.Min and is turned away here, as are zero and negative ones.
        if (!(length > 1e-12f) || !(distance > 0f) || !float.IsFinite(length)) return false;
        dir = direction / length;
        queryMask = layerMask;
        queryTriggers = HitsTriggers(triggers);
        return true;
    }

    /// <summary>
    /// The caller's explicit choice wins; QueriesHitTriggers counts only for UseGlobal.
    /// </summary>
    private bool HitsTriggers(QueryTriggerInteraction triggers) =>
        triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Gives a finite, positive size whatever comes in: -0.5 becomes 0.5, while 0, NaN and infinity
    /// become MinimumSize.
    /// </summary>
    private static float Radius(float radius) => MathF.Max(float.IsFinite(radius) ? MathF.Abs(radius) : 0f, MinimumSize);

    /// <summary>
    /// Turns two cap centres into a centre, half length and turn for a capsule that lies along Y.
    /// Ends (0, 0, 0) and (0, 0, 2) give centre (0, 0, 1), half length 1 and a turn from Y to Z;
    /// the caps are not part of the length. Ends that coincide have no axis to divide by, so they
    /// keep the identity turn.
    /// </summary>
    private static void Capsule(Vector3 point1, Vector3 point2, out JVector centre, out float halfLength, out JQuaternion turn)
    {
        centre = (point1 + point2) * 0.5f;
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        halfLength = length * 0.5f;
        turn = length > 1e-6f ? JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length) : JQuaternion.Identity;
    }

    /// <summary>
    /// Runs before a shape is accepted as a hit, so a collider left out by layer or trigger does
    /// not hide the one behind it.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (queryMask & (1 << s.Layer)) != 0 && (queryTriggers || !s.IsTrigger);

    private bool SweepFilter(IDynamicTreeProxy proxy) => RayFilter(proxy);

    /// <summary>
    /// Called only after BeginQuery has succeeded, so an early return never leaves a buffer set.
    /// </summary>
    private void StartCollecting(RaycastHit[] results, Vector3 origin, Vector3 dir)
    {
        hitBuffer = results;
        hitCount = 0;
        queryOrigin = origin;
        queryDirection = dir;
    }

    /// <summary>
    /// Slots from the returned count on still hold whatever the caller had in them.
    /// </summary>
    private int EndCollecting()
    {
        hitBuffer = null;
        return hitCount;
    }

    // A query that starts inside a collider does not report it: a shot from inside the shooter's own capsule goes on.
    private static bool RayOutside(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private static bool SweepOutside(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    // Records every hit and turns it down, so that the tree goes on to the next one.
    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Lambda <= 0f) return false;
        var s = (ColliderShape)result.Entity!;
        Keep(new RaycastHit { collider = s.Collider, point = queryOrigin + (queryDirection * result.Lambda), normal = result.Normal, distance = result.Lambda });
        return false;
    }

    /// <summary>
    /// Does the work of SweepOutside as well, since a cast takes a single post filter.
    /// </summary>
    private bool SweepCollect(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda <= 0f) return false;
        Keep(SweepHit((ColliderShape)result.Entity!, result.PointB, result.Normal, result.Lambda, queryDirection));
        return false;
    }

    private static RaycastHit SweepHit(ColliderShape shape, Vector3 pointOnHit, Vector3 sweepNormal, float lambda, Vector3 dir)
    {
        // A sweep's normal points at the obstacle.
        Vector3 normal = sweepNormal.LengthSquared() > 1e-12f ? -Vector3.Normalize(sweepNormal) : -dir;
        return new RaycastHit { collider = shape.Collider, point = pointOnHit, normal = normal, distance = lambda };
    }

    /// <summary>Inserts a hit by distance; when the buffer is full the farthest drops out.</summary>
    private void Keep(in RaycastHit hit)
    {
        RaycastHit[] buffer = hitBuffer!;
        int at = hitCount;
        if (at == buffer.Length)
        {
            // The last slot is the farthest, so a hit no nearer than it cannot belong. On a tie
            // the earlier hit stays.
            if (hit.distance >= buffer[at - 1].distance) return;
            at--;
        }
        else hitCount++;
        // Shifts farther hits up one slot to keep the order. A full buffer of 1, 4, 6 given 3
        // loses the 6, moves the 4 up and ends as 1, 3, 4.
        while (at > 0 && buffer[at - 1].distance > hit.distance)
        {
            buffer[at] = buffer[at - 1];
            at--;
        }
        buffer[at] = hit;
    }
}
