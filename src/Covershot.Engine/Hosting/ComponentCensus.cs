using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Engine.Hosting;

/// <summary>How many objects and components of each kind the loaded scenes hold, switched on or not.</summary>
/// <remarks>Counted at a scene load, so that the engine's lists of live components have room for all of them then.</remarks>
internal struct ComponentCensus
{
    public int Objects;
    public int Behaviours;
    public int FixedSteps;
    public int UpdateSteps;
    public int LateSteps;
    public int Renderers;
    public int Lights;
    public int ParticleSystems;
    public int Trails;
    public int Texts;
    public int Images;
    public int Shadows;

    public void CountTrees(List<GameObject> roots)
    {
        for (int i = 0; i < roots.Count; i++) CountTree(roots[i]);
    }

    private void CountTree(GameObject go)
    {
        if (go.IsDestroyed) return;
        Objects++;
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) Count(b);
        List<Transform> children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CountTree(children[i].GameObject);
    }

    private void Count(Behaviour b)
    {
        Behaviours++;
        if ((b.StepKinds & StepMask.Fixed) != 0) FixedSteps++;
        if ((b.StepKinds & StepMask.Update) != 0) UpdateSteps++;
        if ((b.StepKinds & StepMask.Late) != 0) LateSteps++;
        switch (b)
        {
            case Renderer: Renderers++; break;
            case Light: Lights++; break;
            case ParticleSystem: ParticleSystems++; break;
            case TrailRenderer: Trails++; break;
            case TextMesh: Texts++; break;
            case WorldImage: Images++; break;
            case BlobShadow: Shadows++; break;
        }
    }
}
