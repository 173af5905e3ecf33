using System.Numerics;

namespace Covershot.Engine.Animation;

/// <summary>A node's offset from its rest pose at one time of a state.</summary>
[Serializable]
public sealed class PoseKey
{
    /// <summary>Normalized (0..1 of the state) unless the state keys in seconds.</summary>
    public float time;

    /// <summary>Added to the rest local position.</summary>
    public Vector3 position;

    /// <summary>Euler degrees turned on top of the rest local rotation.</summary>
    public Vector3 rotation;
}
