using Covershot.Engine.Content;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Raylib;
using Covershot.Engine.Storage;
using Covershot.Engine.Timing;
using Covershot.Game;
using Covershot.Game.Autoplay;
using Covershot.Game.Levels;
using Covershot.Platform.Ads;

namespace Covershot.Desktop;

/// <summary>Sets up the data folder, log and preferences, then runs the frame loop.</summary>
/// <remarks>
/// One game at a time owns a data folder (<see cref="DataFolderLock"/>). Preferences that cannot be saved end the run
/// with exit code 1: at the start, when the store cannot be used, or after the frame whose save failed.
/// </remarks>
public static class GameLauncher
{
    public const string LogFileName = "covershot.log";

    /// <summary>The scene the game opens on.</summary>
    public const string StartScene = "Splash";

    public static int Run(GameSettings settings) => Run(settings, Console.Error);

    public static int Run(GameSettings settings, TextWriter error)
    {
        string dataFolder = DataFolder.Resolve(settings.DataDir);
        string? problem = DataFolder.CheckWritable(dataFolder);
        if (problem is not null) return Refuse(problem, error);
        // Taken before anything writes to the folder: a second game must not even rotate the first one's log.
        if (!DataFolderLock.TryAcquire(dataFolder, out DataFolderLock? folderLock, out string? inUse)) return Refuse(inUse, error);
        using (folderLock) return RunInFolder(settings, dataFolder, error);
    }

    private static int Refuse(string problem, TextWriter error)
    {
        error.WriteLine($"covershot: {problem}");
        return CommandLine.ExitFailure;
    }

    private static int RunInFolder(GameSettings settings, string dataFolder, TextWriter error)
    {
        // Checked before anything logs: without a display the answer is this one line.
        string? noDisplay = settings.Headless ? null : X11Display.Problem();
        if (noDisplay is not null) return Refuse($"cannot open the window: {noDisplay}", error);

        // Invalid content stops the game before anything runs: the report, then exit code 2.
        ContentLibrary? content = ValidateCommand.LoadValid(settings.ContentDir, error, Path.Combine(dataFolder, ValidateCommand.CheckedFileName));
        if (content is null) return CommandLine.ExitBadArguments;
        string startScene = settings.Scene ?? StartScene;
        if (!content.HasScene(startScene))
        {
            error.WriteLine($"covershot: the content of {content.Folder} has no scenes/{startScene}.json to start on");
            return CommandLine.ExitBadArguments;
        }

        using var log = new EngineLog();
        log.AddSink(new StandardErrorSink()).AddSink(new FileLogSink(Path.Combine(dataFolder, LogFileName)));
        log.Info($"Covershot starting; data folder {dataFolder}, seed {settings.Seed}");
        log.Info($"Content folder {content.Folder}");
        ClockOffset? offset = settings.ClockOffsetHours == 0 ? null : new ClockOffset(TimeProvider.System, settings.ClockOffsetHours);
        if (offset is not null) log.Info(offset.Describe());
        try
        {
            PreferenceStore prefs = PreferenceStore.Open(dataFolder, log);
            if (prefs.SaveProblem is { } unusable) return Refuse(unusable, error);
            int exitCode = Play(settings, content, prefs, log, dataFolder, offset, error);
            // The engine's end writes the preferences a last time: only now is it known whether everything was saved.
            return prefs.SaveProblem is { } unsaved ? Refuse(unsaved, error) : exitCode;
        }
        catch (Exception e)
        {
            log.Error($"Covershot stopped on an unexpected error: {e}");
            error.WriteLine($"covershot: stopped on an unexpected error: {e.Message} (details in {Path.Combine(dataFolder, LogFileName)})");
            return CommandLine.ExitFailure;
        }
    }

    private static int Play(GameSettings settings, ContentLibrary content, PreferenceStore prefs, EngineLog log, string dataFolder, ClockOffset? offset, TextWriter error)
    {
        using var runtime = new EngineRuntime(new EngineOptions
        {
            Log = log,
            Prefs = prefs,
            Seed = settings.Seed,
            LoadScenesInBackground = !settings.Headless,
        });
        runtime.Services.Set(content);
        runtime.Services.Set(content.Settings);
        if (offset is not null) runtime.Services.Set<TimeProvider>(offset);
        // Headless runs and screenshots keep ads on the engine's clock, so one seed replays a run; the window plays them in real time.
        using var services = GameServices.Install(runtime, dataFolder,
            settings.Headless || settings.Screenshot is not null ? AdsTiming.EngineClock : AdsTiming.OwnThread);
        GameServices.ApplyDesignerChoices(runtime, settings.Level, settings.Weapon);
        runtime.Scenes.AddSource(LevelFiles.SceneSource(runtime, content));
        runtime.Scenes.LoadScene(settings.Scene ?? StartScene);
        AutoPlayer? player = settings.Autoplay ? new AutoPlayer(runtime, settings.Browse) : null;
        LevelLimit? limit = settings.Levels is { } levels ? new LevelLimit(runtime, levels) : null;
        if (settings.Headless)
        {
            runtime.Ui.FillsDrawList = false;   // no window draws it
            return Finish(RunLoop(runtime, new FixedFrameClock(), settings.Frames, player: player, limit: limit), player, limit, error);
        }
        // The interface toolkit hands its draw list to the window through the engine's services.
        using var window = new RaylibWindow(runtime, new RaylibWindowOptions { Interface = () => runtime.Ui.DrawList });
        using var audio = new RaylibAudio(runtime.Audio, log);
        // A screenshot is of a known frame: fixed frame times make it the same picture on every run.
        IFrameClock clock = settings.Screenshot is null ? new StopwatchFrameClock() : new FixedFrameClock();
        var shots = new Screenshots(settings.Screenshot, settings.ScreenshotEvery);
        return Finish(RunLoop(runtime, clock, settings.Frames ?? (settings.Screenshot is null ? null : 1), window, shots, audio, player, limit), player, limit, error);
    }

    /// <summary>A lost level or a run without progress ends with its line on standard error as well as in the log.</summary>
    private static int Finish(int exitCode, AutoPlayer? player, LevelLimit? limit, TextWriter error)
    {
        if (exitCode != CommandLine.ExitOk && (player?.Ended ?? limit?.Ended) is { } line) error.WriteLine($"covershot: {line}");
        return exitCode;
    }

    private static int RunLoop(EngineRuntime runtime, IFrameClock clock, int? frames, RaylibWindow? window = null, Screenshots? shots = null, RaylibAudio? audio = null, AutoPlayer? player = null, LevelLimit? limit = null)
    {
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;   // finish the frame and save, instead of dying mid-write
            runtime.Quit();
        }

        Console.CancelKeyPress += OnCancel;
        try
        {
            for (int frame = 0; !runtime.QuitRequested && (frames is null || frame < frames); frame++)
            {
                player?.BeforeFrame();
                if (window is null) runtime.Frame(clock.NextFrame());
                else
                {
                    string? shot = shots?.Of(frame, frame == frames - 1);
                    if (!window.Frame(clock.NextFrame(), shot)) runtime.Quit(CommandLine.ExitFailure);
                    audio?.Update();
                }
                limit?.AfterFrame();
                // Playing on would lose every further change; the line is written once the engine has ended.
                if (runtime.Prefs.SaveProblem is not null) runtime.Quit(CommandLine.ExitFailure);
            }
            runtime.Log.Info($"Covershot ending after {runtime.Time.FrameCount} frames with exit code {runtime.ExitCode}");
            return runtime.ExitCode;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }
}
