using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Covershot.Engine.Audio;
using Covershot.Engine.Diagnostics;
using Raylib_cs;

namespace Covershot.Engine.Raylib;

/// <summary>Plays the engine's software mix through the sound card: a float stereo stream refilled from the main thread.</summary>
/// <remarks>Without a sound card the device is not ready, the engine keeps its silent device and the game runs the same.</remarks>
public sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Frames per refill: about 23 ms at 44.1 kHz, small enough for a gunshot to feel immediate.</summary>
    public const int BufferFrames = 1024;

    private readonly AudioSystem system;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool open;

    public RaylibAudio(AudioSystem system, EngineLog log)
    {
        this.system = system;
        AlsaQuiet.Install();
        RaylibLog.Install(log);
        using (RaylibLog.HeldLines lines = RaylibLog.Hold())
        {
            Raylib_cs.Raylib.InitAudioDevice();
            open = Raylib_cs.Raylib.IsAudioDeviceReady();
            // raylib's own warnings about the missing device say no more than this one line does.
            if (open) lines.Flush();
        }
        if (!open)
        {
            log.Info("No sound device: the game plays silently.");
            return;
        }
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib_cs.Raylib.LoadAudioStream((uint)SampleRate, 32, (uint)Channels);
        Raylib_cs.Raylib.PlayAudioStream(stream);
        IsReady = true;
        system.Device = this;
    }

    public int SampleRate => AudioClip.SampleRate;

    public int Channels => 2;

    public bool IsReady { get; private set; }

    /// <summary>Refills the stream's buffers that have been played; call once per frame.</summary>
    public void Update()
    {
        if (!IsReady) return;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(stream))
        {
            system.Mix(buffer);
            fixed (float* samples = buffer) Raylib_cs.Raylib.UpdateAudioStream(stream, samples, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        if (IsReady)
        {
            system.Device = NullAudioDevice.Instance;
            Raylib_cs.Raylib.UnloadAudioStream(stream);
            IsReady = false;
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    /// <summary>Keeps the sound library's complaints about a missing sound card off standard error.</summary>
    private static class AlsaQuiet
    {
        [DllImport("libasound.so.2")]
        private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

        public static void Install()
        {
            try
            {
                snd_lib_error_set_handler(&Ignore);
            }
            catch (DllNotFoundException)
            {
                // No ALSA: nothing to silence.
            }
            catch (EntryPointNotFoundException)
            {
                // Another sound library: nothing to silence.
            }
        }
    }
}
