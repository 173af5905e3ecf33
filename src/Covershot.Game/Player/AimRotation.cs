using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Game.Player;

/// <summary>The aim node that the target points hang from; the rig's travel variant moves and clamps it.</summary>
public sealed class AimRotation : Behaviour
{
    public Transform? targetPoint;
    public Vector3 lastSavedPosition;
    public bool changedLocation;

    /// <summary>Re-centres the vertical aim limits on the current stop.</summary>
    public void SetClampY() { }
}
