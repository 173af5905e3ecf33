/*
 * Checks how raylib's trace lines reach the game's log: which level they get, which are dropped,
 * and how they can be held back. NewLog gives each test a fresh log with a memory sink,
 * RaylibLog.Install makes that log the target, and Forward plays the part of raylib. Install must
 * come before Forward, because RaylibLog is static and would otherwise not know this test's sink.
 * The last test opens the real sound device through RaylibAudio instead.
 */
using Covershot.Engine.Hosting;
using Covershot.Engine.Diagnostics;
using Raylib_cs;

namespace Covershot.Engine.Raylib.Tests;

public sealed class RaylibLogTests
{
    [Theory]
    [InlineData(TraceLogLevel.Info, LogLevel.Info)]
    [InlineData(TraceLogLevel.Warning, LogLevel.Warning)]
    [InlineData(TraceLogLevel.Error, LogLevel.Error)]
    [InlineData(TraceLogLevel.Fatal, LogLevel.Error)]
    public void Raylib_lines_keep_their_level_in_the_game_log(TraceLogLevel raylib, LogLevel game)
    {
        var (log, sink) = NewLog();
        RaylibLog.Install(log);

        RaylibLog.Forward(raylib, "TEXTURE: something");

        var (level, line) = Assert.Single(sink.Lines);
        Assert.Equal(game, level);
        Assert.EndsWith($"{EngineLog.LevelName(game)}: raylib: TEXTURE: something", line);
    }

    /// <summary>
    /// All and None are limits for filtering rather than levels of a message. None is numbered
    /// above Fatal, so a test for "at least Info" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Trace)]
    [InlineData(TraceLogLevel.Debug)]
    [InlineData(TraceLogLevel.All)]
    [InlineData(TraceLogLevel.None)]
    public void Raylib_chatter_below_info_is_dropped(TraceLogLevel raylib)
    {
        var (log, sink) = NewLog();
        RaylibLog.Install(log);

        RaylibLog.Forward(raylib, "RLGL: batch");

        Assert.Empty(sink.Lines);
    }

    [Fact]
    public void Held_lines_are_written_in_order_on_flush_and_dropped_without_it()
    {
        var (log, sink) = NewLog();
        RaylibLog.Install(log);

        using (RaylibLog.HeldLines kept = RaylibLog.Hold())
        {
            RaylibLog.Forward(TraceLogLevel.Info, "first");
            RaylibLog.Forward(TraceLogLevel.Warning, "second");
            // Nothing may reach the sink while the hold is open; the lines wait until Flush.
            Assert.Empty(sink.Lines);
            kept.Flush();
        }
        // This hold is disposed without a Flush, so its warning is lost. The line after it shows
        // that disposing also ends the holding, as it is written at once.
        using (RaylibLog.Hold()) RaylibLog.Forward(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
        RaylibLog.Forward(TraceLogLevel.Info, "after");

        Assert.Collection(sink.Lines,
            l => Assert.Equal((LogLevel.Info, true), (l.Level, l.Line.EndsWith("raylib: first", StringComparison.Ordinal))),
            l => Assert.Equal((LogLevel.Warning, true), (l.Level, l.Line.EndsWith("raylib: second", StringComparison.Ordinal))),
            l => Assert.Equal((LogLevel.Info, true), (l.Level, l.Line.EndsWith("raylib: after", StringComparison.Ordinal))));
    }

    [Fact]
    public void Opening_the_sound_device_writes_raylib_lines_to_the_game_log_and_a_missing_device_is_one_info_line()
    {
        var (log, sink) = NewLog();
        using var runtime = new EngineRuntime();
        using var audio = new RaylibAudio(runtime.Audio, log);

        // Which branch runs depends on the machine. With a device, the lines that were written
        // must carry the raylib prefix; without one, Assert.Single also proves that raylib's own
        // complaints about the failure stayed out of the log.
        if (audio.IsReady)
        {
            Assert.All(sink.Lines, l => Assert.Contains("raylib: ", l.Line));
        }
        else
        {
            var (level, line) = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Info, level);
            Assert.EndsWith("info: No sound device: the game plays silently.", line);
        }
    }

    private static (EngineLog Log, MemoryLogSink Sink) NewLog()
    {
        var sink = new MemoryLogSink();
        return (new EngineLog().AddSink(sink), sink);
    }
}
