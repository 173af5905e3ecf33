/*
 * Normalizes the direction at construction, so GetPoint's distance is true length along the ray;
 * default(Ray) skips this and keeps a zero direction.
 */
using System.Numerics;

namespace Covershot.Engine.Rendering;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        // Negated so a NaN length is refused too; the squared limit means a length of about 1e-6.
        if (!(direction.LengthSquared() > 1e-12f)) throw new ArgumentException($"A ray's direction {direction} has no length.", nameof(direction));
        Origin = origin;
        Direction = Vector3.Normalize(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
