using Covershot.Engine.Diagnostics;
using Covershot.Engine.Storage;

namespace Covershot.Engine.Hosting;

/// <summary>What an engine is made with.</summary>
public sealed record EngineOptions
{
    /// <summary>The log; null: a log with no sinks.</summary>
    public EngineLog? Log { get; init; }

    /// <summary>The preference store; null: one in memory only.</summary>
    public PreferenceStore? Prefs { get; init; }

    public int Seed { get; init; }

    /// <summary>Prepare asynchronous scene loads on a worker thread (windowed play) or within one frame (deterministic runs).</summary>
    public bool LoadScenesInBackground { get; init; }

    /// <summary>Rethrow exceptions from components instead of logging them and going on; tests want to see them.</summary>
    public bool RethrowComponentExceptions { get; init; }

    /// <summary>The game's version string.</summary>
    public string Version { get; init; } = "1.0.0";
}
