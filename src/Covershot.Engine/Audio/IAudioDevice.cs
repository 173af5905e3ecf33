namespace Covershot.Engine.Audio;

/// <summary>What the mixer needs to know of the sound output that pulls its samples.</summary>
/// <remarks>
/// The backend opens the device, sets it on <see cref="AudioSystem.Device"/> and calls
/// <see cref="AudioSystem.Mix"/> whenever the device wants more samples, from any thread.
/// </remarks>
public interface IAudioDevice
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Interleaved channels per frame: 1 or 2.</summary>
    int Channels { get; }

    /// <summary>False when no sound reaches a speaker (no sound card, headless runs).</summary>
    bool IsReady { get; }
}
