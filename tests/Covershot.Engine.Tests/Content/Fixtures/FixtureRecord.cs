/*
 * Nests plain values and an object reference inside a component's field or list.
 */
using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tests.Content.Fixtures;

[Serializable]
public sealed class FixtureRecord
{
    public int count;
    public string label = "";
    public Vector2 range;
    public GameObject? target;
}
