namespace Covershot.Engine.Audio;

/// <summary>The basic shape of a synthesised clip's tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>White noise from the clip's own seeded generator.</summary>
    Noise,
}
