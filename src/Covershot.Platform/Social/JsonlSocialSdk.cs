using System.Text.Json;

namespace Covershot.Platform.Social;

/// <summary>The desktop stand-in: activations and app events become JSON lines in <c>social.jsonl</c>.</summary>
/// <remarks>It starts at once, on the calling thread, unless <see cref="FailStart"/> is set; it never hides the game.</remarks>
public sealed class JsonlSocialSdk : ISocialSdk, IDisposable
{
    public const string FileName = "social.jsonl";

    private readonly Lock gate = new();
    private readonly StreamWriter writer;

    public JsonlSocialSdk(string folder)
    {
        Path = System.IO.Path.Combine(folder, FileName);
        writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public string Path { get; }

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
        Write(new Dictionary<string, object?> { ["type"] = "activate" });
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null) =>
        Write(new Dictionary<string, object?> { ["type"] = "app_event", ["name"] = name, ["value"] = valueToSum, ["parameters"] = parameters });

    private void Write(Dictionary<string, object?> line)
    {
        line["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        string text = JsonSerializer.Serialize(line);
        lock (gate) writer.WriteLine(text);
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }
}
