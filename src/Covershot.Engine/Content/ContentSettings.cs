namespace Covershot.Engine.Content;

/// <summary>Deployment settings from settings.json (the privacy policy address, service keys): strings by key.</summary>
public sealed class ContentSettings
{
    public static readonly ContentSettings Empty = new(new Dictionary<string, string>());

    private readonly IReadOnlyDictionary<string, string> values;

    public ContentSettings(IReadOnlyDictionary<string, string> values) => this.values = values;

    public IEnumerable<string> Keys => values.Keys;

    public bool TryGet(string key, out string value)
    {
        if (values.TryGetValue(key, out string? found))
        {
            value = found;
            return true;
        }
        value = "";
        return false;
    }

    /// <returns>The setting, or <paramref name="fallback"/> when settings.json does not have it.</returns>
    public string Get(string key, string fallback = "") => values.TryGetValue(key, out string? found) ? found : fallback;
}
