using System.Numerics;
using Covershot.Engine.Objects;
using Covershot.Engine.Rendering;

namespace Covershot.Game.Flow;

/// <summary>Keeps its object in front of the camera drawn last, for effects that belong to the screen rather than the
/// world: the win screen's confetti shows whether the player's eye or the kill camera is on.</summary>
public sealed class ScreenAnchor : Behaviour
{
    /// <summary>Where the object sits in the camera's own space, in metres.</summary>
    public Vector3 offset = new(0f, 0.8f, 2.5f);

    protected override void LateUpdate()
    {
        IReadOnlyList<Camera> cameras = Runtime.RenderWorld.Cameras;   // the enabled ones
        Camera? top = null;
        for (int i = 0; i < cameras.Count; i++)
            if (top is null || cameras[i].Depth > top.Depth) top = cameras[i];
        if (top is null) return;
        Transform.SetPositionAndRotation(top.Transform.TransformPoint(offset), top.Transform.Rotation);
    }
}
