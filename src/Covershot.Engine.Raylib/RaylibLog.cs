using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Covershot.Engine.Diagnostics;
using Raylib_cs;

namespace Covershot.Engine.Raylib;

/// <summary>Sends raylib's own log lines (window, GL, audio) through the game's log at the game's levels instead of raylib printing them.</summary>
/// <remarks>
/// raylib has one log callback per process, so the target is process-wide: the last <see cref="Install"/> wins.
/// Lines come from the thread that called into raylib; a thread may hold its lines back while it decides what they mean
/// (<see cref="Hold"/>).
/// </remarks>
internal static unsafe class RaylibLog
{
    /// <summary>Marks raylib's lines in the game's log.</summary>
    public const string Prefix = "raylib: ";

    private static EngineLog? target;

    [ThreadStatic]
    private static List<(LogLevel Level, string Message)>? held;

    /// <summary>From now on raylib's lines go to <paramref name="log"/>; call before the first raylib call that logs.</summary>
    public static void Install(EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Volatile.Write(ref target, log);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>The game's level for a raylib level; null for raylib's trace and debug chatter, which the game drops.</summary>
    public static LogLevel? LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => null,
    };

    /// <summary>Keeps this thread's raylib lines until the returned scope ends; the caller reads them and chooses which to write.</summary>
    public static HeldLines Hold()
    {
        if (held is not null) throw new InvalidOperationException("raylib's lines are already held on this thread.");
        held = [];
        return new HeldLines(held);
    }

    /// <summary>Writes one raylib line as the game's log line, or holds it.</summary>
    internal static void Forward(TraceLogLevel level, string message)
    {
        if (LevelOf(level) is not { } mapped) return;
        if (held is { } list)
        {
            list.Add((mapped, message));
            return;
        }
        Volatile.Read(ref target)?.Write(mapped, Prefix + message);
    }

    internal static void Release() => held = null;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* text, sbyte* args)
    {
        // An exception must not cross into native code: it would end the process.
        try
        {
            Forward((TraceLogLevel)level, Logging.GetLogMessage((IntPtr)text, (IntPtr)args));
        }
        catch (Exception e)
        {
            try
            {
                Volatile.Read(ref target)?.Warning($"{Prefix}a log line could not be read: {e.Message}");
            }
            catch
            {
                // Nothing left to tell.
            }
        }
    }

    /// <summary>The raylib lines of one held stretch; <see cref="Flush"/> writes them, disposing without it drops them.</summary>
    public readonly struct HeldLines(List<(LogLevel Level, string Message)> lines) : IDisposable
    {
        public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

        /// <summary>Writes the held lines as they came, then stops holding.</summary>
        public void Flush()
        {
            Release();
            foreach (var (level, message) in lines) Volatile.Read(ref target)?.Write(level, Prefix + message);
            lines.Clear();
        }

        public void Dispose() => Release();
    }
}
