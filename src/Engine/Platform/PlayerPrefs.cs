using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dockside.Engine;

/// <summary>
/// The persistent key-value preferences store: integers, decimals and text by key.
///
/// With a file path, every value lives in that one JSON file and the whole file is rewritten on
/// every change: the new content goes to a temporary file of its own in the same folder
/// (<c>&lt;file&gt;.tmp-&lt;process&gt;-&lt;random&gt;</c>, so two copies of the game on one folder never
/// write into each other's), is flushed to disk, renamed over the old file, and the folder itself
/// is flushed, so a crash or a power cut mid-write leaves either the old or the new file, never
/// half of one, and never brings the old one back after the new one was reported saved. Each entry
/// keeps its type (<c>{"key": {"int": 3}}</c>, <c>{"float": 0.5}</c>, <c>{"string": "text"}</c>), so
/// an integer read back is still an integer. Text is escaped only where JSON needs it (quotes,
/// backslashes, control characters), so the file reads as written.
///
/// A file that cannot be understood (not JSON, not entries of that form, or text that is not
/// well-formed UTF-16, such as a lone surrogate escape) is moved aside as
/// <c>&lt;file&gt;.corrupt-&lt;timestamp&gt;</c> (kept for inspection), one error is reported (<see cref="Debug.LogForUser"/>: on standard
/// error even while the log is off), and the store starts empty. A byte-order mark at the start is accepted. A failed write (a full
/// disk) keeps the values in memory and is told once for each run of failures, the same way; the
/// next change saves again. The store never throws because of its file. Keys and text values
/// must be well-formed UTF-16: the setters refuse a lone surrogate rather than store text that
/// would not read back as it was given.
///
/// Temporary files left by a crash are removed when the store opens, once they are older than
/// <see cref="StaleTempAge"/>; a younger one may be another copy's save in progress and is left alone.
///
/// Without a file path (or with the parameterless constructor) the store is in memory only.
/// </summary>
public sealed class PlayerPrefs
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private bool _saveFailing;

    /// <summary>An in-memory store (nothing is written anywhere).</summary>
    public PlayerPrefs() : this(null) { }

    /// <param name="filePath">The file that holds the values; null keeps them in memory only.</param>
    public PlayerPrefs(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        if (FilePath is not null) Load(FilePath);
    }

    /// <summary>The backing file (full path), or null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>A temporary file untouched for this long is a leftover of a crash (a save takes milliseconds).</summary>
    public static readonly TimeSpan StaleTempAge = TimeSpan.FromMinutes(10);

    /// <summary>How the names of the temporary files a save writes (before renaming one over <see cref="FilePath"/>) begin.</summary>
    public string? TempPrefix => FilePath is null ? null : FilePath + ".tmp";

    /// <summary>A fresh temporary file name for one save: this process and a random part, so no other writer shares it.</summary>
    private string NewTempPath() =>
        $"{TempPrefix}-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid().ToString("N")[..12]}";

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock) return _values.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>; the fallback when missing or not an integer.</summary>
    public int GetInt(string key, int fallback = 0) => TryGet(key, out int v) ? v : fallback;

    /// <summary>The decimal under <paramref name="key"/>; the fallback when missing or not a decimal.</summary>
    public float GetFloat(string key, float fallback = 0f) => TryGet(key, out float v) ? v : fallback;

    /// <summary>The text under <paramref name="key"/>; the fallback when missing or not text.</summary>
    public string GetString(string key, string fallback = "") => TryGet(key, out string? v) ? v! : fallback;

    /// <summary>The value under <paramref name="key"/> as it is stored: an <see cref="int"/>, a <see cref="float"/> or a <see cref="string"/>; null when missing.</summary>
    public object? GetValue(string key) => TryGet(key, out object? v) ? v : null;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    /// <exception cref="ArgumentException">The key or the text holds a lone surrogate.</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(value)) throw new ArgumentException("The text holds a lone UTF-16 surrogate, which the preferences file cannot keep.", nameof(value));
        Set(key, value);
    }

    /// <summary>True when every surrogate of the text is one half of a pair.</summary>
    public static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.Remove(key)) Save();
        }
    }

    private bool TryGet<T>(string key, out T? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var v) && v is T t)
            {
                value = t;
                return true;
            }
        }
        value = default;
        return false;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key)) throw new ArgumentException("The key holds a lone UTF-16 surrogate, which the preferences file cannot keep.", nameof(key));
        lock (_lock)
        {
            _values[key] = value;
            Save();
        }
    }

    // ------------------------------------------------------------------ file

    private void Save()
    {
        if (FilePath is null) return;
        string temp = NewTempPath();
        try
        {
            byte[] content = Serialize(_values);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            // The rename lives in the folder: until the folder reaches the disk, a power cut can bring the old file back.
            FolderSync.Flush(Path.GetDirectoryName(FilePath)!);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // Told once per run of failures, so a full disk does not flood the output every frame.
            if (!_saveFailing)
                Debug.LogForUser(LogText.WithReason($"Could not save preferences to '{FilePath}'", e.Message, "Values are kept in memory and saved again at the next change."));
            _saveFailing = true;
        }
    }

    private void Load(string path)
    {
        RemoveStaleTempFiles(path);

        byte[] content;
        try
        {
            if (!File.Exists(path)) return;
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError(LogText.WithReason($"Could not read preferences from '{path}'", e.Message, "Starting with empty preferences."));
            return;
        }

        try
        {
            foreach (var (key, value) in Deserialize(WithoutByteOrderMark(content))) _values[key] = value;
        }
        // InvalidOperationException: a key or text that does not decode to well-formed UTF-16 (a lone surrogate escape).
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            string aside = MoveAside(path, out string? moveError);
            Debug.LogForUser(moveError is null
                ? $"Preferences file '{path}' is damaged ({e.Message}); moved it to '{aside}' and started with empty preferences."
                : $"Preferences file '{path}' is damaged ({e.Message}) and could not be moved aside ({moveError}); started with empty preferences.");
        }
    }

    private static string MoveAside(string path, out string? error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = string.Create(CultureInfo.InvariantCulture, $"{path}.corrupt-{stamp}-{n}");
        try
        {
            File.Move(path, aside);
            error = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>
    /// A temporary file is never the real data (its rename did not happen), but a young one may be
    /// another running copy's save in progress: only those older than <see cref="StaleTempAge"/> go.
    /// </summary>
    private static void RemoveStaleTempFiles(string path)
    {
        string? dir = Path.GetDirectoryName(path);
        if (dir is null || !Directory.Exists(dir)) return;
        string[] temps;
        try { temps = Directory.GetFiles(dir, Path.GetFileName(path) + ".tmp*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        DateTime staleBefore = DateTime.UtcNow - StaleTempAge;
        foreach (var temp in temps)
        {
            try
            {
                if (File.GetLastWriteTimeUtc(temp) < staleBefore) File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file's bytes as UTF-8 without a leading byte-order mark (a UTF-16 file, marked as such, is converted).</summary>
    private static byte[] WithoutByteOrderMark(byte[] content)
    {
        ReadOnlySpan<byte> c = content;
        if (c.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return c[3..].ToArray();
        if (c.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Recode(new UnicodeEncoding(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true), c[2..]);
        if (c.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Recode(new UnicodeEncoding(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true), c[2..]);
        return content;
    }

    private static byte[] Recode(Encoding from, ReadOnlySpan<byte> bytes)
    {
        try { return Encoding.UTF8.GetBytes(from.GetString(bytes)); }
        catch (DecoderFallbackException e) { throw new FormatException("the text is not valid UTF-16", e); }
    }

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        // Escaped only where JSON needs it: a stored record reads {"level":4}, not {\u0022level\u0022:4}.
        // The file is never embedded in a web page, which is all the stricter default guards against.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (values[key])
                {
                    case int i:
                        w.WriteNumber(IntTag, i);
                        break;
                    case float f when float.IsFinite(f):
                        w.WriteNumber(FloatTag, f);
                        break;
                    case float f:
                        // JSON has no NaN or infinities; keep them as their names.
                        w.WriteString(FloatTag, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        w.WriteString(StringTag, s);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Reads the file's entries; throws <see cref="FormatException"/> or <see cref="JsonException"/> on anything unexpected.</summary>
    private static IEnumerable<(string key, object value)> Deserialize(byte[] content)
    {
        using var doc = JsonDocument.Parse(content);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
        var entries = new List<(string, object)>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            var typed = entry.Value;
            if (typed.ValueKind != JsonValueKind.Object) throw new FormatException($"entry '{entry.Name}' is not a typed value");
            using var parts = typed.EnumerateObject();
            if (!parts.MoveNext()) throw new FormatException($"entry '{entry.Name}' is empty");
            var part = parts.Current;
            if (parts.MoveNext()) throw new FormatException($"entry '{entry.Name}' has more than one value");
            entries.Add((entry.Name, ReadValue(entry.Name, part.Name, part.Value)));
        }
        return entries;
    }

    private static object ReadValue(string key, string tag, JsonElement value)
    {
        switch (tag)
        {
            case IntTag when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                return i;
            case FloatTag when value.ValueKind == JsonValueKind.Number:
                float f = (float)value.GetDouble();
                if (!float.IsFinite(f)) throw new FormatException($"entry '{key}' is out of range for a decimal");
                return f;
            case FloatTag when value.ValueKind == JsonValueKind.String:
                string? name = value.GetString();
                return name switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => throw new FormatException($"entry '{key}' is not a decimal"),
                };
            case StringTag when value.ValueKind == JsonValueKind.String:
                return value.GetString()!;
            default:
                throw new FormatException($"entry '{key}' has an unreadable '{tag}' value");
        }
    }
}
