namespace Covershot.Engine.Raylib.Tests;

/// <summary>A table of window tests; skipped only where Xvfb is not installed, like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!XvfbDisplay.IsInstalled()) Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri): the window tests need a display.";
    }
}
