namespace Covershot.Engine.Audio;

/// <summary>The device of headless runs: stereo at the clips' rate, and nothing ever pulls samples.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public int SampleRate => AudioClip.SampleRate;

    public int Channels => 2;

    public bool IsReady => false;
}
