using System.Diagnostics;
using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Storage;
using Covershot.Engine.Timing;
using Covershot.Game;
using Covershot.Game.Autoplay;
using Covershot.Game.Flow;
using Covershot.Game.Levels;

namespace Covershot.Bench.Game;

/// <summary>
/// The whole game over the real content, headless, played by the automatic player as <c>--headless --autoplay</c> plays
/// it: how much faster than real time ten levels run, what a steady frame allocates, what a level's scene reload costs,
/// and how long the game's process takes to its first frame: published as a player gets it, and as built.
/// </summary>
public sealed class GameBench : IBenchmark
{
    private const int Levels = 10;
    private const int Seed = 0;
    private const int Reloads = 7;
    private const int SpeedRounds = 3;
    private const int Starts = 5;

    public string Group => "game";

    public IReadOnlyList<string> Figures { get; } =
        ["game.realtime_x", "game.cold_realtime_x", "game.steady_frame_bytes", "game.frames", "content.reload_ms", "content.reload_bytes", "startup.headless_ms", "startup.build_headless_ms"];

    public void Run(Report report, RunSize size)
    {
        string folder = ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found: run the bench from the repository");
        ContentLibrary library = ContentLibrary.Load(folder, new ContentTypes(typeof(GameManager).Assembly));
        string data = Directory.CreateTempSubdirectory("covershot-bench-").FullName;
        try
        {
            Play(library, data, size, report);
            string published = Publish(Path.GetDirectoryName(folder)!, data);
            report.Note("startup.headless_ms: the published game (dotnet publish -c Release: precompiled code)");
            report.Figure("startup.headless_ms", StartUp(Path.Combine(published, "Covershot.dll"), folder, size), "ms");
            report.Note("startup.build_headless_ms: the game as built, compiled as it runs");
            report.Figure("startup.build_headless_ms", StartUp(Path.Combine(AppContext.BaseDirectory, "Covershot.dll"), folder, size), "ms");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    // Rounds of the same run, each on a data folder of its own (a second round on the first one's would play the next
    // ten levels). The first, on code compiled as it first runs, counts every thread's bytes frame by frame; the speed is
    // the median of the rounds after it, which count nothing.
    private static void Play(ContentLibrary library, string data, RunSize size, Report report)
    {
        int speedRounds = size.Of(SpeedRounds, 1);
        var speed = new double[speedRounds];
        long frames = 0;
        int won = 0;
        Round counted = default;
        Reloaded? reloaded = null;
        for (int r = 0; r <= speedRounds; r++)
        {
            string folder = Directory.CreateDirectory(Path.Combine(data, $"round-{r + 1}")).FullName;
            Round round = PlayRound(library, folder, size, count: r == 0, reload: r == speedRounds);
            if (r > 0 && round.Frames != frames)
                throw new InvalidOperationException($"game bench: seed {Seed} played {round.Frames} frames in round {r + 1} but {frames} in round 1: the run is not the same twice");
            frames = round.Frames;
            won = round.Won;
            if (r == 0) counted = round;
            else speed[r - 1] = round.GameSeconds / round.WallSeconds;
            reloaded ??= round.Reloaded;
        }
        report.Note($"game.realtime_x: the game time of {won} levels (seed {Seed}) played headless by the automatic player, over the wall time they took (median of {speedRounds} rounds)");
        report.Figure("game.realtime_x", Stats.Median(speed), "x");
        report.Note("game.cold_realtime_x: the first round, on code the runtime compiles as it first runs, over its wall time (its frames also read every thread's count of bytes)");
        report.Figure("game.cold_realtime_x", counted.GameSeconds / counted.WallSeconds, "x");
        report.Note("game.steady_frame_bytes: the first round's bytes on every thread, frame by frame, over its frames that are not a scene's load or first");
        report.Figure("game.steady_frame_bytes", counted.SteadyBytes / (double)Math.Max(1, counted.SteadyFrames), "B");
        report.Figure("game.frames", frames, "count");
        if (reloaded is { } last)
        {
            report.Note($"content.reload_ms: scene {last.Level}");
            report.Figure("content.reload_ms", last.Ms, "ms");
            report.Figure("content.reload_bytes", last.Bytes, "B");
        }
    }

    private readonly record struct Round(long Frames, int Won, double GameSeconds, double WallSeconds, long SteadyBytes, long SteadyFrames, Reloaded? Reloaded);

    private readonly record struct Reloaded(string Level, double Ms, double Bytes);

    // The frame loop of a headless run: the player acts before each frame, the level limit looks after it. A counted
    // round reads every thread's count of bytes around each frame: a precise read stalls every core (a membarrier call),
    // a cost of a few per cent of the frame, which the speed rounds do without.
    private static Round PlayRound(ContentLibrary library, string data, RunSize size, bool count, bool reload)
    {
        using var log = new EngineLog();
        log.AddSink(new FileLogSink(Path.Combine(data, "covershot.log")));
        PreferenceStore prefs = PreferenceStore.Open(data, log);
        using var runtime = new EngineRuntime(new EngineOptions { Log = log, Prefs = prefs, Seed = Seed });
        runtime.Services.Set(library);
        runtime.Services.Set(library.Settings);
        runtime.Ui.FillsDrawList = false;   // as a headless run: no window draws the interface
        using GameServices services = GameServices.Install(runtime, data);
        var scenes = new CountingSceneSource(LevelFiles.SceneSource(runtime, library));
        runtime.Scenes.AddSource(scenes);
        int loaded = 0;
        runtime.Scenes.SceneLoaded += _ => loaded++;
        runtime.Scenes.LoadScene("Splash");
        var player = new AutoPlayer(runtime);
        var limit = new LevelLimit(runtime, size.Of(Levels, 1));
        var clock = new FixedFrameClock();

        long steadyBytes = 0, steadyFrames = 0, frames = 0;
        bool afterLoad = loaded > 0;   // the splash, loaded before the first frame: that frame is its first
        long started = Stopwatch.GetTimestamp();
        long allBefore = count ? GC.GetTotalAllocatedBytes(precise: true) : 0;
        while (!runtime.QuitRequested)
        {
            int preparedBefore = scenes.Prepared, loadedBefore = loaded;
            player.BeforeFrame();
            runtime.Frame(clock.NextFrame());
            limit.AfterFrame();
            long allAfter = count ? GC.GetTotalAllocatedBytes(precise: true) : 0;
            long bytes = allAfter - allBefore;
            allBefore = allAfter;
            frames++;
            // A frame that starts or finishes a load is the load's, not steady play, and so is the new scene's first
            // frame: its objects' Start runs there, and its bodies and colliders join the physics at the first step.
            bool loading = scenes.Prepared != preparedBefore || loaded != loadedBefore;
            bool firstOfScene = afterLoad;
            afterLoad = loading;
            if (loading || firstOfScene) continue;
            steadyBytes += bytes;
            steadyFrames++;
        }
        double wallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        if (runtime.ExitCode != 0) throw new InvalidOperationException($"game bench: the run ended with exit code {runtime.ExitCode}: {player.Ended ?? limit.Ended}");
        Reloaded? reloaded = reload ? Reload(runtime, size) : null;
        return new Round(frames, limit.Won, frames * clock.FrameSeconds, wallSeconds, steadyBytes, steadyFrames, reloaded);
    }

    // The level on screen at the end of the run, loaded again and again outside a frame: parse, unload, build, start.
    private static Reloaded Reload(EngineRuntime runtime, RunSize size)
    {
        string level = runtime.Scenes.ActiveScene.Name;
        var ms = new double[size.Of(Reloads, 1)];
        var bytes = new double[ms.Length];
        runtime.Scenes.LoadScene(level);   // warm-up
        for (int i = 0; i < ms.Length; i++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            long started = Stopwatch.GetTimestamp();
            runtime.Scenes.LoadScene(level);
            ms[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            bytes[i] = GC.GetTotalAllocatedBytes(precise: true) - before;
        }
        return new Reloaded(level, Stats.Median(ms), Stats.Median(bytes));
    }

    // The game as a player gets it, published from the repository holding the content into a folder of the bench's.
    private static string Publish(string repository, string into)
    {
        string project = Path.Combine(repository, "src", "Covershot.Desktop", "Covershot.Desktop.csproj");
        if (!File.Exists(project)) throw new InvalidOperationException($"game bench: {project} not found beside the content folder");
        string output = Path.Combine(into, "published");
        (int exitCode, string said) = Dotnet("publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "q");
        if (exitCode != 0) throw new InvalidOperationException($"game bench: publishing the game failed (exit code {exitCode}): {said}");
        return output;
    }

    // The game's own executable, from process start to the end of its first headless frame and its exit, on a data
    // folder it has started on before (as a player's is): the first start, on a fresh folder, is not counted.
    private static double StartUp(string game, string content, RunSize size)
    {
        string data = Directory.CreateTempSubdirectory("covershot-bench-").FullName;
        try
        {
            Start(game, content, data);
            var ms = new double[size.Of(Starts, 1)];
            for (int i = 0; i < ms.Length; i++) ms[i] = Start(game, content, data);
            return Stats.Median(ms);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static double Start(string game, string content, string data)
    {
        long started = Stopwatch.GetTimestamp();
        (int exitCode, string said) = Dotnet(game, "--headless", "--frames", "1", "--seed", "0", "--data-dir", data, "--content", content);
        double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (exitCode != 0) throw new InvalidOperationException($"game bench: the game ended with exit code {exitCode}: {said}");
        return ms;
    }

    // Both streams are read as the process writes them: a full pipe would stall it.
    private static (int ExitCode, string Output) Dotnet(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args) info.ArgumentList.Add(arg);
        // A traced bench's own diagnostics settings would make its children wait for a tracer that never comes.
        foreach (string name in (string[])["DOTNET_DiagnosticPorts", "DOTNET_EnableEventPipe"]) info.Environment.Remove(name);
        using Process process = Process.Start(info) ?? throw new InvalidOperationException($"game bench: dotnet {args[0]} did not start");
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output + errors.Result);
    }
}
