/*
 * Checks that validate reports undecodable bytes and overflowing numbers as ordinary problem lines
 * and carries on to later checks. One run over a content copy with both faults must list them in a
 * fixed order, with a summary at the end.
 */
using System.Text;

namespace Covershot.Desktop.Tests;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-validate-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Text_that_is_not_UTF8_and_numbers_out_of_range_are_lines_naming_the_file_and_exit_code_2()
    {
        string content = ContentCopy.Into(folder);
        string crate = Path.Combine(content, "prefabs", "Crate.json");
        // 1e400 is well-formed JSON but exceeds the largest double, about 1.8e308.
        File.WriteAllText(crate, File.ReadAllText(crate).Replace("\"position\": [0, 0.6, 0]", "\"position\": [0, 1e400, 0]", StringComparison.Ordinal));
        string game = Path.Combine(content, "game.json");
        byte[] text = File.ReadAllBytes(game);
        int name = text.AsSpan().IndexOf("Environment1"u8);
        // Offset 3 is the "i" of "Environment1". The byte 0xFF cannot occur in UTF-8, so decoding
        // puts U+FFFD there and the scene name no longer matches a file.
        text[name + 3] = 0xFF;
        File.WriteAllBytes(game, text);
        var output = new StringWriter();
        var error = new StringWriter();

        int code = ValidateCommand.Run(content, output, error);

        Assert.Equal((2, ""), (code, error.ToString()));
        int line = Encoding.UTF8.GetString(text, 0, name).Count(c => c == '\n') + 1;
        // Columns count from 1: with the newline at index 10 and the name at 15, the column is 5.
        // On the first line LastIndexOf gives -1, which still works.
        int column = name - Array.LastIndexOf(text, (byte)'\n', name);
        Assert.Equal(
            [
                $"game.json: line {line}, column {column + 3}: not UTF-8 text: the byte 0xFF",
                "prefabs/Crate.json: position[1]: the number 1e400 is out of range",
                "game.json: GameData.EnvironmentSceneNames[0]: no scene 'Env\uFFFDronment1' (scenes/Env\uFFFDronment1.json): environment 0 cannot be loaded",
                $"{content}: 3 problems",
            ],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
