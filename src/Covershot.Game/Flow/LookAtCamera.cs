using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Flow;

/// <summary>Turns a label to face the main camera; it is mirrored so that its text reads correctly from the front.</summary>
public sealed class LookAtCamera : Behaviour
{
    private Transform? mainCamera;

    protected override void Start()
    {
        Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        mainCamera = FindWithTag(Tags.MainCamera)?.Transform;
    }

    protected override void Update()
    {
        // The camera in use can change with the weapon: look it up again once the old one is gone.
        if (mainCamera is null || mainCamera.IsDestroyed || !mainCamera.GameObject.ActiveInHierarchy)
            mainCamera = FindWithTag(Tags.MainCamera)?.Transform;
        if (mainCamera is not null) Transform.LookAt(mainCamera.Position);
    }
}
