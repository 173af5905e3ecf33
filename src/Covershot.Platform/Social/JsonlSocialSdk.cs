using System.Text.Json;
using Covershot.Engine.Diagnostics;

namespace Covershot.Platform.Social;

/// <summary>The desktop stand-in: activations and app events become JSON lines in <c>social.jsonl</c>.</summary>
/// <remarks>
/// It starts at once, on the calling thread, unless <see cref="FailStart"/> is set; it never hides the game. Past its
/// cap the log is kept as "social.jsonl.1" and begun anew.
/// </remarks>
public sealed class JsonlSocialSdk : ISocialSdk, IDisposable
{
    public const string FileName = "social.jsonl";

    private readonly Lock gate = new();
    private readonly JsonlFile file;

    public JsonlSocialSdk(string folder, long logLimitBytes = RotatingLogFile.DefaultLimitBytes) =>
        file = new JsonlFile(System.IO.Path.Combine(folder, FileName), logLimitBytes);

    public string Path => file.Path;

    public bool IsInitialized { get; private set; }

    /// <summary>Makes the next start fail, as a service without a network would.</summary>
    public bool FailStart { get; set; }

    public List<string> AppIds { get; } = [];

    public int Activations { get; private set; }

    public void Init(Action onInitComplete, Action<bool>? onHideGame = null)
    {
        IsInitialized = !FailStart;
        onInitComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        lock (gate)
        {
            file.BeginLine().WriteString("type", "activate");
            file.EndLine(DateTime.UtcNow);
        }
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        lock (gate)
        {
            Utf8JsonWriter json = file.BeginLine();
            json.WriteString("type", "app_event");
            json.WriteString("name", name);
            if (valueToSum is { } value) json.WriteNumber("value", value);
            else json.WriteNull("value");
            json.WritePropertyName("parameters");
            JsonSerializer.Serialize(json, parameters);
            file.EndLine(DateTime.UtcNow);
        }
    }

    public void Dispose()
    {
        lock (gate) file.Dispose();
    }
}
