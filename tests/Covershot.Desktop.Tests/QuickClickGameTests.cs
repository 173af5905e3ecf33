using System.Diagnostics;
using System.Text.RegularExpressions;
using Covershot.Engine.Raylib;
using Covershot.Engine.Raylib.Tests;

namespace Covershot.Desktop.Tests;

/// <summary>The game in its window on a private virtual screen, played with real clicks whose press and release arrive within one frame.</summary>
public sealed partial class QuickClickGameTests : IDisposable
{
    // Picture pixels of the first start's buttons (540 x 960, from the top left).
    private const int GotItX = 270, GotItY = 440;
    private const int StartX = 270, StartY = 790;
    private const int CardX = 100, CardY = 450;   // the how-to-play card's corner beside GOT IT

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-click-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void One_quick_click_on_GOT_IT_then_one_on_TAP_TO_START_start_level_1()
    {
        using XvfbDisplay screen = XvfbDisplay.Start(TimeSpan.FromSeconds(20));
        using var fake = new FakeX11Input();
        using Process game = CovershotProcess.Start("--data-dir", folder, "--frames", "3600");
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> error = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            Match opened = Match.Empty;
            WaitUntil(() => (opened = WindowOpen().Match(Read(GameLauncher.LogFileName))).Success, "the window's position in the log");
            int x = int.Parse(opened.Groups[1].Value), y = int.Parse(opened.Groups[2].Value);
            (int X, int Y) gotIt = (x + GotItX, y + GotItY), start = (x + StartX, y + StartY), card = (x + CardX, y + CardY);
            WaitUntil(() => IsButtonYellow(fake.Pixel(gotIt.X, gotIt.Y)), "GOT IT on the screen");

            QuickClick(fake, gotIt);
            WaitUntil(() => !IsCardDark(fake.Pixel(card.X, card.Y)), "the how-to-play card to close after one quick click on GOT IT");
            // TAP TO START shows once the player stands ready, which may be after the card.
            WaitUntil(() => IsButtonYellow(fake.Pixel(start.X, start.Y)), "TAP TO START on the screen");
            QuickClick(fake, start);
            WaitUntil(() => Read("analytics.jsonl") is string events
                && events.Contains("\"MainMenu:TapToStart:Level1\"", StringComparison.Ordinal)
                && events.Contains("\"Gameplay:Level1:Start\"", StringComparison.Ordinal), "level 1 to start after one quick click on TAP TO START");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        void WaitUntil(Func<bool> done, string what)
        {
            while (!done())
            {
                if (game.HasExited) Assert.Fail($"The game ended (exit code {game.ExitCode}) while waiting for {what}: {error.Result}{output.Result}");
                if (clock.Elapsed > Patience) Assert.Fail($"Waited {Patience.TotalSeconds:0} s for {what}; the game's events:\n{Read("analytics.jsonl")}");
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>Press and release sent together: both reach the game between two of its frames.</summary>
    private static void QuickClick(FakeX11Input fake, (int X, int Y) at)
    {
        fake.MoveTo(at.X, at.Y);
        fake.Button(1, down: true);
        fake.Button(1, down: false);
    }

    // The buttons' yellow, #F2C230.
    private static bool IsButtonYellow((int R, int G, int B) c) => c.R > 200 && c.G is > 160 and < 220 && c.B < 90;

    // The card's near-black, #1B1F24.
    private static bool IsCardDark((int R, int G, int B) c) => c.R < 50 && c.G < 50 && c.B < 50;

    private string Read(string name)
    {
        string path = Path.Combine(folder, name);
        if (!File.Exists(path)) return "";
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [GeneratedRegex(@"Window open: \d+x\d+ at (-?\d+),(-?\d+)")]
    private static partial Regex WindowOpen();
}
