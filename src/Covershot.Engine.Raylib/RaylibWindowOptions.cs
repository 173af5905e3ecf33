using Covershot.Engine.Rendering;

namespace Covershot.Engine.Raylib;

/// <summary>How the window opens and where its interface comes from.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>The interface to draw each frame over the 3D picture; null or returning null: none.</summary>
    public Func<UiDrawList?>? Interface { get; init; }

    public int WindowWidth { get; init; } = RaylibWindow.PictureWidth;

    public int WindowHeight { get; init; } = RaylibWindow.PictureHeight;

    /// <summary>Frames per second at most; 0: as fast as possible.</summary>
    public int TargetFps { get; init; } = 60;

    public bool VSync { get; init; } = true;

    /// <summary>Samples a pixel for smooth edges, fewer where the driver offers fewer; 0 or 1: none.</summary>
    /// <remarks>Null (the default): 4 on a graphics card, none on a software renderer, where they would halve the frame rate.</remarks>
    public int? Multisample { get; init; }
}
