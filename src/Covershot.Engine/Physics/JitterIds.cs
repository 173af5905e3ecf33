using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Covershot.Engine.Physics;

/// <summary>Gives a shape made ahead the id it would have had if made when it first enters the simulation.</summary>
/// <remarks>Jitter2 numbers shapes from one counter as they are made and orders contacts by those numbers, so a shape
/// made as its scene starts takes a fresh number when it comes in: the order of contacts stays that of entry.</remarks>
internal static class JitterIds
{
    public static void Renew(Shape shape) => ShapeId(shape) = World.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeId(Shape shape);
}
