namespace Covershot.Desktop;

/// <summary>Which frames are written as pictures: the last one at the path given, and with an interval every so many
/// frames as well, the frame's number added to the name ("shot.png" → "shot-120.png").</summary>
public sealed class Screenshots(string? path, int? every)
{
    /// <returns>The file to write frame <paramref name="frame"/> to, or null.</returns>
    public string? Of(int frame, bool last)
    {
        if (path is null) return null;
        if (last) return path;
        if (every is not { } n || frame == 0 || frame % n != 0) return null;
        string extension = Path.GetExtension(path);
        return path[..^extension.Length] + "-" + frame.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension;
    }
}
