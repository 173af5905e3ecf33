using Covershot.Engine.Objects;

namespace Covershot.Engine.Physics;

/// <summary>Which pairs of layers collide; every pair does until told otherwise.</summary>
/// <remarks>Queries use their own layer masks and ignore this matrix. A change takes effect at the next step.</remarks>
public sealed class LayerCollisionMatrix
{
    private readonly uint[] collides = new uint[Layers.Count];

    public LayerCollisionMatrix() => Array.Fill(collides, uint.MaxValue);

    /// <summary>Raised on every change, so that resting contacts between layers that no longer collide are dropped.</summary>
    internal bool Changed { get; set; }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Check(layer1, nameof(layer1));
        Check(layer2, nameof(layer2));
        if (ignore)
        {
            collides[layer1] &= ~(1u << layer2);
            collides[layer2] &= ~(1u << layer1);
        }
        else
        {
            collides[layer1] |= 1u << layer2;
            collides[layer2] |= 1u << layer1;
        }
        Changed = true;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        Check(layer1, nameof(layer1));
        Check(layer2, nameof(layer2));
        return !Collides(layer1, layer2);
    }

    internal bool Collides(int layer1, int layer2) => (collides[layer1] & (1u << layer2)) != 0;

    private static void Check(int layer, string name)
    {
        if (layer is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }
}
