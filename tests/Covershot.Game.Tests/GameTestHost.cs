using Covershot.Engine.Hosting;
using Covershot.Platform.Analytics;

namespace Covershot.Game.Tests;

/// <summary>A headless engine with the desktop analytics stand-in writing into a temporary data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 0)
    {
        DataFolder = Directory.CreateTempSubdirectory("covershot-game-").FullName;
        Host = new HeadlessHost(seed);
        Analytics = new JsonlAnalyticsSdk(DataFolder);
        Runtime.Services.Set<IAnalyticsSdk>(Analytics);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public JsonlAnalyticsSdk Analytics { get; }

    public string DataFolder { get; }

    /// <summary>The design event names sent so far, in order.</summary>
    public IReadOnlyList<string> DesignEvents() =>
        [.. JsonlAnalyticsSdk.ReadAll(Analytics.Path).Where(e => e.GetProperty("type").GetString() == "design").Select(e => e.GetProperty("name").GetString()!)];

    public IReadOnlyList<System.Text.Json.JsonElement> Events() => JsonlAnalyticsSdk.ReadAll(Analytics.Path);

    public void Dispose()
    {
        Host.Dispose();
        Analytics.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
