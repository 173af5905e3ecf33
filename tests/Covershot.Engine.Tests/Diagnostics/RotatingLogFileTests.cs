using Covershot.Engine.Diagnostics;

namespace Covershot.Engine.Tests.Diagnostics;

public sealed class RotatingLogFileTests : IDisposable
{
    private const long Cap = 10;

    private readonly string folder = Directory.CreateTempSubdirectory("covershot-rotating-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "events.jsonl");

    private string OlderPath => FilePath + RotatingLogFile.OlderSuffix;

    private string? Older => File.Exists(OlderPath) ? File.ReadAllText(OlderPath) : null;

    // lines written to a file capped at 10 bytes (a line's size counts its line end, in UTF-8 bytes), then the file and its older generation
    public static TheoryData<string[], string, string?> Writes => new()
    {
        { ["aaaa", "bbbb"], "aaaa\nbbbb\n", null },                                     // exactly at the cap: still one file
        { ["aaaa", "bbbb", "cc"], "cc\n", "aaaa\nbbbb\n" },
        { ["aaaa", "bbbb", "cc", "dddddddddddd", "e"], "e\n", "dddddddddddd\n" },     // one older generation only; a long line is kept whole
        { ["éééé", "x"], "x\n", "éééé\n" },                                           // 9 bytes, though 5 characters
    };

    [Theory, MemberData(nameof(Writes))]
    public void A_line_that_would_pass_the_cap_moves_the_file_to_its_older_generation_first(string[] lines, string current, string? older)
    {
        using (var file = new RotatingLogFile(FilePath, Cap))
            foreach (string line in lines) file.WriteLine(line);

        Assert.Equal((current, older), (File.ReadAllText(FilePath), Older));
    }

    [Fact]
    public void A_reopened_file_is_appended_to_and_rotates_by_its_size_on_disk()
    {
        File.WriteAllText(FilePath, "old\n");
        using (var file = new RotatingLogFile(FilePath, Cap)) file.WriteLine("new"u8);
        Assert.Equal(("old\nnew\n", null), (File.ReadAllText(FilePath), Older));

        using (var file = new RotatingLogFile(FilePath, Cap))
        {
            file.WriteLine("more");
            Assert.Equal("more\n", File.ReadAllText(FilePath));   // each line reaches the file as it is written
        }
        Assert.Equal("old\nnew\n", Older);
    }

    // Lines longer than the buffer a line is built in, as bytes and as text, each followed by a short one.
    [Fact]
    public void Long_lines_are_written_whole_in_either_form()
    {
        string text = new('t', 700), bytes = new('b', 1500);
        using (var file = new RotatingLogFile(FilePath))
        {
            file.WriteLine(text);
            file.WriteLine("x");
            file.WriteLine(System.Text.Encoding.UTF8.GetBytes(bytes));
            file.WriteLine("y"u8);
        }

        Assert.Equal($"{text}\nx\n{bytes}\ny\n", File.ReadAllText(FilePath));
    }

    [Fact]
    public void Where_the_older_generation_cannot_be_kept_the_cap_still_holds()
    {
        Directory.CreateDirectory(OlderPath);
        using (var file = new RotatingLogFile(FilePath, Cap))
            foreach (string line in new[] { "aaaa", "bbbb", "cc" }) file.WriteLine(line);

        Assert.Equal("cc\n", File.ReadAllText(FilePath));
        Assert.True(Directory.Exists(OlderPath));
    }
}
