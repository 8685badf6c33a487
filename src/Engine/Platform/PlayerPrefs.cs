using System.Globalization;
using System.Text.Json;

namespace Dockside.Engine;

/// <summary>
/// The persistent key-value preferences store: integers, decimals and text by key.
///
/// With a file path, every value lives in that one JSON file and the whole file is rewritten on
/// every change: the new content goes to a temporary file in the same folder, is flushed to disk,
/// then renamed over the old file, so a crash mid-write leaves either the old or the new file,
/// never half of one. Each entry keeps its type (<c>{"key": {"int": 3}}</c>,
/// <c>{"float": 0.5}</c>, <c>{"string": "text"}</c>), so an integer read back is still an integer.
///
/// A file that cannot be understood is moved aside as <c>&lt;file&gt;.corrupt-&lt;timestamp&gt;</c>
/// (kept for inspection), one error is reported (<see cref="Debug.LogForUser"/>: on standard error
/// even while the log is off), and the store starts empty. A failed write is
/// logged and the values stay in memory; the store never throws because of its file.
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

    /// <summary>The temporary file a save writes before renaming it over <see cref="FilePath"/>.</summary>
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";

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

    public void SetInt(string key, int value) => Set(key, value);
    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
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
        string temp = TempPath!;
        try
        {
            byte[] content = Serialize(_values);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // One report per run of failures, so a full disk does not flood the log every frame.
            if (!_saveFailing) Debug.LogError($"Could not save preferences to '{FilePath}': {e.Message}. Values are kept in memory.");
            _saveFailing = true;
        }
    }

    private void Load(string path)
    {
        // A temporary file left by a crash mid-save is never the real data: the rename did not happen.
        TryDelete(path + ".tmp");

        byte[] content;
        try
        {
            if (!File.Exists(path)) return;
            content = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not read preferences from '{path}': {e.Message}. Starting with empty preferences.");
            return;
        }

        try
        {
            foreach (var (key, value) in Deserialize(content)) _values[key] = value;
        }
        catch (Exception e) when (e is JsonException or FormatException)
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
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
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

    private static byte[] Serialize(Dictionary<string, object> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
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
