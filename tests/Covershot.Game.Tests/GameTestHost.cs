using Covershot.Engine.Diagnostics;
using Covershot.Engine.Hosting;
using Covershot.Engine.Objects;
using Covershot.Platform.Analytics;
using Covershot.Platform.Social;

namespace Covershot.Game.Tests;

/// <summary>A headless engine with the desktop analytics and social stand-ins writing into a temporary data folder.</summary>
public sealed class GameTestHost : IDisposable
{
    public GameTestHost(int seed = 0)
    {
        DataFolder = Directory.CreateTempSubdirectory("covershot-game-").FullName;
        var log = new EngineLog();
        log.AddSink(LogLines);
        Host = new HeadlessHost(seed, log: log);
        Analytics = new JsonlAnalyticsSdk(DataFolder);
        Social = new JsonlSocialSdk(DataFolder);
        Runtime.Services.Set<IAnalyticsSdk>(Analytics);
        Runtime.Services.Set<ISocialSdk>(Social);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public JsonlAnalyticsSdk Analytics { get; }

    public JsonlSocialSdk Social { get; }

    public MemoryLogSink LogLines { get; } = new();

    public string DataFolder { get; }

    /// <summary>Adds a new object carrying <typeparamref name="T"/> to the active scene, after <paramref name="setUp"/> has run on it.</summary>
    public T Add<T>(Action<T>? setUp = null) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        T component = go.AddComponent<T>();
        setUp?.Invoke(component);
        Runtime.Scenes.ActiveScene.Add(go);
        return component;
    }

    /// <summary>The design event names sent so far, in order.</summary>
    public IReadOnlyList<string> DesignEvents() =>
        [.. JsonlAnalyticsSdk.ReadAll(Analytics.Path).Where(e => e.GetProperty("type").GetString() == "design").Select(e => e.GetProperty("name").GetString()!)];

    public IReadOnlyList<System.Text.Json.JsonElement> Events() => JsonlAnalyticsSdk.ReadAll(Analytics.Path);

    public IReadOnlyList<System.Text.Json.JsonElement> SocialEvents() => JsonlAnalyticsSdk.ReadAll(Social.Path);

    public void Dispose()
    {
        Host.Dispose();
        Analytics.Dispose();
        Social.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }
}
