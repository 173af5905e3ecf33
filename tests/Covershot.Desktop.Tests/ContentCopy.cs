using Covershot.Engine.Content;

namespace Covershot.Desktop.Tests;

/// <summary>Copies of the repository's content, for tests that break one file of it.</summary>
internal static class ContentCopy
{
    /// <returns>The copy: a folder "content" in <paramref name="folder"/>.</returns>
    public static string Into(string folder)
    {
        string source = ContentFolder.Find() ?? throw new InvalidOperationException("content/game.json not found above the test's folder");
        string copy = Path.Combine(folder, "content");
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }
}
