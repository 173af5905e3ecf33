using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Covershot.Engine.Diagnostics;

namespace Covershot.Platform;

/// <summary>The event log of a desktop stand-in: one JSON object a line, its last field "time", in a file capped
/// like the game's text log (<see cref="RotatingLogFile"/>: one older generation kept as "name.1").</summary>
/// <remarks>
/// A line is built between <see cref="BeginLine"/> and <see cref="EndLine"/> in a reused buffer, without building
/// strings, since some services write one per shot. Not thread-safe: each service writes under a lock of its own.
/// </remarks>
public sealed class JsonlFile : IDisposable
{
    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    private static readonly JsonEncodedText TimeField = JsonEncodedText.Encode("time");

    private readonly RotatingLogFile file;
    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Utf8JsonWriter json;

    public JsonlFile(string path, long limitBytes = RotatingLogFile.DefaultLimitBytes)
    {
        file = new RotatingLogFile(path, limitBytes);
        json = new Utf8JsonWriter(buffer);
    }

    public string Path => file.Path;

    /// <summary>Starts a line: the writer returned is inside the line's object, for the event's fields.</summary>
    public Utf8JsonWriter BeginLine()
    {
        buffer.Clear();
        json.Reset(buffer);
        json.WriteStartObject();
        return json;
    }

    /// <summary>Ends the line begun by <see cref="BeginLine"/> with its "time" and writes it.</summary>
    public void EndLine(DateTime time)
    {
        Span<char> text = stackalloc char[TimeFormat.Length];
        time.ToUniversalTime().TryFormat(text, out int written, TimeFormat, CultureInfo.InvariantCulture);
        json.WriteString(TimeField, text[..written]);
        json.WriteEndObject();
        json.Flush();
        file.WriteLine(buffer.WrittenSpan);
    }

    public void Dispose()
    {
        json.Dispose();
        file.Dispose();
    }
}
