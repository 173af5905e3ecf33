/*
 * Checks how CommandLine.Invoke turns arguments into GameSettings, without starting a game. Parse
 * hands it a callback that only records the settings and returns 0, so null settings show that the
 * arguments were turned down or answered before any game would have run.
 */
namespace Covershot.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Code is the callback's 0 when the arguments are accepted, otherwise whatever Invoke decides
    /// by itself.
    /// </summary>
    internal static (int Code, string Out, string Error, GameSettings? Settings) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        GameSettings? seen = null;
        int code = CommandLine.Invoke(args, s => { seen = s; return 0; }, output, error);
        return (code, output.ToString(), error.ToString(), seen);
    }

    [Fact]
    public void Options_reach_the_game()
    {
        var (code, _, error, settings) = Parse("--headless", "--autoplay", "--data-dir", "/tmp/x", "--seed", "-7", "--frames", "30", "--levels", "3", "--level", "4", "--weapon", "2", "--scene", "Range");
        Assert.Equal((0, ""), (code, error));
        // The settings are compared as a whole and the numbers all differ, so two options swapped
        // by mistake, such as --level and --levels, would show.
        Assert.Equal(new GameSettings { Headless = true, Autoplay = true, DataDir = "/tmp/x", Seed = -7, Frames = 30, Levels = 3, Level = 4, Weapon = 2, Scene = "Range" }, settings);
    }

    /// <summary>
    /// The rows cover unknown options, text that is no whole number, values out of range
    /// (99999999999 exceeds the int limit of 2147483647), missing, empty and blank values, and a
    /// stray argument.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--content", "")]
    [InlineData("--content", " ")]
    [InlineData("--screenshot", "")]
    [InlineData("--scene", "")]
    [InlineData("validate", "")]
    [InlineData("validate", "  ")]
    [InlineData("--level", "-1")]
    [InlineData("--levels", "0")]
    [InlineData("--weapon", "two")]
    [InlineData("extra")]
    public void Bad_arguments_get_one_error_line_and_exit_code_2(params string[] args)
    {
        var (code, output, error, settings) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(settings);
        Assert.Empty(output);
        string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("covershot: ", line);
    }

    [Fact]
    public void Help_lists_the_options_and_runs_nothing()
    {
        var (code, output, _, settings) = Parse("--help");
        Assert.Equal(0, code);
        Assert.Null(settings);
        Assert.All(new[] { "--headless", "--data-dir", "--seed", "--frames" }, o => Assert.Contains(o, output));
    }
}
