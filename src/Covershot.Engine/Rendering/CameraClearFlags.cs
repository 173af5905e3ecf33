namespace Covershot.Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the background colour fills the picture.</summary>
    SolidColor,

    /// <summary>Depth only: draws over the cameras before it (the weapon over the world).</summary>
    Depth,

    /// <summary>Nothing: draws into what the cameras before it left.</summary>
    Nothing,
}
