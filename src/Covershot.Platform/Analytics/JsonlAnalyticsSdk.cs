using System.Text;
using System.Text.Json;
using Covershot.Engine.Diagnostics;

namespace Covershot.Platform.Analytics;

/// <summary>The desktop stand-in: every event becomes one JSON object on its own line of a local file.</summary>
/// <remarks>
/// Lines read like <c>{"type":"design","name":"Splash","time":"2026-12-23T07:30:00.000Z"}</c>; "type" is one of design,
/// progression, resource, error, ad. Each line is flushed as it is written, so the log survives a crash, and
/// lines are in the order the events were sent. Past its cap the log is kept as "analytics.jsonl.1" and begun anew.
/// </remarks>
public sealed class JsonlAnalyticsSdk : IAnalyticsSdk, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;
    private readonly JsonlFile file;

    public JsonlAnalyticsSdk(string folder, Func<DateTime>? utcNow = null, long logLimitBytes = RotatingLogFile.DefaultLimitBytes)
    {
        file = new JsonlFile(System.IO.Path.Combine(folder, FileName), logLimitBytes);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path => file.Path;

    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public AnalyticsSettings Settings { get; } = new();

    public bool ImpressionRevenueSubscribed { get; private set; }

    public void SubscribeImpressionRevenue() => ImpressionRevenueSubscribed = true;

    public void DesignEvent(string name) => Write("design", json => json.WriteString("name", name));

    public void ProgressionEvent(ProgressionStatus status, string world, string point, string phase, int score) =>
        Write("progression", json =>
        {
            json.WriteString("status", status.ToString());
            json.WriteString("world", world);
            json.WriteString("point", point);
            json.WriteString("phase", phase);
            json.WriteNumber("score", score);
        });

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Write("resource", json =>
        {
            json.WriteString("flow", flow.ToString());
            json.WriteString("currency", currency);
            json.WriteNumber("amount", amount);
            json.WriteString("itemType", itemType);
            json.WriteString("itemId", itemId);
        });

    public void ErrorEvent(ErrorSeverity severity, string message) =>
        Write("error", json =>
        {
            json.WriteString("severity", severity.ToString());
            json.WriteString("message", message);
        });

    public void AdEvent(AdAction action, AdType adType, string sdk, string placement, string? reason) =>
        Write("ad", json =>
        {
            json.WriteString("action", action.ToString());
            json.WriteString("adType", adType.ToString());
            json.WriteString("sdk", sdk);
            json.WriteString("placement", placement);
            if (reason is null) json.WriteNull("reason");
            else json.WriteString("reason", reason);
        });

    private void Write(string type, Action<Utf8JsonWriter> fields)
    {
        lock (gate)
        {
            Utf8JsonWriter json = file.BeginLine();
            json.WriteString("type", type);
            fields(json);
            file.EndLine(utcNow());
        }
    }

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }

    /// <summary>Reads a log back, one element per event; for tests and tools.</summary>
    public static IReadOnlyList<JsonElement> ReadAll(string path)
    {
        var events = new List<JsonElement>();
        foreach (string line in File.ReadAllLines(path, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            using var document = JsonDocument.Parse(line);
            events.Add(document.RootElement.Clone());
        }
        return events;
    }
}
