namespace Covershot.Engine.Storage;

/// <summary>Finds and checks the folder that holds the preferences, the log and the event logs.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "COVERSHOT_DATA_DIR";

    /// <summary>The option's folder if given, else COVERSHOT_DATA_DIR, else $XDG_DATA_HOME/covershot, else ~/.local/share/covershot.</summary>
    public static string Resolve(string? option, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "covershot");
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "covershot");
    }

    /// <summary>Creates the folder if needed and proves it can be written.</summary>
    /// <returns>Null when it can, else one line that says why not.</returns>
    public static string? CheckWritable(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            string probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"The data folder {folder} cannot be written: {e.Message}";
        }
    }
}
