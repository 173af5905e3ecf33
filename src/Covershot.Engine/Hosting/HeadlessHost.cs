using System.Numerics;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Input;
using Covershot.Engine.Storage;
using Covershot.Engine.Timing;

namespace Covershot.Engine.Hosting;

/// <summary>Runs the engine without a window on a fixed frame time: the driver of tests and headless runs.</summary>
/// <remarks>Scene loads are prepared within the frame and component exceptions surface, so a run is reproducible.</remarks>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 0, double frameSeconds = 1.0 / 60.0, PreferenceStore? prefs = null, EngineLog? log = null, bool rethrowExceptions = true)
    {
        Clock = new FixedFrameClock(frameSeconds);
        Log = log ?? new EngineLog();
        Runtime = new EngineRuntime(new EngineOptions
        {
            Seed = seed,
            Prefs = prefs,
            Log = Log,
            LoadScenesInBackground = false,
            RethrowComponentExceptions = rethrowExceptions,
        });
    }

    public EngineRuntime Runtime { get; }

    public FixedFrameClock Clock { get; }

    public EngineLog Log { get; }

    public InputSystem Input => Runtime.Input;

    /// <summary>Runs <paramref name="frames"/> frames, or fewer if the game asks to quit.</summary>
    /// <returns>The frames run.</returns>
    public int Advance(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Runtime.QuitRequested) return i;
            Runtime.Frame(Clock.FrameSeconds);
        }
        return frames;
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public int AdvanceSeconds(double seconds) => Advance((int)Math.Ceiling((seconds / Clock.FrameSeconds) - 1e-9));

    /// <summary>Runs frames until <paramref name="condition"/> holds.</summary>
    /// <returns>False when it still did not after <paramref name="maxFrames"/> frames.</returns>
    public bool AdvanceUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.QuitRequested) return condition();
            Runtime.Frame(Clock.FrameSeconds);
        }
        return condition();
    }

    /// <summary>A tap: press this frame, release after <paramref name="heldFrames"/> frames.</summary>
    public void Tap(Vector2 position, int heldFrames = 1)
    {
        Input.PointerDown(position);
        Advance(Math.Max(1, heldFrames));
        Input.PointerUp(position);
        Advance();
    }

    /// <summary>A drag from <paramref name="from"/> to <paramref name="to"/> over <paramref name="frames"/> frames, still held at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        Input.PointerDown(from);
        Advance();
        for (int i = 1; i <= frames; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Advance();
        }
    }

    public void Dispose() => Runtime.Dispose();
}
