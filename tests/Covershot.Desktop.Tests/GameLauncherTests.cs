/*
 * Runs the launcher from start to exit on a temporary data folder and judges it by what it leaves
 * behind: exit code, error text, log, analytics events and preference store. Most tests call
 * GameLauncher.Run in the test process; the one that kills a game needs real processes. As pinned
 * here, 0 is a normal end, 1 a data folder or store that cannot be used, and 2 a scene the content
 * lacks. The store is opened again only after the run has returned.
 */
using Covershot.Engine.Storage;

namespace Covershot.Desktop.Tests;

public sealed class GameLauncherTests : IDisposable
{
    /// <summary>
    /// Each test case gets a new, empty folder, so a run without further preparation is a first
    /// launch.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-launch-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_headless_run_stops_after_its_frames_and_logs_to_the_data_folder()
    {
        var error = new StringWriter();
        // Without the automatic player, the frame count is what ends this run.
        int code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 5 }, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        string log = File.ReadAllText(Path.Combine(folder, GameLauncher.LogFileName));
        Assert.Contains("info: Covershot ending after 5 frames", log);
    }

    [Fact]
    public void The_designer_options_are_stored_for_the_scene_that_loads()
    {
        int code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 1, Level = 3, Weapon = 1 }, new StringWriter());

        Assert.Equal(0, code);
        PreferenceStore prefs = PreferenceStore.Open(folder, new Engine.Diagnostics.EngineLog());
        // The level lands under the key of environment 0, the one a fresh store starts in. One
        // frame is enough for both values to be on disk.
        Assert.Equal((3, 1), (prefs.GetInt("EnvironmentLevel0"), prefs.GetInt("CurrentWeapon")));
    }

    [Fact]
    public void The_automatic_player_ends_the_run_after_its_won_levels()
    {
        var error = new StringWriter();
        int code = GameLauncher.Run(new GameSettings { Headless = true, Autoplay = true, Levels = 1, DataDir = folder, Frames = 60 * 120 }, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        PreferenceStore prefs = PreferenceStore.Open(folder, new Engine.Diagnostics.EngineLog());
        // One win moves both counters: the overall level and the level within environment 0.
        Assert.Equal((1, 1), (prefs.GetInt("GameLevel"), prefs.GetInt("EnvironmentLevel0")));
    }

    [Fact]
    public void The_automatic_player_clears_the_shooting_range_opened_by_name_and_ends_the_run_there()
    {
        var error = new StringWriter();
        int code = GameLauncher.Run(new GameSettings { Headless = true, Autoplay = true, Scene = "Range", DataDir = folder, Frames = 60 * 120 }, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        string log = File.ReadAllText(Path.Combine(folder, GameLauncher.LogFileName));
        Assert.Contains("info: Calling reload again and again", log);
        Assert.Contains("info: Range cleared: score ", log);
        PreferenceStore prefs = PreferenceStore.Open(folder, new Engine.Diagnostics.EngineLog());
        // The folder started empty, so a best score above 0 can only come from this run.
        Assert.True(prefs.GetInt("RangeBestScore") > 0);
    }

    [Fact]
    public void A_scene_the_content_lacks_is_refused_with_one_line_and_exit_code_2()
    {
        var error = new StringWriter();
        int code = GameLauncher.Run(new GameSettings { Headless = true, Scene = "Moon", DataDir = folder, Frames = 5 }, error);

        Assert.Equal(2, code);
        // Only the start and the end are compared, because the content's path between them depends
        // on the machine.
        Assert.StartsWith("covershot: the content of ", error.ToString());
        Assert.EndsWith("has no scenes/Moon.json to start on" + Environment.NewLine, error.ToString());
    }

    [Fact]
    public void The_automatic_player_wins_the_first_environment_and_moves_on_to_the_second()
    {
        var error = new StringWriter();
        // The cap of 216000 frames leaves room for ten levels; the counters below show that the
        // levels, not the cap, were reached.
        int code = GameLauncher.Run(new GameSettings { Headless = true, Autoplay = true, Levels = 10, DataDir = folder, Frames = 60 * 60 * 60 }, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        PreferenceStore prefs = PreferenceStore.Open(folder, new Engine.Diagnostics.EngineLog());
        // The tenth win closes environment 0: the overall count stands at 10, the current
        // environment becomes 1, and its own level count is still 0.
        Assert.Equal((10, 1, 0), (prefs.GetInt("GameLevel"), prefs.GetInt("CurrentEnvironment"), prefs.GetInt("EnvironmentLevel1")));
        // 200 to start with, then the ten level rewards of the first environment (50 rising by 35, 40 more from each boss
        // level on) and the daily missions and the reward calendar's day 1 collected on the way; less the 200 of the
        // health upgrade that the third level's upgrade
        // hint has the player buy.
        string[] events = File.ReadAllLines(Path.Combine(folder, "analytics.jsonl"));
        // i counts from 0, and the integer division adds 40 from the fifth level and 80 at the
        // tenth. Level 1 gives 50, level 5 gives 50 + 140 + 40 = 230, level 10 gives 50 + 315 + 80
        // = 445; the ten together give 2355.
        int rewards = Enumerable.Range(0, 10).Sum(i => 50 + (35 * i) + (40 * ((i + 1) / 5)));
        // These amounts are read from the events rather than computed, so the balance check below
        // sets the analytics file against the store.
        int missions = events.Select(e => System.Text.RegularExpressions.Regex.Match(e, "\"name\":\"Reward:Coins:(\\d+)\""))
            .Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(missions > 0, "the automatic player collects the missions it completes");
        // The starting 200 and the upgrade's 200 cancel out, which leaves 2355 plus the collected
        // amounts.
        Assert.Equal(200 + rewards + missions - 200, prefs.GetInt("CurrentCoins"));
        Assert.Equal((1, 1), (prefs.GetInt("UpgradeTutorial"), prefs.GetInt("HealthUpgradeIndex")));
        Assert.Equal(1, prefs.GetInt("Tutorial"));

        for (int level = 1; level <= 10; level++)
        {
            // The character after the number matters: the colon here and the closing quote in the
            // next check keep Level1 from also matching Level10, which would break Assert.Single.
            Assert.Single(events, e => e.Contains($"\"name\":\"Gameplay:Level{level}:Completed\"", StringComparison.Ordinal));
            Assert.Single(events, e => e.Contains($"\"status\":\"Complete\",\"world\":\"Indoor\",\"point\":\"Episode0\",\"phase\":\"Level{level}\"", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(events, e => e.Contains(":Failed", StringComparison.Ordinal));
        // The second environment's scene has started: its first level is set up and waits for the start tap (the
        // reward calendar's evaluations aside).
        string[] flow = [.. events.Where(e => !e.Contains("\"name\":\"DailyRewards:", StringComparison.Ordinal))];
        // The last event is cut before its time field, which changes from run to run, so that the
        // name can be compared as the line's end.
        Assert.EndsWith("\"name\":\"MainMenu:Start\"", flow[^1][..flow[^1].IndexOf(",\"time\"", StringComparison.Ordinal)]);
        Assert.Contains("\"name\":\"Gameplay:Level1:PlayerInitialized\"", flow[^2], StringComparison.Ordinal);
    }

    [Fact]
    public void An_unwritable_data_folder_is_one_error_line_and_exit_code_1()
    {
        // A folder cannot be created beneath a plain file, whoever runs the test; denied
        // permissions would not stop root.
        string notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "");
        var error = new StringWriter();

        int code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = Path.Combine(notAFolder, "data"), Frames = 1 }, error);

        Assert.Equal(1, code);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written", line);
    }

    /// <summary>
    /// Keeps the log lines of one level, such as "error" or "info", from the run in this test's
    /// folder.
    /// </summary>
    private string[] LogLines(string level) =>
        [.. File.ReadAllLines(Path.Combine(folder, GameLauncher.LogFileName)).Where(l => l.Contains($" {level}: ", StringComparison.Ordinal))];

    // What takes the place the store writes to: the file's (seen when the store opens) or the temporary file's (seen at the first save).
    [Theory]
    [InlineData(PreferenceStore.FileName, "it is a folder, not a file", false)]
    [InlineData(PreferenceStore.FileName + ".tmp", "could not be saved", true)]
    public void A_store_that_cannot_be_written_ends_the_run_with_one_line_and_exit_code_1(string blocked, string why, bool endsAfterTheFirstFrame)
    {
        // A folder under the blocked name keeps a file from being written there. On the store's
        // own name it is noticed at opening, before any frame; on the temporary name only when the
        // first save fails, after one frame.
        Directory.CreateDirectory(Path.Combine(folder, blocked));
        var error = new StringWriter();

        int code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 50 }, error);

        Assert.Equal(1, code);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The prefix stops at "c" because the messages of both cases share no more than that; the
        // reason is checked separately below.
        Assert.StartsWith("covershot: Preferences c", line);
        Assert.Contains(Path.Combine(folder, PreferenceStore.FileName), line);
        Assert.Contains(why, line);
        // The log line has a lead of its own, so the console line is stripped of its prefix and
        // matched against the log line's end.
        Assert.EndsWith(line["covershot: ".Length..], Assert.Single(LogLines("error")));   // said once, not once a frame
        // File.Exists is false for a folder, so the blocking folder of the second case passes;
        // what must not remain is a temporary file.
        Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName + ".tmp")));
        Assert.Equal(endsAfterTheFirstFrame, LogLines("info").Any(l => l.Contains("Covershot ending after 1 frames with exit code 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_store_that_cannot_be_read_is_set_aside_and_the_game_starts_afresh()
    {
        string store = Path.Combine(folder, PreferenceStore.FileName);
        File.CreateSymbolicLink(store, store);   // refused to anyone, root included: a link that leads to itself

        var error = new StringWriter();
        int code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 5 }, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        string aside = Assert.Single(Directory.GetFileSystemEntries(folder, PreferenceStore.FileName + ".corrupt-*"));
        Assert.Contains($"Preference file {store} could not be read", Assert.Single(LogLines("error")));
        // LinkTarget reads the link itself without following it, which shows that the unreadable
        // entry was moved aside as it was.
        Assert.Equal(store, new FileInfo(aside).LinkTarget);
        Assert.NotEmpty(PreferenceStore.Open(folder).Keys);   // a fresh store, saved by the new game
    }

    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_with_one_line_and_writes_nothing()
    {
        // The test holds the lock itself in place of a first game. It is released when the using
        // statement ends, which lets the last run below succeed.
        Assert.True(DataFolderLock.TryAcquire(folder, out DataFolderLock? first, out _));
        var error = new StringWriter();
        int code;
        using (first) code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 5 }, error);

        Assert.Equal(1, code);
        string line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal($"covershot: The data folder {folder} is in use by another game", line[..line.IndexOf(" (", StringComparison.Ordinal)]);
        // The lock file is the only entry, so the refused game created neither a log nor a store.
        Assert.Equal([Path.Combine(folder, DataFolderLock.FileName)], Directory.GetFileSystemEntries(folder));

        Assert.Equal(0, GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 5 }, new StringWriter()));
    }

    [Fact]
    public void A_killed_game_leaves_its_data_folder_free_for_the_next()
    {
        // No frame count is given, so this game keeps running, and keeps the folder locked, until
        // it is killed.
        using var first = CovershotProcess.Start("--headless", "--data-dir", folder);
        try
        {
            // The log's first line is written once the folder is locked.
            Assert.Contains("Covershot starting", first.StandardError.ReadLine());
            var second = CovershotProcess.Run("--headless", "--frames", "1", "--data-dir", folder);
            Assert.Equal(1, second.Code);
            Assert.StartsWith($"covershot: The data folder {folder} is in use by another game", Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            first.Kill();   // SIGKILL: the game gets no chance to clean up
            // The folder is free only once the process is gone, so the wait must come before the
            // next launch. Being in the finally block, it also ends the game when an assertion
            // fails, before Dispose deletes the folder.
            first.WaitForExit();
        }

        Assert.Equal(0, CovershotProcess.Run("--headless", "--frames", "1", "--data-dir", folder).Code);
    }

    /// <summary>
    /// The rows follow the order of precedence: the option, the game's own variable, XDG_DATA_HOME
    /// with "covershot" added, then the default below HOME. A relative XDG_DATA_HOME counts as
    /// unset.
    /// </summary>
    [Theory]
    [InlineData("/opt/d", null, null, "/opt/d")]
    [InlineData(null, "/env/d", "/xdg", "/env/d")]
    [InlineData(null, null, "/xdg", "/xdg/covershot")]
    [InlineData(null, null, "relative", "/home/u/.local/share/covershot")]
    [InlineData(null, null, null, "/home/u/.local/share/covershot")]
    public void The_data_folder_comes_from_the_option_then_the_environment(string? option, string? env, string? xdg, string expected)
    {
        var vars = new Dictionary<string, string?> { [DataFolder.EnvironmentVariable] = env, ["XDG_DATA_HOME"] = xdg, ["HOME"] = "/home/u" };
        // The variables are looked up through a function, so the test never changes the
        // environment of its own process; a name not in the dictionary gives null.
        Assert.Equal(expected, DataFolder.Resolve(option, name => vars.GetValueOrDefault(name)));
    }
}
