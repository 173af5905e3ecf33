namespace Covershot.Platform.Analytics;

/// <summary>The target platforms an analytics configuration can name.</summary>
public enum AnalyticsPlatform
{
    Android,
    IPhone,
}

/// <summary>The analytics service's configuration: one entry per platform with its keys, and the build per entry.</summary>
/// <remarks>Held in memory only; the secret keys are never written to a file or the log.</remarks>
public sealed class AnalyticsSettings
{
    public List<AnalyticsPlatform> Platforms { get; } = [];
    public List<string> GameKeys { get; } = [];
    public List<string> SecretKeys { get; } = [];
    public List<string> Builds { get; } = [];

    public void AddPlatform(AnalyticsPlatform platform)
    {
        Platforms.Add(platform);
        GameKeys.Add("");
        SecretKeys.Add("");
        Builds.Add("");
    }

    public void UpdateGameKey(int index, string key) => GameKeys[index] = key;

    public void UpdateSecretKey(int index, string key) => SecretKeys[index] = key;

    public void SetBuild(int index, string build) => Builds[index] = build;
}
