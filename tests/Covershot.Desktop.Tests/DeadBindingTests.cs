/*
 * Breaks one button binding in a copy of the content and runs the built executable on it twice,
 * once to validate and once to play. ContentWithMisspeltPlayButton makes the copy in the temporary
 * folder, and both runs must name the same fault and exit with code 2.
 */
namespace Covershot.Desktop.Tests;

/// <summary>A button bound to an operation that does not exist stops validation and the game, not a press in play.</summary>
public sealed class DeadBindingTests : IDisposable
{
    /// <summary>
    /// The expected line runs from the content file through the object path and the call's index to
    /// the reason.
    /// </summary>
    private const string Fault = "parts/ui/MainMenu.json: Canvas/MainMenu/Play.Button.onClick.calls[0]: GameManager has no public method 'StartGaem'";

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-bindings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A copy of the repository's content whose play button calls a misspelt operation.</summary>
    private string ContentWithMisspeltPlayButton()
    {
        string copy = ContentCopy.Into(folder);
        string scene = Path.Combine(copy, "parts", "ui", "MainMenu.json");
        string text = File.ReadAllText(scene);
        const string Bound = "\"method\": \"StartGame\"";
        // Splitting on a text that occurs n times gives n + 1 pieces, so this demands exactly one
        // StartGame binding. With two, the replacement would break both and the "1 problem" lines
        // below would no longer fit.
        Assert.Equal(1, text.Split(Bound).Length - 1);
        File.WriteAllText(scene, text.Replace(Bound, "\"method\": \"StartGaem\"", StringComparison.Ordinal));
        return copy;
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Validate_and_the_game_report_the_misspelt_method_in_one_line_and_exit_with_code_2()
    {
        string content = ContentWithMisspeltPlayButton();

        var validate = CovershotProcess.Run("validate", content);
        var game = CovershotProcess.Run("--headless", "--frames", "1", "--content", content, "--data-dir", Path.Combine(folder, "data"));

        // The streams differ: validate reports on standard output, the refused game on standard
        // error, and the other stream stays empty.
        Assert.Equal((2, ""), (validate.Code, validate.Error));
        Assert.Equal([Fault, $"{content}: 1 problem"], Lines(validate.Output));
        Assert.Equal((2, ""), (game.Code, game.Output));
        Assert.Equal([Fault, $"covershot: not starting: 1 problem in the content of {content} (check with: covershot validate {content})"], Lines(game.Error));
    }
}
