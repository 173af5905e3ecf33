namespace Covershot.Engine.Tweening;

/// <summary>The property a tween changes.</summary>
public enum TweenKind
{
    /// <summary>World position.</summary>
    Move,
    MoveX,
    MoveY,
    MoveZ,

    /// <summary>Position relative to the parent.</summary>
    MoveLocal,
    MoveLocalX,
    MoveLocalY,
    MoveLocalZ,

    /// <summary>World rotation to Euler angles, the shortest way.</summary>
    Rotate,

    /// <summary>Local rotation to Euler angles, the shortest way.</summary>
    RotateLocal,

    /// <summary>World rotation until the forward axis points at a world point.</summary>
    LookAt,

    /// <summary>Local scale, all three axes.</summary>
    Scale,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>A camera's field of view in degrees.</summary>
    Zoom,

    /// <summary>An image's fill amount.</summary>
    Fill,

    /// <summary>An opacity.</summary>
    Fade,

    /// <summary>A number handed to a callback.</summary>
    Value,
}
