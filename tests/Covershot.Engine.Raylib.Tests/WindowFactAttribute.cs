namespace Covershot.Engine.Raylib.Tests;

/// <summary>A test that opens the real window on its own Xvfb display; skipped only where Xvfb is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.IsInstalled()) Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri): the window tests need a display.";
    }
}
