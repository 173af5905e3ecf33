/*
 * Tests how a clock offset in hours shifts the time by which reminders are scheduled and shown.
 * Parsing tests check the option itself, and the later ones go through a real launch or the remind
 * command. Those two meet in the notifications file in the test's temporary folder, which Titles
 * reads back to see which reminders are still pending.
 */
using System.Globalization;
using System.Text.Json;
using Covershot.Engine.Storage;
using Covershot.Platform.Notifications;

namespace Covershot.Desktop.Tests;

/// <summary>The clock offset for testers and the remind command that shows reminders while the game is closed.</summary>
[Collection(InProcessGames.Name)]
public sealed class ReturnLoopTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-return-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (int Code, string Out, string Error, GameSettings? Settings) Parse(params string[] args) => CommandLineTests.Parse(args);

    /// <summary>
    /// Reads titles in file order, so comparisons check order too. A missing file throws, which
    /// means an empty result proves that the file still exists and holds an empty array.
    /// </summary>
    private string[] Titles() =>
        [.. JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, NotificationsFile.FileName))).RootElement.EnumerateArray().Select(e => e.GetProperty("title").GetString()!)];

    [Theory]
    [InlineData("25", 25.0)]
    [InlineData("1.5", 1.5)]
    [InlineData("-48", -48.0)]
    public void The_clock_offset_takes_whole_or_fractional_hours(string given, double hours)
    {
        var (code, _, error, settings) = Parse("--clock-offset", given);

        Assert.Equal((0, ""), (code, error));
        Assert.Equal(hours, settings!.ClockOffsetHours);
    }

    /// <summary>
    /// NaN and 1e12 are both readable as doubles, so parsing alone cannot reject them. 1e12 hours
    /// is also far more than a DateTimeOffset can span, roughly 8.8e7 hours.
    /// </summary>
    [Theory]
    [InlineData("--clock-offset", "tomorrow")]
    [InlineData("--clock-offset", "NaN")]
    [InlineData("--clock-offset", "1e12")]
    [InlineData("remind", "--clock-offset", "x")]
    [InlineData("remind", "--data-dir", "")]
    public void A_bad_offset_or_remind_argument_is_one_error_line_and_exit_code_2(params string[] args)
    {
        var (code, _, error, settings) = Parse(args);

        Assert.Equal(2, code);
        Assert.Null(settings);
        // Assert.Single fails on no lines as well as on two, so the message must be exactly one
        // non-empty line.
        Assert.StartsWith("covershot: ", Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void Help_lists_the_clock_offset_and_the_remind_command()
    {
        var (_, output, _, _) = Parse("--help");

        Assert.Contains("--clock-offset <HOURS>", output);
        Assert.Contains("remind", output);
    }

    [Fact]
    public void A_launch_with_a_clock_offset_says_so_in_the_logs_first_lines_and_schedules_the_four_reminders_on_that_clock()
    {
        // Taken before the launch, so the time the run needs can only raise the difference
        // measured below.
        DateTimeOffset before = DateTimeOffset.Now.AddHours(25);
        int code = GameLauncher.Run(new GameSettings { Headless = true, DataDir = folder, Frames = 200, ClockOffsetHours = 25 }, new StringWriter());

        Assert.Equal(0, code);
        string[] log = File.ReadAllLines(Path.Combine(folder, GameLauncher.LogFileName));
        Assert.Contains(log.Take(4), l => l.Contains("info: Clock offset +25 h: the game's clock reads ", StringComparison.Ordinal));
        Assert.Equal(["Call for help!", "Destiny Beckons", "Adventure Seeker", "Wakeup Samurai!"], Titles());
        string firstFire = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, NotificationsFile.FileName))).RootElement[0].GetProperty("fireTime").GetString()!;
        double hoursAhead = (DateTimeOffset.Parse(firstFire, CultureInfo.InvariantCulture) - before).TotalHours;
        // Both times are on the shifted clock, so the 25 hours cancel out. Had the schedule used
        // the real clock, the result would be near -1.8 instead of 23.2. The window of 0.1 h
        // leaves a few minutes for a slow run.
        Assert.InRange(hoursAhead, 23.2, 23.3);
    }

    [Fact]
    public void Remind_shows_what_is_due_keeps_the_rest_and_a_running_game_keeps_its_folder()
    {
        // One reminder is an hour overdue and the other is 20 hours away, so a single call must
        // show the first and keep the second.
        DateTimeOffset now = DateTimeOffset.Now;
        NotificationsFile.Write(Path.Combine(folder, NotificationsFile.FileName),
        [
            new Notification("3", "No way!", "You have a new daily reward!! ", now.AddHours(-1), null, "icon_notify_large"),
            new Notification("1", "Destiny Beckons", "Later", now.AddHours(20), null, "icon_notify_large"),
        ]);
        var output = new StringWriter();
        var error = new StringWriter();

        // The callback returns 1, so an exit code of 0 cannot have come from it.
        Assert.Equal(0, CommandLine.Invoke(["remind", "--data-dir", folder], _ => 1, output, error));
        Assert.Contains("No way!: You have a new daily reward!! ", output.ToString());
        Assert.Equal(["Destiny Beckons"], Titles());

        // Moved a day on, the later one is due too; while a game holds the folder nothing is touched.
        Assert.True(DataFolderLock.TryAcquire(folder, out DataFolderLock? game, out _));
        var busy = new StringWriter();
        // With 24 hours added, the reminder at 20 hours is due, so the held lock is what keeps it
        // in the file. The using statement releases the lock before the next call.
        using (game) Assert.Equal(0, CommandLine.Invoke(["remind", "--data-dir", folder, "--clock-offset", "24"], _ => 1, busy, error));
        Assert.Contains("the running game shows its own reminders", busy.ToString());
        Assert.Equal(["Destiny Beckons"], Titles());
        var later = new StringWriter();
        // The same arguments as in the busy call, now with the folder free: the reminder is shown
        // and leaves the file.
        Assert.Equal(0, CommandLine.Invoke(["remind", "--data-dir", folder, "--clock-offset", "24"], _ => 1, later, error));
        Assert.Contains("Destiny Beckons: Later", later.ToString());
        Assert.Empty(Titles());
    }
}
