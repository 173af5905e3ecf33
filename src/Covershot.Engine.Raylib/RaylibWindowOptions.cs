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
}
