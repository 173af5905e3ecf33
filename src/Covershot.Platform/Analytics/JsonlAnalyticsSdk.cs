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

    // Names made once, so an event formats no enum name and encodes no field name.
    private static readonly JsonEncodedText TypeField = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText DesignType = JsonEncodedText.Encode("design");
    private static readonly JsonEncodedText ProgressionType = JsonEncodedText.Encode("progression");
    private static readonly JsonEncodedText ResourceType = JsonEncodedText.Encode("resource");
    private static readonly JsonEncodedText ErrorType = JsonEncodedText.Encode("error");
    private static readonly JsonEncodedText AdEventType = JsonEncodedText.Encode("ad");
    private static readonly JsonEncodedText NameField = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText StatusField = JsonEncodedText.Encode("status");
    private static readonly JsonEncodedText WorldField = JsonEncodedText.Encode("world");
    private static readonly JsonEncodedText PointField = JsonEncodedText.Encode("point");
    private static readonly JsonEncodedText PhaseField = JsonEncodedText.Encode("phase");
    private static readonly JsonEncodedText ScoreField = JsonEncodedText.Encode("score");
    private static readonly JsonEncodedText FlowField = JsonEncodedText.Encode("flow");
    private static readonly JsonEncodedText CurrencyField = JsonEncodedText.Encode("currency");
    private static readonly JsonEncodedText AmountField = JsonEncodedText.Encode("amount");
    private static readonly JsonEncodedText ItemTypeField = JsonEncodedText.Encode("itemType");
    private static readonly JsonEncodedText ItemIdField = JsonEncodedText.Encode("itemId");
    private static readonly JsonEncodedText SeverityField = JsonEncodedText.Encode("severity");
    private static readonly JsonEncodedText MessageField = JsonEncodedText.Encode("message");
    private static readonly JsonEncodedText ActionField = JsonEncodedText.Encode("action");
    private static readonly JsonEncodedText AdTypeField = JsonEncodedText.Encode("adType");
    private static readonly JsonEncodedText SdkField = JsonEncodedText.Encode("sdk");
    private static readonly JsonEncodedText PlacementField = JsonEncodedText.Encode("placement");
    private static readonly JsonEncodedText ReasonField = JsonEncodedText.Encode("reason");
    private static readonly JsonEncodedText[] ProgressionStatusNames = Names<ProgressionStatus>();
    private static readonly JsonEncodedText[] FlowNames = Names<ResourceFlow>();
    private static readonly JsonEncodedText[] SeverityNames = Names<ErrorSeverity>();
    private static readonly JsonEncodedText[] ActionNames = Names<AdAction>();
    private static readonly JsonEncodedText[] AdTypeNames = Names<AdType>();

    private readonly Lock gate = new();
    private readonly Func<DateTime> utcNow;
    private readonly JsonlFile file;

    // Declared so that the names above are made when the first log is opened, not at its first event in the middle of play.
    static JsonlAnalyticsSdk()
    {
    }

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

    public void DesignEvent(string name)
    {
        lock (gate)
        {
            Begin(DesignType).WriteString(NameField, name);
            End();
        }
    }

    public void ProgressionEvent(ProgressionStatus status, string world, string point, string phase, int score)
    {
        lock (gate)
        {
            Utf8JsonWriter json = Begin(ProgressionType);
            json.WriteString(StatusField, NameOf(ProgressionStatusNames, (int)status, status));
            json.WriteString(WorldField, world);
            json.WriteString(PointField, point);
            json.WriteString(PhaseField, phase);
            json.WriteNumber(ScoreField, score);
            End();
        }
    }

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId)
    {
        lock (gate)
        {
            Utf8JsonWriter json = Begin(ResourceType);
            json.WriteString(FlowField, NameOf(FlowNames, (int)flow, flow));
            json.WriteString(CurrencyField, currency);
            json.WriteNumber(AmountField, amount);
            json.WriteString(ItemTypeField, itemType);
            json.WriteString(ItemIdField, itemId);
            End();
        }
    }

    public void ErrorEvent(ErrorSeverity severity, string message)
    {
        lock (gate)
        {
            Utf8JsonWriter json = Begin(ErrorType);
            json.WriteString(SeverityField, NameOf(SeverityNames, (int)severity, severity));
            json.WriteString(MessageField, message);
            End();
        }
    }

    public void AdEvent(AdAction action, AdType adType, string sdk, string placement, string? reason)
    {
        lock (gate)
        {
            Utf8JsonWriter json = Begin(AdEventType);
            json.WriteString(ActionField, NameOf(ActionNames, (int)action, action));
            json.WriteString(AdTypeField, NameOf(AdTypeNames, (int)adType, adType));
            json.WriteString(SdkField, sdk);
            json.WriteString(PlacementField, placement);
            if (reason is null) json.WriteNull(ReasonField);
            else json.WriteString(ReasonField, reason);
            End();
        }
    }

    // Called under the lock: the line's fields go between the two.
    private Utf8JsonWriter Begin(JsonEncodedText type)
    {
        Utf8JsonWriter json = file.BeginLine();
        json.WriteString(TypeField, type);
        return json;
    }

    private void End() => file.EndLine(utcNow());

    // A value outside the enum is written as its number, as the enum's own text form has it.
    private static JsonEncodedText NameOf<T>(JsonEncodedText[] names, int index, T value) where T : struct, Enum =>
        (uint)index < (uint)names.Length ? names[index] : JsonEncodedText.Encode(value.ToString());

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }

    // Indexed by value: the enums of these events number their members from 0 without gaps.
    private static JsonEncodedText[] Names<T>() where T : struct, Enum => [.. Enum.GetNames<T>().Select(name => JsonEncodedText.Encode(name))];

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
