using Covershot.Engine.Pooling;

namespace Covershot.Engine.Audio;

/// <summary>One sound being played: a source's main clip or one of its one-shots.</summary>
/// <remarks>
/// Every field is written under the audio system's lock. <see cref="Position"/> is the game's idea of where the
/// sound is (advanced by real frame time); <see cref="Cursor"/> is where the device has played up to (advanced by
/// mixing). They differ only by the device's buffering and clock.
/// </remarks>
internal sealed class Voice : IPooled
{
    public bool InPool { get; set; }

    /// <summary>The source playing it; null once it is over in game time and only its tail is still being played out.</summary>
    public AudioSource? Owner;

    public float[] Data = [];
    public bool IsMain;
    public bool Loop;
    public bool Paused;
    public bool Ended;
    public bool RenderDone;
    public double Position;
    public double Cursor;
    public float Pitch = 1f;
    public float Gain = 1f;
    public float VolumeScale = 1f;

    /// <summary>The frame it was started in; that frame's time does not count towards it.</summary>
    public int StartFrame;

    public float TailAge;

    public void OnTake()
    {
        Ended = false;
        RenderDone = false;
        Paused = false;
        Loop = false;
        Position = 0.0;
        Cursor = 0.0;
        TailAge = 0f;
    }

    public void OnReturn()
    {
        Owner = null;
        Data = [];
    }
}
