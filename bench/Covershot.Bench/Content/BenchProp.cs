using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Bench.Content;

/// <summary>Scenery: a shape with a size and a colour.</summary>
public sealed class BenchProp : Component
{
    public string shape = "Cube";
    public Vector3 size = Vector3.One;
    public Color color = Color.Gray;
}
