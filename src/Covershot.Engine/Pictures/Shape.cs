/*
 * Measures how far a point lies from the edge of one circle, box, polygon, stroke, ring or arc,
 * and gives a box around the shape. Distance has Raw pick the formula by kind and then subtracts
 * inflate, so growth works alike for all kinds. Bounds makes its own choice by kind, so a new kind
 * needs a case in both. Nothing is cached: each call reads the fields as they are then.
 */
using System.Numerics;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Pictures;

/// <summary>One shape of a <see cref="ShapePicture"/>, in the picture's design units: origin top left, +Y down.</summary>
/// <remarks>Angles are degrees clockwise on screen from +X. Only the fields its <see cref="kind"/> names are read.</remarks>
[Serializable]
public sealed class Shape
{
    public ShapeKind kind;
    public Color color = Color.White;
    public Vector2 center;
    public Vector2 size;
    public float radius;
    public float thickness;
    public float rotation;
    public float startAngle;
    public float sweep = 360f;
    /// <summary>
    /// Corners of a polygon or the path of a stroke. A polygon closes itself; a stroke joins its
    /// last point to its first only when closed is set.
    /// </summary>
    public List<Vector2> points = [];
    public bool closed;

    /// <summary>Grows the shape outward by this many units (rounding its corners): an outline is the same shape grown, painted first.</summary>
    public float inflate;

    /// <summary>Erases what was painted before instead of painting: holes such as a keyhole.</summary>
    public bool cut;

    /// <summary>Signed distance from <paramref name="p"/> to the shape's edge: negative inside.</summary>
    public float Distance(Vector2 p) => Raw(p) - inflate;

    /// <summary>A box that holds the whole shape, inflation included.</summary>
    public void Bounds(out Vector2 min, out Vector2 max)
    {
        float grow = inflate;
        switch (kind)
        {
            case ShapeKind.Circle:
                grow += radius;
                min = center - new Vector2(grow);
                max = center + new Vector2(grow);
                return;
            case ShapeKind.Ring:
            case ShapeKind.Arc:
                grow += radius + (thickness * 0.5f);
                min = center - new Vector2(grow);
                max = center + new Vector2(grow);
                return;
            case ShapeKind.RoundedRect:
                grow += size.Length() * 0.5f;   // any rotation stays within the half diagonal
                min = center - new Vector2(grow);
                max = center + new Vector2(grow);
                return;
            default:
                if (kind == ShapeKind.Stroke) grow += thickness * 0.5f;
                min = new Vector2(float.MaxValue);
                max = new Vector2(float.MinValue);
                foreach (Vector2 point in points)
                {
                    min = Vector2.Min(min, point);
                    max = Vector2.Max(max, point);
                }
                // Without points, min and max still hold their inverted starting values, so the
                // box collapses to the origin before it grows.
                if (points.Count == 0) min = max = Vector2.Zero;
                min -= new Vector2(grow);
                max += new Vector2(grow);
                return;
        }
    }

    private float Raw(Vector2 p) => kind switch
    {
        ShapeKind.Circle => Vector2.Distance(p, center) - radius,
        ShapeKind.RoundedRect => RoundedBox(p),
        ShapeKind.Polygon => Polygon(p),
        ShapeKind.Stroke => Polyline(p) - (thickness * 0.5f),
        ShapeKind.Ring => MathF.Abs(Vector2.Distance(p, center) - radius) - (thickness * 0.5f),
        ShapeKind.Arc => ArcDistance(p),
        _ => float.MaxValue,
    };

    private float RoundedBox(Vector2 p)
    {
        Vector2 d = p - center;
        if (rotation != 0f)
        {
            // Turns the point back by the rotation instead of turning the box, so the rest can
            // treat the box as upright.
            float a = -rotation * MathF.PI / 180f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            d = new Vector2((d.X * c) - (d.Y * s), (d.X * s) + (d.Y * c));
        }
        Vector2 half = size * 0.5f;
        // A radius above half the shorter side is cut to it: a 4 x 10 box with radius 5 uses 2 and
        // becomes a capsule.
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        Vector2 q = Vector2.Abs(d) - half + new Vector2(r);
        // The first term counts outside the inner box, the second inside it. For a 10 x 10 box
        // with radius 2, the centre gives q = (-3, -3) and 0 - 3 - 2 = -5; a point 8 to the right
        // gives 5 + 0 - 2 = 3.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private float Polygon(Vector2 p)
    {
        int n = points.Count;
        // Fewer than three corners enclose nothing, so every point counts as far away.
        if (n < 3) return float.MaxValue;
        float best = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            best = MathF.Min(best, SegmentDistance(p, a, b));
            // Each edge crossed by a ray to the right flips inside, so overlapping areas follow
            // the even-odd rule. The first test also skips level edges, which would divide by
            // zero.
            if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < ((a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y)) + b.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    private float Polyline(Vector2 p)
    {
        int n = points.Count;
        if (n == 0) return float.MaxValue;
        // A single point becomes a round dot once Raw takes off half the thickness.
        if (n == 1) return Vector2.Distance(p, points[0]);
        float best = float.MaxValue;
        for (int i = 1; i < n; i++) best = MathF.Min(best, SegmentDistance(p, points[i - 1], points[i]));
        if (closed) best = MathF.Min(best, SegmentDistance(p, points[n - 1], points[0]));
        return best;
    }

    private float ArcDistance(Vector2 p)
    {
        float span = Math.Clamp(sweep, -360f, 360f);
        if (MathF.Abs(span) >= 360f) return MathF.Abs(Vector2.Distance(p, center) - radius) - (thickness * 0.5f);
        Vector2 d = p - center;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;   // clockwise on screen, since +Y is down
        // A negative sweep is the same arc taken from its other end: start 90 with sweep -60
        // becomes 30 to 90.
        float from = span >= 0f ? startAngle : startAngle + span;
        // The double remainder brings negative differences into 0 to 360: angle -90 with from 200
        // gives -290, then 70.
        float along = ((angle - from) % 360f + 360f) % 360f;
        if (along <= MathF.Abs(span)) return MathF.Abs(d.Length() - radius) - (thickness * 0.5f);
        // Beyond the sweep the nearest part is one of the two ends, which gives the arc round
        // caps.
        float endDistance = MathF.Min(Vector2.Distance(p, PointAt(from)), Vector2.Distance(p, PointAt(from + MathF.Abs(span))));
        return endDistance - (thickness * 0.5f);
    }

    private Vector2 PointAt(float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        return center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // Two equal points would divide by zero, so t stays 0 and the distance is to that point.
        // The clamp keeps the nearest point between the ends.
        float t = lengthSquared <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
