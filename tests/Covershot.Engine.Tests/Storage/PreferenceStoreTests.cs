/*
 * Checks how PreferenceStore keeps typed values in one JSON file, and what it does when that file
 * cannot be read or written. Most tests open a store on a temporary folder, act on it, then look
 * at the file, at a second store opened on the same folder, and at the lines caught by the shared
 * log sink. An unreadable file is moved aside and play starts with an empty store; where that or a
 * save fails, SaveProblem is set and saving stops. The last test kills a separate writer process
 * to check that confirmed values survive.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Covershot.Engine.Diagnostics;
using Covershot.Engine.Storage;

namespace Covershot.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("covershot-prefs-").FullName;
    private readonly MemoryLogSink sink = new();
    private readonly EngineLog log = new();

    /// <summary>
    /// The sink is attached before a test opens a store, so lines logged during Open are caught
    /// too.
    /// </summary>
    public PreferenceStoreTests() => log.AddSink(sink);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string FilePath => Path.Combine(folder, PreferenceStore.FileName);

    [Fact]
    public void Values_survive_a_reopen_in_the_documented_format()
    {
        PreferenceStore store = PreferenceStore.Open(folder, log);
        store.SetInt("CurrentCoins", 200);
        store.SetFloat("CurrentHealth", 1.5f);
        store.SetString("NoAds", "true");
        // The trailing space belongs to the key, so a store that trimmed names would fail the read
        // below.
        store.SetString("Daily ", "trailing space");
        // JSON has no number for NaN, so this value has to come back through a form the store can
        // write and read itself.
        store.SetFloat("Odd", float.NaN);
        store.SetInt("Gone", 1);
        store.DeleteKey("Gone");

        // No Flush comes first: with DeferWrites left unset, the values must already be on disk
        // when the second store reads them.
        PreferenceStore reopened = PreferenceStore.Open(folder, log);

        Assert.Equal(200, reopened.GetInt("CurrentCoins"));
        Assert.Equal(1.5f, reopened.GetFloat("CurrentHealth"));
        Assert.Equal("true", reopened.GetString("NoAds"));
        Assert.Equal("trailing space", reopened.GetString("Daily "));
        Assert.True(float.IsNaN(reopened.GetFloat("Odd")));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal((0, 5, "", "x"), (reopened.GetInt("Absent"), reopened.GetInt("Absent", 5), reopened.GetString("Absent"), reopened.GetString("Absent", "x")));

        string text = File.ReadAllText(FilePath);
        // The expected text pins two-space indentation and bare \n line ends, so a change of JSON
        // writer settings shows up here.
        Assert.Contains("\"CurrentCoins\": {\n    \"int\": 200\n  }", text);
        Assert.Contains("\"float\": 1.5", text);
        Assert.Contains("\"string\": \"true\"", text);
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default_and_warns_once()
    {
        PreferenceStore store = PreferenceStore.InMemory(log);
        store.SetString("NoAds", "true");

        // Two mismatched reads give the caller's 7 and then the plain 0, yet the warning count
        // stays at 1. The stored string is not converted or lost, as the last read shows.
        Assert.Equal(7, store.GetInt("NoAds", 7));
        Assert.Equal(0, store.GetInt("NoAds"));
        Assert.Equal(1, log.WarningCount);
        Assert.Equal("true", store.GetString("NoAds"));
    }

    [Fact]
    public void Deferred_writes_wait_for_the_flush_and_coalesce_into_one_file_write()
    {
        PreferenceStore store = PreferenceStore.Open(folder, log);
        store.DeferWrites = true;
        // Ten values and a repeat of the last one stay in memory until the flush. The first Flush
        // writes 9 once; the second finds nothing pending, so WriteCount stays at 1.
        for (int i = 0; i < 10; i++) store.SetInt("Counter", i);
        store.SetInt("Counter", 9);
        Assert.False(File.Exists(FilePath));

        store.Flush();
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal(9, PreferenceStore.Open(folder).GetInt("Counter"));
    }

    /// <summary>
    /// A fixed clock handed to Open makes the name of the kept file predictable; its 250
    /// milliseconds are the last three digits before the Z in AsidePath.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 23, 7, 30, 15, 250, DateTimeKind.Utc);

    private string AsidePath => FilePath + ".corrupt-20261223T073015250Z";

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Each row pairs the bytes of a bad file with a piece of text the log line must contain, such
    /// as the key whose value is wrong. A lone byte order mark counts as empty. An entry must hold
    /// one known type with a fitting value, so 2.5 as an int and an int beside a float are both
    /// refused. The last two rows break the UTF-8 inside a value and inside a key: 0xFF is never
    /// valid, and 0xC3 needs a continuation byte after it.
    /// </summary>
    public static TheoryData<byte[], string> BrokenFiles => new()
    {
        { Utf8(""), "empty" },
        { [0xEF, 0xBB, 0xBF], "empty" },
        { Utf8("{\"CurrentCoins\": {\"int\": 2"), "not JSON" },
        { Utf8("[1, 2]"), "an array" },
        { Utf8("{\"CurrentCoins\": 5}"), "\"CurrentCoins\"" },
        { Utf8("{\"CurrentCoins\": {\"int\": \"five\"}}"), "\"CurrentCoins\"" },
        { Utf8("{\"CurrentCoins\": {\"int\": 2.5}}"), "\"CurrentCoins\"" },
        { Utf8("{\"CurrentCoins\": {\"int\": 1, \"float\": 2}}"), "\"CurrentCoins\"" },
        { Utf8("{\"Name\": {\"text\": \"x\"}}"), "\"Name\"" },
        { [.. Utf8("{\"Name\": {\"string\": \""), 0xFF, .. Utf8("\"}}")], "not UTF-8" },
        { [.. Utf8("{\""), 0xC3, .. Utf8("\": {\"int\": 1}}")], "not UTF-8" },
    };

    [Theory, MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_kept_aside_reported_and_replaced_by_an_empty_store(byte[] content, string named)
    {
        File.WriteAllBytes(FilePath, content);

        PreferenceStore store = PreferenceStore.Open(folder, log, () => Now);

        AssertKeptAsideAndStartedAfresh(store, named);
        // The kept file must match byte for byte, so it has to be moved or copied raw and not
        // decoded and written again.
        Assert.Equal(content, File.ReadAllBytes(AsidePath));
    }

    /// <summary>
    /// Shared by the tests of corrupt and of refused files. The checks on the missing file and the
    /// single log line must come before SetInt, which creates the file again. SaveProblem is null
    /// because moving the bad file away has cleared the place for new saves.
    /// </summary>
    private void AssertKeptAsideAndStartedAfresh(PreferenceStore store, string named)
    {
        Assert.Empty(store.Keys);
        Assert.Null(store.SaveProblem);
        Assert.False(File.Exists(FilePath));
        var (level, line) = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(FilePath, line);
        Assert.Contains(AsidePath, line);
        Assert.Contains(named, line);

        store.SetInt("CurrentCoins", 200);   // the game goes on and saves a fresh file
        Assert.Equal(200, PreferenceStore.Open(folder, log).GetInt("CurrentCoins"));
    }

    private const string ValidStore = "{\"CurrentCoins\": {\"int\": 200}}";

    // How a file is refused: as root, permissions never stop a read, so a refusal is stood in for by the reader;
    // a link that leads to itself is refused by the system to anyone.
    public static TheoryData<string, string> RefusedReads => new()
    {
        { "permissions", "Access to the path" },
        { "device error", "Input/output error" },
        { "link to itself", "symbolic links" },
    };

    [Theory, MemberData(nameof(RefusedReads))]
    public void A_file_that_cannot_be_read_is_kept_aside_like_a_corrupt_one(string refusal, string named)
    {
        byte[] content = Utf8(ValidStore);
        Func<string, byte[]> read = File.ReadAllBytes;
        if (refusal == "link to itself") File.CreateSymbolicLink(FilePath, FilePath);
        else
        {
            // The real content is still written, so the test can check that the file moved aside
            // is intact although the reader never returned it.
            File.WriteAllBytes(FilePath, content);
            read = path => throw (refusal == "permissions" ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : new IOException("Input/output error"));
        }

        PreferenceStore store = PreferenceStore.Open(folder, log, () => Now, read);

        AssertKeptAsideAndStartedAfresh(store, named);
        if (refusal == "link to itself") Assert.Equal(FilePath, new FileInfo(AsidePath).LinkTarget);   // the link itself is kept
        else Assert.Equal(content, File.ReadAllBytes(AsidePath));
    }

    [NotRootFact, UnsupportedOSPlatform("windows")]
    public void A_file_the_user_may_not_read_is_kept_aside()
    {
        File.WriteAllText(FilePath, ValidStore);
        // With no permission bits set, the owner's own read is refused. Moving the file still
        // works, since a rename depends on the rights of the folder and not on those of the file.
        File.SetUnixFileMode(FilePath, UnixFileMode.None);

        PreferenceStore store = PreferenceStore.Open(folder, log, () => Now);

        Assert.Empty(store.Keys);
        Assert.Null(store.SaveProblem);
        Assert.True(File.Exists(AsidePath));
        Assert.Contains("could not be read", Assert.Single(sink.Lines).Line);
    }

    [Fact]
    public void A_file_that_can_neither_be_read_nor_moved_aside_is_left_untouched_and_stops_saving()
    {
        File.WriteAllText(FilePath, ValidStore);
        // The folder is given a child so that it is not empty and cannot simply be replaced by a
        // move.
        Directory.CreateDirectory(Path.Combine(AsidePath, "taken"));   // the name it would be kept under is a folder

        PreferenceStore store = PreferenceStore.Open(folder, log, () => Now, _ => throw new UnauthorizedAccessException("denied"));
        // Neither the immediate write nor the flush may touch the disk here: the file still holds
        // the player's only copy, and a save would overwrite it. WriteCount 0 and the unchanged
        // text below confirm this.
        store.SetInt("CurrentCoins", 5);
        store.Flush();

        Assert.Contains(FilePath, store.SaveProblem);
        Assert.Contains("nor moved aside", store.SaveProblem);
        Assert.Equal(ValidStore, File.ReadAllText(FilePath));
        Assert.Equal(0, store.WriteCount);
        // The log line ends with the same words as SaveProblem, so the log and the owner of the
        // store tell one story.
        Assert.EndsWith(store.SaveProblem!, Assert.Single(sink.Lines).Line);
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        // The mark is three bytes ahead of the JSON and has to be skipped before parsing. The é
        // checks that the rest is still decoded as UTF-8.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. Utf8("{\"CurrentCoins\": {\"int\": 200}, \"Name\": {\"string\": \"é\"}}")]);

        PreferenceStore store = PreferenceStore.Open(folder, log);

        Assert.Equal((200, "é"), (store.GetInt("CurrentCoins"), store.GetString("Name")));
        Assert.Empty(sink.Lines);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }

    [Fact]
    public void A_folder_in_the_file_s_place_stops_saving_from_the_start_and_is_left_alone()
    {
        // The child makes a moved, emptied or deleted folder visible in the checks below.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        PreferenceStore store = PreferenceStore.Open(folder, log, () => Now);
        store.SetInt("CurrentCoins", 5);

        Assert.Equal($"Preferences cannot be saved to {FilePath}: it is a folder, not a file", store.SaveProblem);
        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
        Assert.Equal(["inside"], Directory.GetFileSystemEntries(FilePath).Select(Path.GetFileName));
        // The folder's own entry is the only one: it was not moved aside as a corrupt file would
        // be, and no temporary file was left.
        Assert.Equal([FilePath], Directory.GetFileSystemEntries(folder));
        Assert.Single(sink.Lines);
    }

    // What stands in the way of a save that began well: the file's place, or the temporary file's, taken by a folder.
    [Theory, InlineData(PreferenceStore.FileName), InlineData(PreferenceStore.FileName + ".tmp")]
    public void A_failed_save_is_reported_once_leaves_no_temporary_file_and_is_not_tried_again(string blocked)
    {
        PreferenceStore store = PreferenceStore.Open(folder, log);
        store.DeferWrites = true;
        store.SetInt("CurrentCoins", 1);
        // This first save succeeds, so WriteCount is 1 and the store has no problem to report
        // until its path is blocked below.
        store.Flush();
        File.Delete(FilePath);
        Directory.CreateDirectory(Path.Combine(folder, blocked));

        // Five rounds act like five frames of play. Just the first flush may try and report; the
        // later ones must stay quiet, which leaves one log line and WriteCount at 1. The values
        // run from 2 to 6, so memory ends at 6 with the write still pending.
        for (int frame = 0; frame < 5; frame++)
        {
            store.SetInt("CurrentCoins", 2 + frame);
            store.Flush();
        }

        Assert.StartsWith($"Preferences could not be saved to {FilePath}: ", store.SaveProblem);
        Assert.Equal(1, store.WriteCount);
        Assert.True(store.HasPendingWrites);
        Assert.Equal(6, store.GetInt("CurrentCoins"));   // play could go on in memory; the owner ends it instead
        var (level, line) = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.EndsWith(store.SaveProblem, line);
        Assert.Equal([Path.Combine(folder, blocked)], Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_write_killed_at_any_moment_leaves_a_valid_file_with_one_of_the_written_values()
    {
        // The path is found by swapping the project name in the test's own output path, so both
        // projects must build to the same folder layout.
        string writer = Path.Combine(AppContext.BaseDirectory.Replace("Covershot.Engine.Tests", "Covershot.PrefsWriter"), "Covershot.PrefsWriter.dll");
        Assert.True(File.Exists(writer), $"the writer is built beside the tests: {writer}");
        // The dotnet command sets this variable to its own host; without it, dotnet is looked up
        // on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

        int lastSeen = 0;
        // The same folder is used for all three rounds, so later writers start from a file that an
        // earlier kill left behind. The goal is raised by lastSeen: after a round that ended at
        // 60, the next one with 400 reads until 460 is confirmed.
        foreach (int writesBeforeKill in new[] { 1, 57, 400 })
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(writer);
            start.ArgumentList.Add(folder);
            using Process child = Process.Start(start)!;
            // Holds the last counter the child reported. The loop also ends when the output
            // closes, so a child that dies early cannot hang the test.
            int confirmed = 0;
            while (confirmed < lastSeen + writesBeforeKill && child.StandardOutput.ReadLine() is { } line) confirmed = int.Parse(line);
            child.Kill();
            // Kill does not wait for the process to end, so the file must not be opened before
            // this returns.
            child.WaitForExit();

            PreferenceStore store = PreferenceStore.Open(folder, log);
            int counter = store.GetInt("Counter");
            // The counter may be above the confirmed one, because the child can finish more writes
            // before the kill than the test has read lines for.
            Assert.InRange(counter, confirmed, int.MaxValue);   // nothing confirmed is lost
            Assert.Equal("value" + counter, store.GetString("Text"));   // one consistent write, never a mix
            lastSeen = counter;
        }
        Assert.Equal(0, log.ErrorCount);
        Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
    }
}
