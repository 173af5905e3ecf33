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

    private readonly List<Camera> cameras = [];

    protected override void LateUpdate()
    {
        Runtime.FindObjectsOfType(cameras);
        Camera? top = null;
        foreach (Camera camera in cameras)
            if (camera.enabled && (top is null || camera.Depth > top.Depth)) top = camera;
        if (top is null) return;
        Transform.SetPositionAndRotation(top.Transform.TransformPoint(offset), top.Transform.Rotation);
    }
}
