using Covershot.Engine.Objects;
using Covershot.Engine.Physics;

namespace Covershot.Game.Flow;

/// <summary>A pair of named layers whose objects pass through each other.</summary>
[Serializable]
public sealed class LayerPair
{
    public string a = "";
    public string b = "";
}

/// <summary>Which layers of a scene never collide, set by the designer: a running player passes its own spent bullets.</summary>
public sealed class CollisionLayers : Behaviour
{
    public List<LayerPair> ignore = [];

    protected override void Awake()
    {
        LayerCollisionMatrix matrix = Runtime.Physics.Matrix;
        foreach (LayerPair pair in ignore)
        {
            int a = Layers.NameToLayer(pair.a), b = Layers.NameToLayer(pair.b);
            if (a < 0 || b < 0)
            {
                Log.Error($"{GameObject.Path}: CollisionLayers names an unknown layer in the pair '{pair.a}' / '{pair.b}'.");
                continue;
            }
            matrix.IgnoreLayerCollision(a, b);
        }
    }
}
