using Covershot.Engine.Hosting;

namespace Covershot.Game.Shared;

/// <summary>How the screen's shape compares with the 9:16 portrait screen the scenes are framed for.</summary>
public static class ScreenRatio
{
    /// <summary>Width over height of a 9:16 portrait screen.</summary>
    public const float Reference = 0.5625f;

    /// <summary>Width over height of the screen; the reference when the screen has no height yet.</summary>
    public static float Current(ScreenInfo screen) => screen.Height == 0 ? Reference : screen.Width / (float)screen.Height;

    /// <summary>The factor that keeps a 9:16 framing: above 1 on taller screens, below 1 on wider ones.</summary>
    public static float Delta(ScreenInfo screen) => Reference / Current(screen);
}
