using System.Numerics;
using Covershot.Engine.Objects;

namespace Covershot.Engine.Tweening;

/// <summary>A designer-made tween, set in scene data and played by a <see cref="TweenPlayer"/>.</summary>
[Serializable]
public sealed class TweenDefinition
{
    /// <summary>The name the game plays it by, for example "FadeIn".</summary>
    public string id = "";

    public TweenKind kind = TweenKind.Move;

    /// <summary>The object to change; none: the player's own object.</summary>
    public GameObject? target;

    /// <summary>The end of a three-part value: position, Euler angles, look-at point or scale.</summary>
    public Vector3 to;

    /// <summary>The end of a one-number value: one axis, field of view, fill amount or opacity.</summary>
    public float value;

    /// <summary><see cref="to"/> or <see cref="value"/> is an offset from the start value.</summary>
    public bool relative;

    /// <summary>Start from <see cref="from"/> or <see cref="fromValue"/> instead of the value found at the first play.</summary>
    public bool useFrom;

    public Vector3 from;
    public float fromValue;

    public float duration = 1f;
    public float delay;
    public Ease ease = Easing.Default;

    /// <summary>Passes in all; -1 loops for ever.</summary>
    public int loops = 1;

    public LoopType loopType = LoopType.Restart;

    /// <summary>Restarts whenever the player is enabled.</summary>
    public bool autoPlay;

    /// <summary>Runs in real time, whatever the time scale.</summary>
    public bool realTime;
}
