/*
 * Turns the process's arguments into GameSettings for the game, or hands them to the validate or
 * remind command. Invoke declares the options, with WholeNumber, Hours and NamesSomething
 * supplying their value checks, and adds rules that span several options to the root command. It
 * then parses, and stops at the first error before any action runs. Otherwise the chosen action
 * stores its result in a captured variable, from which Invoke takes the exit code. Both writers
 * are passed down, so a caller can redirect what the commands print.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Covershot.Game.Autoplay;

namespace Covershot.Desktop;

/// <summary>The game's command-line options.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    /// <summary>
    /// GameLauncher also returns this when it refuses a data folder, cannot save preferences or
    /// stops on an unexpected error.
    /// </summary>
    public const int ExitFailure = 1;
    /// <summary>
    /// Not only for arguments: GameLauncher returns it too when the content is invalid or lacks the
    /// start scene.
    /// </summary>
    public const int ExitBadArguments = 2;

    /// <summary>Parses the arguments and runs <paramref name="run"/> with them.</summary>
    /// <returns>The process's exit code: <paramref name="run"/>'s, 0 after help, 2 with one error line for bad arguments.</returns>
    public static int Invoke(string[] args, Func<GameSettings, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window, as fast as the machine allows." };
        var autoplay = new Option<bool>("--autoplay") { Description = $"Let the automatic player play, through the pointer only; a run without progress for {Watchdog.PatienceSeconds:0} s of game time ends with exit code {Watchdog.HangExitCode}." };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for preferences, logs and event logs (default: $COVERSHOT_DATA_DIR, else $XDG_DATA_HOME/covershot, else ~/.local/share/covershot).",
            HelpName = "DIR",
        };
        // The minimum is the lowest int, so negative seeds pass and only text that is no int is
        // refused.
        var seed = WholeNumber("--seed", "Seed of the game's random source; one seed reproduces a run.", int.MinValue);
        var frames = WholeNumber("--frames", "Stop after N frames with exit code 0.", 1);
        var levels = WholeNumber("--levels", "End the run after N won levels (exit code 0); a lost level ends it with exit code 1.", 1);
        var level = WholeNumber("--level", "Store N as the level index of the current environment before the game starts.", 0);
        var weapon = WholeNumber("--weapon", "Store N as the chosen weapon before the game starts.", 0);
        var browse = new Option<ArsenalBrowse>("--browse")
        {
            Description = "With --autoplay: before each level, look through the menu's weapons or bullets screen, then play.",
            HelpName = "weapons|bullets",
            CustomParser = result =>
            {
                // Anything but exactly one token becomes an empty string, which matches neither
                // name and so ends in the error below.
                string token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                if (token == "weapons") return ArsenalBrowse.Weapons;
                if (token == "bullets") return ArsenalBrowse.Bullets;
                result.AddError($"--browse takes weapons or bullets, not '{token}'.");
                // A value returned beside an error never reaches the game, because Invoke stops on
                // parse errors.
                return ArsenalBrowse.None;
            },
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Write a PNG of frame N (--frames N, else the first frame) to PATH, then exit with code 0. Needs the window.",
            HelpName = "PATH",
        };
        screenshot.Validators.Add(NamesSomething("--screenshot must name a file."));
        var screenshotEvery = WholeNumber("--screenshot-every", "With --screenshot, also write a PNG every N frames, the frame's number added to PATH (shot-120.png).", 1);
        var scene = new Option<string?>("--scene")
        {
            Description = "Open on this scene instead of the splash, for example Range (the shooting range).",
            HelpName = "NAME",
        };
        scene.Validators.Add(NamesSomething("--scene must name a scene."));
        dataDir.Validators.Add(NamesSomething("--data-dir must name a folder."));

        var content = new Option<string?>("--content") { Description = "Content folder to play (default: the repository's content/).", HelpName = "DIR" };
        content.Validators.Add(NamesSomething("--content must name a folder."));
        // ZeroOrOne lets validate run without a folder; the value is then null, which stands for
        // the default.
        var validateDir = new Argument<string?>("DIR") { Description = "Content folder (default: the repository's content/).", Arity = ArgumentArity.ZeroOrOne };
        validateDir.Validators.Add(NamesSomething("validate's DIR must name a folder (leave it out for the repository's content/)."));
        var validate = new Command("validate", "Check every file of a content folder; exit code 2 when anything is wrong.") { validateDir };
        var clockOffset = Hours("--clock-offset", "Move the game's clock (the daily timer, the missions, the calendar and the reminders) by HOURS, whole or fractional, for this run.");
        // The root's options are not recursive, so remind declares its own --data-dir and
        // --clock-offset. Its action must read these instances, not the root's options of the same
        // name.
        var remindDataDir = new Option<string?>("--data-dir") { Description = "The game's data folder (default as for the game).", HelpName = "DIR" };
        remindDataDir.Validators.Add(NamesSomething("--data-dir must name a folder."));
        var remindOffset = Hours("--clock-offset", "Read the clock moved by HOURS, as a game run with the same offset does.");
        var remind = new Command("remind", "Show the reminders that are due on the desktop and exit; for a user timer or a cron line.") { remindDataDir, remindOffset };

        var root = new RootCommand("Covershot: a first-person cover shooter.") { headless, autoplay, dataDir, seed, frames, levels, level, weapon, browse, screenshot, screenshotEvery, scene, content, clockOffset, validate, remind };
        // These rules compare options with each other, which a single option's validator is not
        // placed to do. They rely on an absent option reading as null, false or None:
        // --screenshot-every 10 alone has a value while screenshot is null, so it is refused.
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null) result.AddError("--screenshot needs the window: leave out --headless.");
            if (result.GetValue(screenshotEvery) is not null && result.GetValue(screenshot) is null) result.AddError("--screenshot-every needs --screenshot PATH.");
            if (result.GetValue(browse) != ArsenalBrowse.None && !result.GetValue(autoplay)) result.AddError("--browse tells the automatic player: add --autoplay.");
        });
        // Shared by the three actions below; it stays ExitOk when none of them runs, as after
        // help.
        int exitCode = ExitOk;
        validate.SetAction(parsed => exitCode = ValidateCommand.Run(parsed.GetValue(validateDir), output, error));
        remind.SetAction(parsed => exitCode = RemindCommand.Run(parsed.GetValue(remindDataDir), parsed.GetValue(remindOffset) ?? 0, null, output, error));
        root.SetAction(parsed =>
        {
            // Absent numbers such as Frames or Level stay null, so the launcher can tell "not
            // given" from a real 0. Seed and clock offset fall back to 0 instead, and the launcher
            // takes an offset of 0 as no offset at all.
            exitCode = run(new GameSettings
            {
                Headless = parsed.GetValue(headless),
                Autoplay = parsed.GetValue(autoplay),
                DataDir = parsed.GetValue(dataDir),
                Seed = parsed.GetValue(seed) ?? 0,
                Frames = parsed.GetValue(frames),
                Levels = parsed.GetValue(levels),
                ContentDir = parsed.GetValue(content),
                Level = parsed.GetValue(level),
                Weapon = parsed.GetValue(weapon),
                Browse = parsed.GetValue(browse),
                Screenshot = parsed.GetValue(screenshot),
                ScreenshotEvery = parsed.GetValue(screenshotEvery),
                ClockOffsetHours = parsed.GetValue(clockOffset) ?? 0,
                Scene = parsed.GetValue(scene),
            });
            return exitCode;
        });

        ParseResult parseResult = root.Parse(args);
        // Checked before invoking, so bad arguments give one line and exit code 2 instead of the
        // library's own error output. Later errors are not printed.
        if (parseResult.Errors.Count > 0)
        {
            error.WriteLine($"covershot: {parseResult.Errors[0].Message} (see --help)");
            return ExitBadArguments;
        }
        // Sends the library's own text, such as help, to the same writers as the commands.
        var configuration = new InvocationConfiguration { Output = output, Error = error };
        int code = parseResult.Invoke(configuration);
        // A nonzero code from the invocation wins, even if no action set exitCode; otherwise the
        // stored result is returned. After help both are 0.
        return code == ExitOk ? exitCode : code;
    }

    /// <summary>Refuses an empty or blank path given to an option or argument: it names nothing to open.</summary>
    private static Action<SymbolResult> NamesSomething(string error) => result =>
    {
        // An option left out has no token and passes, keeping its null default; --data-dir "" has
        // one blank token and is refused. Whether the path exists is not checked here.
        if (result.Tokens.Count == 1 && string.IsNullOrWhiteSpace(result.Tokens[0].Value)) result.AddError(error);
    };

    /// <summary>An option taking a number of hours, whole or fractional, of either sign.</summary>
    private static Option<double?> Hours(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "HOURS",
        CustomParser = result =>
        {
            // A missing value becomes an empty string, which fails to parse and gets the same
            // error as bad text.
            string token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Ten thousand years either way is still a date.
            if (!double.TryParse(token, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value)
                || !double.IsFinite(value) || Math.Abs(value) > 24 * 365.25 * 1000)
            {
                // Reached for text, NaN, infinities and anything beyond 24 * 365.25 * 1000 =
                // 8,766,000 hours either way. Parsing is invariant, so 1.5 and 1e3 pass on every
                // machine while 1,5 does not.
                result.AddError($"{name} takes a number of hours (for example 25 or -1.5), not '{token}'.");
                return null;
            }
            return value;
        },
    };

    /// <summary>An option taking one whole number of at least <paramref name="minimum"/>, with a plain error otherwise.</summary>
    private static Option<int?> WholeNumber(string name, string description, int minimum) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = result =>
        {
            string token = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Only digits with an optional leading sign parse: -5 does, but 1.5, 1,000 and a
            // number too large for an int do not.
            if (!int.TryParse(token, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int value))
            {
                result.AddError($"{name} takes a whole number, not '{token}'.");
                return null;
            }
            // A separate check, so the message can name the limit: --frames 0 parses but is below
            // 1, while --level 0 meets its minimum of 0.
            if (value < minimum)
            {
                result.AddError($"{name} must be {minimum} or more, not {value}.");
                return null;
            }
            return value;
        },
    };
}
