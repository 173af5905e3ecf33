/*
 * Tests that log lines come out whole and exact, whether the message is a plain string, a span or
 * an interpolation formatted straight into the log's buffers. A fixed clock makes the stamp at the
 * start of each line predictable, so lines can be compared in full. Most tests read the lines back
 * from a memory sink attached in the constructor, and one reads a file. The last two cover the
 * ways in which one message could spoil another: logging from inside a hole and logging from
 * several threads.
 */
using Covershot.Engine.Diagnostics;

namespace Covershot.Engine.Tests.Diagnostics;

public sealed class EngineLogTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 1, 31, 12, 0, 5, 42, DateTimeKind.Utc);
    /// <summary>
    /// This is the text of Now, in UTC with three digits of milliseconds: 42 ms becomes .042. The
    /// two have to change together.
    /// </summary>
    private const string Stamp = "2026-01-31T12:00:05.042Z";

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-log-").FullName;
    private readonly MemoryLogSink sink = new();
    private readonly EngineLog log = new(() => Now);

    /// <summary>
    /// xUnit makes a new instance for each test case, so lines and counts start empty every time.
    /// </summary>
    public EngineLogTests() => log.AddSink(sink);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private enum Stop { Cover, Exit }

    private sealed class Named(string text)
    {
        public override string ToString() => text;
    }

    // Each message logged through the formatting handler, and the same interpolation made as a plain string.
    public static TheoryData<string, Action<EngineLog>, string> Messages()
    {
        int level = 7;
        float seconds = 1.25f;
        double ratio = -0.5;
        long big = long.MinValue;
        bool won = true;
        char mark = 'é';
        Stop stop = Stop.Exit;
        // A null hole must read as nothing, so the case that uses it begins with an empty pair of
        // brackets.
        string? missing = null;
        Named named = new("Player/Rig");
        DateTime at = Now;
        // The case built from this is 600 + 1 + 700 = 1301 characters long, since the second hole
        // pads the text to a width of 700.
        string longText = new('x', 600);
        return new()
        {
            { "numbers", l => l.Info($"Level {level} in {seconds} s, {ratio:0.00}, {big}"), $"Level {level} in {seconds} s, {ratio:0.00}, {big}" },
            { "bools, chars, enums", l => l.Info($"{won} {mark} {stop} {stop:D} {Stop.Cover}"), $"{won} {mark} {stop} {stop:D} {Stop.Cover}" },
            { "null and objects", l => l.Info($"[{missing}] {named}: {(object)level}"), $"[{missing}] {named}: {(object)level}" },
            { "alignment", l => l.Info($"|{level,5}|{level,-5}|{"ab",4}|{seconds,8:0.0}|{stop,-6}|"), $"|{level,5}|{level,-5}|{"ab",4}|{seconds,8:0.0}|{stop,-6}|" },
            { "formats", l => l.Info($"{at:yyyy-MM-dd HH:mm} {level:X4} {seconds:P0}"), $"{at:yyyy-MM-dd HH:mm} {level:X4} {seconds:P0}" },
            { "longer than the buffer", l => l.Info($"{longText}{level}{longText,700}"), $"{longText}{level}{longText,700}" },
        };
    }

    /// <summary>
    /// The same interpolation is written twice in each case: passed to Info it goes through the
    /// log's handler, while as a string argument it is made by the language. Edit both copies
    /// together, or the comparison means nothing.
    /// </summary>
    [Theory, MemberData(nameof(Messages))]
    public void An_interpolated_message_reads_as_the_same_interpolation_made_as_a_string(string _, Action<EngineLog> write, string expected)
    {
        write(log);
        write(log);   // the second line reuses the first one's buffers

        Assert.Equal([(LogLevel.Info, $"{Stamp} info: {expected}"), (LogLevel.Info, $"{Stamp} info: {expected}")], sink.Lines);
    }

    [Fact]
    public void Every_level_and_overload_writes_the_same_line_and_counts()
    {
        int n = 3;
        log.Info($"a {n}");
        log.Info("a 3");
        log.Warning($"b {n}");
        log.Warning("b 3");
        log.Error($"c {n}");
        log.Error("c 3");
        // The text goes in as a span here, and has to give the same line as the Error overloads.
        log.Write(LogLevel.Error, "c 3".AsSpan());

        Assert.Equal(
            [
                (LogLevel.Info, $"{Stamp} info: a 3"), (LogLevel.Info, $"{Stamp} info: a 3"),
                (LogLevel.Warning, $"{Stamp} warning: b 3"), (LogLevel.Warning, $"{Stamp} warning: b 3"),
                (LogLevel.Error, $"{Stamp} error: c 3"), (LogLevel.Error, $"{Stamp} error: c 3"), (LogLevel.Error, $"{Stamp} error: c 3"),
            ],
            sink.Lines);
        // The Write call counts like the named methods: two Error calls and one Write at that
        // level make 3.
        Assert.Equal((2, 3), (log.WarningCount, log.ErrorCount));
    }

    [Fact]
    public void The_file_sink_writes_the_line_as_UTF_8_with_a_line_end()
    {
        string path = Path.Combine(folder, "covershot.log");
        // The log is disposed at the end of this block, before the file is read below, so the
        // check does not compete with a sink that still has the file open.
        using (var file = new EngineLog(() => Now).AddSink(new FileLogSink(path)))
        {
            int coins = 1500;
            file.Info($"Café paid {coins} coins");
            file.Error("Tür zu");
        }

        // The line end is a bare \n on every platform, and é and ü show that the bytes are UTF-8.
        Assert.Equal($"{Stamp} info: Café paid 1500 coins\n{Stamp} error: Tür zu\n", File.ReadAllText(path));
    }

    // A hole whose text is made by code that logs itself: the inner line must not write over the outer message.
    private sealed class Chatty(EngineLog log)
    {
        public override string ToString()
        {
            int inner = 2;
            // This has a hole of its own, so it needs the formatting buffers while the outer
            // message is still half built.
            log.Warning($"inner {inner}");
            return "chatty";
        }
    }

    [Fact]
    public void A_message_whose_hole_logs_keeps_its_own_text()
    {
        int outer = 1;
        var chatty = new Chatty(log);

        // A hole follows the chatty one, to show that the outer message goes on where it stopped.
        // The inner line reaches the sink first, because the outer one is written only after its
        // last hole is formatted.
        log.Info($"outer {outer} {chatty} {outer}");

        Assert.Equal([(LogLevel.Warning, $"{Stamp} warning: inner 2"), (LogLevel.Info, $"{Stamp} info: outer 1 chatty 1")], sink.Lines);
    }

    [Fact]
    public void Lines_logged_from_several_threads_at_once_stay_whole()
    {
        const int Threads = 4;
        const int PerThread = 400;
        // The barrier holds each thread until all four are ready, so that their logging overlaps.
        using var start = new Barrier(Threads);
        var workers = new Thread[Threads];
        for (int t = 0; t < Threads; t++)
        {
            // The lambda needs its own copy: t is one variable shared by the whole loop, and a
            // thread could read it after it has moved on.
            int thread = t;
            workers[t] = new Thread(() =>
            {
                start.SignalAndWait();
                // Each thread pads with its own letter, from 0 to 49 of them, so a line mixed from
                // two threads or left with an earlier line's tail would not match.
                for (int i = 0; i < PerThread; i++) log.Info($"thread {thread} line {i} {new string((char)('a' + thread), i % 50)}");
            });
            workers[t].Start();
        }
        foreach (Thread worker in workers) worker.Join();

        var expected = new HashSet<string>();
        for (int t = 0; t < Threads; t++)
            for (int i = 0; i < PerThread; i++)
                expected.Add($"{Stamp} info: thread {t} line {i} {new string((char)('a' + t), i % 50)}");
        // The 1600 expected lines all differ, so the right count together with equal sets means
        // that each was logged exactly once. The order between threads is left open.
        Assert.Equal(Threads * PerThread, sink.Lines.Count);
        Assert.True(expected.SetEquals(sink.Lines.Select(l => l.Line)));
    }
}
