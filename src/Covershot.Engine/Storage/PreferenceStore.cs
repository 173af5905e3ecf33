using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text.Unicode;
using Covershot.Engine.Diagnostics;

namespace Covershot.Engine.Storage;

/// <summary>The key-value store of saved progress: integer, float and string values by key.</summary>
/// <remarks>
/// Backed by one JSON file, <c>{"Key": {"int": 5}, "Other": {"float": 1.5}, "Name": {"string": "x"}}</c>, replaced
/// atomically (a temporary file, flushed to disk, renamed over the old one), so that a crash at any moment leaves
/// the old or the new file. With <see cref="DeferWrites"/> the changes of a frame are written once, by
/// <see cref="Flush"/> at its end. A store that cannot save says why in <see cref="SaveProblem"/> and writes no more;
/// its owner ends the run rather than play on with progress that is lost. Main thread only.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    // Room for this many keys beyond those read: a key set for the first time in play (a reached weapon, a day's
    // missions) then makes no larger table.
    private const int KeysAddedInPlay = 256;

    private readonly Dictionary<string, Value> values = new(KeysAddedInPlay, StringComparer.Ordinal);
    private readonly HashSet<string> warnedMismatches = new(StringComparer.Ordinal);
    private readonly EngineLog? log;
    // Kept between writes: the game saves a changed preference at the end of the frame that changed it.
    private readonly ArrayBufferWriter<byte> writeBuffer = new(4096);
    private readonly AtomicFileWriter? file;
    private Utf8JsonWriter? writer;
    private bool dirty;

    // A byte-order mark is not JSON, but editors put one before a file they save as UTF-8.
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private PreferenceStore(string? path, EngineLog? log)
    {
        FilePath = path;
        this.log = log;
        if (path is not null) file = new AtomicFileWriter(path);
    }

    /// <summary>The file behind the store, or null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>When set, changes wait for <see cref="Flush"/> instead of being written at once.</summary>
    public bool DeferWrites { get; set; }

    /// <summary>True while changes wait to be written.</summary>
    public bool HasPendingWrites => dirty;

    /// <summary>How many times the file has been written.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Null while saving works; else why changes are no longer saved, in one line that names the file.</summary>
    /// <remarks>
    /// Set when a write fails, when the file's place is taken by a folder, or when a file that cannot be read cannot
    /// be moved aside either (it is then left untouched rather than replaced). From then on nothing is written and
    /// changes stay in memory: the owner ends the run.
    /// </remarks>
    public string? SaveProblem { get; private set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public static PreferenceStore InMemory(EngineLog? log = null) => new(null, log);

    /// <summary>Opens the store in <paramref name="folder"/>. A file that cannot be read is moved aside and the store starts empty.</summary>
    /// <remarks>Check <see cref="SaveProblem"/> after opening: a file that can neither be read nor moved aside sets it.</remarks>
    public static PreferenceStore Open(string folder, EngineLog? log = null, Func<DateTime>? utcNow = null) =>
        Open(folder, log, utcNow, File.ReadAllBytes);

    /// <summary><see cref="Open(string, EngineLog?, Func{DateTime}?)"/> with the file read by <paramref name="readFile"/>.</summary>
    /// <remarks>For tests: as root, permissions never stop a read, so a refused read has to be stood in for.</remarks>
    internal static PreferenceStore Open(string folder, EngineLog? log, Func<DateTime>? utcNow, Func<string, byte[]> readFile)
    {
        var store = new PreferenceStore(System.IO.Path.Combine(folder, FileName), log);
        store.Load(utcNow ?? (() => DateTime.UtcNow), readFile);
        store.values.EnsureCapacity(store.values.Count + KeysAddedInPlay);
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out Value v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out Value v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out Value v) ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) =>
        Set(key, new Value(Kind.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value))));

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Changed();
    }

    /// <summary>Writes pending changes now. A failed write is logged once and sets <see cref="SaveProblem"/>; nothing is tried again.</summary>
    public void Flush()
    {
        if (!dirty || FilePath is null) { dirty = false; return; }
        if (SaveProblem is not null) return;
        try
        {
            WriteFile(file!);
            dirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CannotSave($"Preferences could not be saved to {FilePath}: {e.Message}");
        }
    }

    private void CannotSave(string problem)
    {
        SaveProblem = problem;
        log?.Error(problem);
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out value)) return false;
        if (value.Kind == kind) return true;
        if (warnedMismatches.Add(key + "\n" + kind))
            log?.Warning($"Preference \"{key}\" holds {KindName(value.Kind)}, read as {KindName(kind)}: the reader's default is used.");
        return false;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out Value old) && Same(old, value)) return;
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        dirty = true;
        if (!DeferWrites) Flush();
    }

    private void WriteFile(AtomicFileWriter target)
    {
        ArrayBufferWriter<byte> buffer = writeBuffer;
        buffer.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        else writer.Reset(buffer);
        Utf8JsonWriter json = writer;
        json.WriteStartObject();
        foreach (var (key, v) in values)
        {
            json.WriteStartObject(key);
            switch (v.Kind)
            {
                case Kind.Int:
                    json.WriteNumber("int", v.Int);
                    break;
                case Kind.Float when float.IsFinite(v.Float):
                    json.WriteNumber("float", v.Float);
                    break;
                case Kind.Float:
                    json.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    json.WriteString("string", v.String);
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);

        target.Replace(buffer.WrittenSpan);
    }

    private void Load(Func<DateTime> utcNow, Func<string, byte[]> readFile)
    {
        string path = FilePath!;
        if (Directory.Exists(path))
        {
            // A folder is not moved aside: it may hold anything, and the user put it there.
            CannotSave($"Preferences cannot be saved to {path}: it is a folder, not a file");
            return;
        }
        if (!File.Exists(path)) return;
        string problem;
        try
        {
            byte[] bytes = readFile(path);
            problem = Parse(bytes);
            if (problem.Length == 0) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        values.Clear();
        string aside = $"{path}.corrupt-{utcNow():yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(path, aside);
            log?.Error($"Preference file {path} could not be read ({problem}); kept as {aside}; starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving now would replace the only copy of the progress; the file stays as it is for the user to mend.
            CannotSave($"Preference file {path} can neither be read ({problem}) nor moved aside ({e.Message}); it is left as it is");
        }
    }

    /// <returns>The empty string when the file was read, else what is wrong with it.</returns>
    private string Parse(byte[] bytes)
    {
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith(ByteOrderMark) ? bytes.AsMemory(ByteOrderMark.Length) : bytes;
        // Strings are decoded only when read, and an undecodable one would throw there: the whole file is checked first.
        if (!Utf8.IsValid(text.Span)) return "not UTF-8 text";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            return text.Length == 0 ? "the file is empty" : "not JSON: " + e.Message;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"the top level is {Describe(root.ValueKind)}, not an object";
            foreach (JsonProperty entry in root.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, out Value value))
                    return $"\"{entry.Name}\" is not one of {{\"int\": n}}, {{\"float\": x}}, {{\"string\": \"s\"}}";
                values[entry.Name] = value;
            }
        }
        return "";
    }

    private static bool TryReadValue(JsonElement element, out Value value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        JsonProperty? only = null;
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (only is not null) return false;
            only = p;
        }
        if (only is not { } typed) return false;
        JsonElement v = typed.Value;
        switch (typed.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i):
                value = new Value(Kind.Int, i, 0f, null);
                return true;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d):
                value = new Value(Kind.Float, 0, (float)d, null);
                return true;
            case "float" when v.ValueKind == JsonValueKind.String &&
                              float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && !float.IsFinite(f):
                value = new Value(Kind.Float, 0, f, null);
                return true;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = new Value(Kind.String, 0, 0f, v.GetString());
                return true;
            default:
                return false;
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static string KindName(Kind kind) => kind switch
    {
        Kind.Int => "an int",
        Kind.Float => "a float",
        _ => "a string",
    };

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int Int, float Float, string? String);

    // Field by field: the record's own equality goes through the default comparer of each field's type, which the
    // runtime makes as it is first used, in play.
    private static bool Same(Value a, Value b) =>
        a.Kind == b.Kind && a.Int == b.Int && a.Float.Equals(b.Float) && string.Equals(a.String, b.String, StringComparison.Ordinal);
}
