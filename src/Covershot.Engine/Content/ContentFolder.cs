namespace Covershot.Engine.Content;

/// <summary>Finds the content folder: the "content" folder holding game.json, looked for upward from where the game runs.</summary>
public static class ContentFolder
{
    public const string FolderName = "content";
    public const string MarkerFile = ContentLibrary.GameFile;

    /// <summary>The folder given, or the first "content/game.json" found walking up from the executable's folder, then from the current folder.</summary>
    /// <returns>A full path, or null when nothing was given and nothing was found.</returns>
    public static string? Find(string? given = null) =>
        given is not null ? Path.GetFullPath(given) : FindFrom([AppContext.BaseDirectory, Environment.CurrentDirectory]);

    public static string? FindFrom(IEnumerable<string> starts)
    {
        foreach (string start in starts)
        {
            for (DirectoryInfo? dir = new(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, FolderName);
                if (File.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
            }
        }
        return null;
    }
}
