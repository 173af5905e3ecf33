/*
 * Checks that replacing a file through AtomicFileWriter or the static AtomicFile leaves just the
 * new bytes and no temporary file beside them. Each test works in a temporary folder of its own,
 * which Dispose deletes with its contents. Most tests write through one of the two forms and then
 * list the folder, so a stray file fails them as surely as wrong content does.
 */
using System.Runtime.Versioning;
using System.Text;
using Covershot.Engine.Storage;

namespace Covershot.Engine.Tests.Storage;

public sealed class AtomicFileWriterTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-atomic-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, "state.json");

    // contents written one after another by one writer: the file holds the last one alone, whatever came before it
    public static TheoryData<string[]> Sequences => new()
    {
        { ["{}\n"] },
        { ["a much longer first content\n", "short\n"] },
        { ["short\n", "a much longer second content\n", "é\n"] },
    };

    [Theory, MemberData(nameof(Sequences))]
    public void Each_write_replaces_the_whole_file_and_leaves_no_temporary_file(string[] contents)
    {
        var writer = new AtomicFileWriter(FilePath);
        // The old text is longer than what follows, so a write that failed to cut the file to its
        // new length would leave a tail.
        File.WriteAllText(FilePath, "what was there before, longer than any content written here\n");

        foreach (string content in contents) writer.Replace(Encoding.UTF8.GetBytes(content));

        Assert.Equal(Encoding.UTF8.GetBytes(contents[^1]), File.ReadAllBytes(FilePath));
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(folder));
        Assert.Equal(FilePath + ".tmp", writer.TemporaryPath);
    }

    // The static form keeps the writer of the file it replaced last: another file must get a writer of its own.
    [Fact]
    public void Replacing_two_files_in_turn_writes_each_to_its_own_path()
    {
        string other = Path.Combine(folder, "other.json");

        // The order matters: the third call returns to the first path after the second has moved
        // on to another.
        AtomicFile.Replace(FilePath, new MemoryStream("one\n"u8.ToArray()));
        AtomicFile.Replace(other, new MemoryStream("two\n"u8.ToArray()));
        AtomicFile.Replace(FilePath, new MemoryStream("three\n"u8.ToArray()));

        Assert.Equal(("three\n", "two\n"), (File.ReadAllText(FilePath), File.ReadAllText(other)));
        Assert.Equal(2, Directory.GetFileSystemEntries(folder).Length);
    }

    [Fact, UnsupportedOSPlatform("windows")]
    public void A_new_file_gets_the_mode_the_managed_classes_give_one()
    {
        string managed = Path.Combine(folder, "managed.json");
        // The expected mode comes from a file made in the same process and folder, so the test
        // holds under whatever umask is in force.
        File.WriteAllBytes(managed, [1]);

        new AtomicFileWriter(FilePath).Replace([1]);

        Assert.Equal(File.GetUnixFileMode(managed), File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void A_failed_write_throws_as_the_managed_classes_do_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(folder, "missing", "state.json");   // its folder does not exist

        var thrown = Assert.ThrowsAny<IOException>(() => new AtomicFileWriter(path).Replace([1]));

        var managed = Assert.ThrowsAny<IOException>(() => AtomicFile.Replace(path, new MemoryStream([1])));
        Assert.Equal((managed.GetType(), managed.Message), (thrown.GetType(), thrown.Message));
        // An empty listing also shows that the missing folder was not created on the way.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }
}
