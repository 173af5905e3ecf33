using System.Security.Cryptography;
using System.Text;
using Covershot.Engine.Content;
using Covershot.Game.Flow;

namespace Covershot.Desktop;

/// <summary>Checks a content folder, its form and that it can be played through: <c>covershot validate [DIR]</c>, and the
/// same check before the game starts.</summary>
public static class ValidateCommand
{
    /// <summary>The file in the data folder that remembers the last content found valid, so an unchanged folder is not checked again.</summary>
    public const string CheckedFileName = "content-checked";

    /// <summary>The classes content files may name: the engine's and the game's.</summary>
    public static ContentTypes GameContentTypes() => new(typeof(InitGameData).Assembly);

    /// <summary>Prints the report of the folder (default: the repository's content/) and a one-line summary.</summary>
    /// <returns>0 when the content is clean, 2 when it has problems or cannot be found.</returns>
    public static int Run(string? folder, TextWriter output, TextWriter error)
    {
        if (Locate(folder, error) is not { } found) return CommandLine.ExitBadArguments;
        if (Check(found, error) is not { } result) return CommandLine.ExitFailure;
        (ContentLibrary library, ContentReport report) = result;
        report.WriteTo(output);
        output.WriteLine(report.IsClean
            ? $"{found}: content is valid ({Count(library.SceneNames, "scene")}, {Count(library.PrefabNames, "prefab")}, {Count(library.AssetNames, "asset")})"
            : $"{found}: {Count(report.Problems, "problem")}");
        return report.IsClean ? CommandLine.ExitOk : CommandLine.ExitBadArguments;
    }

    /// <summary>The content the game starts on, or null after writing the report to <paramref name="error"/>.</summary>
    /// <remarks>With a <paramref name="checkedFile"/>, content whose stamp is the one kept there is only read, not checked
    /// again, and content found valid leaves its stamp there; without one, the content is always checked.</remarks>
    public static ContentLibrary? LoadValid(string? folder, TextWriter error, string? checkedFile = null)
    {
        if (Locate(folder, error) is not { } found) return null;
        string? stamp = checkedFile is null ? null : Stamp(found);
        if (stamp is not null && ReadStamp(checkedFile!) == stamp)
        {
            ContentLibrary known = ContentLibrary.Load(found, GameContentTypes());
            if (known.Problems.IsClean) return known;
        }
        if (Check(found, error) is not { } result) return null;
        (ContentLibrary library, ContentReport report) = result;
        if (report.IsClean)
        {
            if (stamp is not null) WriteStamp(checkedFile!, stamp);
            return library;
        }
        report.WriteTo(error);
        error.WriteLine($"covershot: not starting: {Count(report.Problems, "problem")} in the content of {found} (check with: covershot validate {found})");
        return null;
    }

    private static string? Locate(string? folder, TextWriter error)
    {
        string? found = ContentFolder.Find(folder);
        if (found is null) error.WriteLine($"covershot: no content folder found: no {ContentFolder.FolderName}/{ContentFolder.MarkerFile} above {AppContext.BaseDirectory} or the current folder (name one with --content DIR)");
        return found;
    }

    private static (ContentLibrary Library, ContentReport Report)? Check(string folder, TextWriter error)
    {
        try
        {
            ContentLibrary library = ContentLibrary.Load(folder, GameContentTypes());
            ContentReport report = library.Validate();
            PlayableContent.Check(library, report);
            return (library, report);
        }
        catch (Exception e)
        {
            // Content faults are report lines; anything thrown is a fault of the checker, still told in one line.
            error.WriteLine($"covershot: checking the content of {folder} failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    // Every file of the folder, by path and bytes, and the builds of the code that checks it: a change to either checks again.
    private static string Stamp(string folder)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in (System.Reflection.Assembly[])[typeof(ContentLibrary).Assembly, typeof(InitGameData).Assembly, typeof(ValidateCommand).Assembly])
            hash.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        string[] files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file) + "\0"));
            byte[] bytes = File.ReadAllBytes(file);
            hash.AppendData(BitConverter.GetBytes(bytes.LongLength));
            hash.AppendData(bytes);
        }
        return Path.GetFullPath(folder) + " " + Convert.ToHexString(hash.GetHashAndReset());
    }

    // A stamp that cannot be read or written only means checking again next time.
    private static string? ReadStamp(string file)
    {
        try
        {
            return File.Exists(file) ? File.ReadAllText(file).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void WriteStamp(string file, string stamp)
    {
        try
        {
            File.WriteAllText(file, stamp + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Checked again at the next start.
        }
    }

    private static string Count<T>(IEnumerable<T> items, string noun)
    {
        int n = items.Count();
        return n == 1 ? $"1 {noun}" : $"{n} {noun}s";
    }
}
