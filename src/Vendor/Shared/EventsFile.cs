using System.Text.Encodings.Web;
using System.Text.Json;
using Dockside.Engine;

namespace Dockside.Vendor;

/// <summary>
/// The record of what the game reports to the analytics services: every event a service's
/// client accepts becomes one JSON line of <c>events.jsonl</c> in the data folder:
/// <code>{"time":"2026-12-30T12:00:00.000Z","service":"amplitude","event":"level start","properties":{"level":3}}</code>
/// Integers and floating-point values are JSON numbers, booleans JSON booleans, a missing value
/// JSON null, everything else text (JSON-escaped). One writer is shared by the services' clients
/// and may be called from any thread. The file is capped like a log: past <see cref="MaxBytes"/>
/// it is moved to <c>events.1.jsonl</c> (replacing the older one) and a new file starts. Two
/// copies of the game on one data folder share the file: each line is appended whole, under the
/// file's lock (see <see cref="CappedLineFile"/>).
///
/// The file only ever holds whole lines: a line that cannot be written (a full disk) is cut off
/// again, and a last line left half-written (a writer that stopped mid-line) is cut off when the
/// file is opened. A file that cannot be written logs one warning for each run of failures; the
/// event is dropped, play goes on, and the next event tries again.
///
/// Host-side wiring a real binding replaces (a real service keeps its own records): the game's
/// start-up makes the writer of its data folder (<see cref="InFolder"/>) and hands it to each
/// service's wiring.
/// </summary>
public sealed class EventsFile
{
    /// <summary>The file's name in the data folder.</summary>
    internal const string FileName = "events.jsonl";

    /// <summary>Default size cap of one file.</summary>
    internal const long DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly object _lock = new();
    private readonly Func<DateTimeOffset> _now;
    private readonly MemoryStream _buffer = new();
    private readonly CappedLineFile? _file;
    private bool _failing;

    /// <param name="path">The file; null keeps no record (every append is dropped).</param>
    /// <param name="maxBytes">Size past which the file is rotated.</param>
    /// <param name="now">The time stamped on each line (tests fix it).</param>
    internal EventsFile(string? path, long maxBytes = DefaultMaxBytes, Func<DateTimeOffset>? now = null)
    {
        Path = path;
        MaxBytes = maxBytes;
        _now = now ?? (() => DateTimeOffset.UtcNow);
        // Opened for each line, as another copy of the game may move the file aside at any time.
        if (path is not null) _file = new CappedLineFile(path, maxBytes, [RotatedPath], keepOpen: false, mendLastLine: true);
    }

    /// <summary>A writer that keeps no record.</summary>
    public static EventsFile None { get; } = new(null);

    /// <summary>The events file of a data folder.</summary>
    public static EventsFile InFolder(string? dataDirectory) =>
        dataDirectory is null ? None : new EventsFile(System.IO.Path.Combine(dataDirectory, FileName));

    internal string? Path { get; }
    internal long MaxBytes { get; }

    /// <summary>Appends one accepted event.</summary>
    /// <param name="service">"amplitude", "firebase", "gameanalytics", "singular", …</param>
    /// <param name="eventName">The event's name as the service receives it.</param>
    /// <param name="properties">Its fields in their order, or null for none.</param>
    internal void Append(string service, string eventName, IEnumerable<KeyValuePair<string, object?>>? properties = null)
    {
        if (_file is null) return;
        lock (_lock)
        {
            _buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(_buffer, WriterOptions))
            {
                w.WriteStartObject();
                w.WriteString("time", _now().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteString("service", service);
                w.WriteString("event", eventName);
                w.WriteStartObject("properties");
                if (properties is not null)
                    foreach (var (key, value) in properties)
                    {
                        w.WritePropertyName(key);
                        WriteValue(w, value);
                    }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            _buffer.WriteByte((byte)'\n');
            bool written = _file.TryAppend(_buffer.GetBuffer().AsSpan(0, (int)_buffer.Length), out string? problem);
            if (!written && !_failing)
                Debug.LogWarning(LogText.WithReason($"Could not write the events file '{Path}'", problem ?? "", "Events are not recorded until it can be written again."));
            _failing = !written;
        }
    }

    /// <summary>Where the previous file goes when the cap is reached.</summary>
    internal string RotatedPath => System.IO.Path.ChangeExtension(Path!, null) + ".1.jsonl";

    /// <summary>Writes a value with its JSON type: numbers, booleans, null, or text.</summary>
    internal static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case float f: w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case double d: w.WriteStringValue(d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
