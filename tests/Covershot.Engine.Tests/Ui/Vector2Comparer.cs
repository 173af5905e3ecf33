/*
 * Compares vectors by distance within a tolerance; the constant hash never separates close ones.
 */
using System.Numerics;

namespace Covershot.Engine.Tests.Ui;

internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;

    public int GetHashCode(Vector2 obj) => 0;
}
