namespace Covershot.Engine.Hosting;

/// <summary>The screen the game draws to, in pixels, and its sleep setting.</summary>
public sealed class ScreenInfo
{
    /// <summary>The sleep time-out that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The system's own sleep time-out.</summary>
    public const int SystemSetting = -2;

    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Seconds of no input before the screen may sleep, or <see cref="NeverSleep"/>, or <see cref="SystemSetting"/>.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
}
