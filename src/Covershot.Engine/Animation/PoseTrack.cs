namespace Covershot.Engine.Animation;

/// <summary>The keyed offsets of one child node during a state; values between keys are interpolated linearly.</summary>
[Serializable]
public sealed class PoseTrack
{
    /// <summary>A path of child names below the animated object, joined by '/'; empty: the object itself.</summary>
    public string node = "";

    public List<PoseKey> keys = [];
}
