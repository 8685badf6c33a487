using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Dockside.Engine;

namespace Dockside;

/// <summary>The preferences keys of the Amplitude store.</summary>
public static class AmplitudeStoreKeys
{
    public const string SESSION = "SESSION";
    public const string JSON_RESPONSE = "JSON_RESPONSE";
    public const string LEVEL_START_FEATURE = "LEVEL_START_FEATURE";
    public const string LEVEL_START_AD = "LEVEL_START_AD";
    public const string MOVE_PERCENT = "MOVE_PERCENT";
    public const string INTER_END = "INTER_END";
    public const string INTER_PAUSE = "INTER_PAUSE";
    public const string INTER_HOME = "INTER_HOME";
}

/// <summary>
/// The Amplitude module's small persistent store: the run counter, the latest experiment answer
/// (cached so the next fetch can apply it before the network replies) and six values kept with
/// defaults of their own that nothing else reads. Every setter writes the field and the
/// preferences at once, changed or not; construction writes the default of each missing key and
/// then loads every key, dropping a cached answer over <see cref="AmplitudeRemote.MaxAnswerBytes"/>.
/// The store's defaults are not the remote values' defaults and never feed them. Main thread only.
/// </summary>
public sealed class AmplitudeStore
{
    private static readonly JsonSerializerOptions RecordJson = AmplitudeStoreJson.FieldsOptions();

    private readonly PlayerPrefs prefs;

    private int session;
    private string jsonResponse = "";
    private LevelStartFeature levelStartFeature = null!;
    private LevelStartAd levelStartAd = null!;
    private MovePercent movePercent = null!;
    private int interEnd;
    private int interPause;
    private int interHome;

    /// <summary>Writes the default of every missing key, then loads every key.</summary>
    public AmplitudeStore(PlayerPrefs prefs)
    {
        this.prefs = prefs;
        InitDefaults();
    }

    /// <summary>The run counter: 0 before the first run's start step, then 1, then 2 for ever.</summary>
    public int Session
    {
        get => session;
        set { session = value; SetValue(AmplitudeStoreKeys.SESSION, value); }
    }

    /// <summary>The text of the latest successful experiment answer, "" when there is none.</summary>
    public string JsonResponse
    {
        get => jsonResponse;
        set { jsonResponse = value; SetValue(AmplitudeStoreKeys.JSON_RESPONSE, value); }
    }

    public LevelStartFeature LevelStartFeature
    {
        get => levelStartFeature;
        set { levelStartFeature = value; SetValue(AmplitudeStoreKeys.LEVEL_START_FEATURE, value); }
    }

    public LevelStartAd LevelStartAd
    {
        get => levelStartAd;
        set { levelStartAd = value; SetValue(AmplitudeStoreKeys.LEVEL_START_AD, value); }
    }

    public MovePercent MovePercent
    {
        get => movePercent;
        set { movePercent = value; SetValue(AmplitudeStoreKeys.MOVE_PERCENT, value); }
    }

    public int InterEnd
    {
        get => interEnd;
        set { interEnd = value; SetValue(AmplitudeStoreKeys.INTER_END, value); }
    }

    public int InterPause
    {
        get => interPause;
        set { interPause = value; SetValue(AmplitudeStoreKeys.INTER_PAUSE, value); }
    }

    public int InterHome
    {
        get => interHome;
        set { interHome = value; SetValue(AmplitudeStoreKeys.INTER_HOME, value); }
    }

    private void InitDefaults()
    {
        InitKeyIfMissing(AmplitudeStoreKeys.SESSION, SetDefaultSession);
        InitKeyIfMissing(AmplitudeStoreKeys.JSON_RESPONSE, SetDefaultJsonResponse);
        if (!prefs.HasKey(AmplitudeStoreKeys.LEVEL_START_FEATURE)) LevelStartFeature = DefaultLevelStartFeature();
        if (!prefs.HasKey(AmplitudeStoreKeys.LEVEL_START_AD)) LevelStartAd = DefaultLevelStartAd();
        if (!prefs.HasKey(AmplitudeStoreKeys.MOVE_PERCENT)) MovePercent = new MovePercent { begin = 0, master = 0 };
        if (!prefs.HasKey(AmplitudeStoreKeys.INTER_END)) InterEnd = 1;
        if (!prefs.HasKey(AmplitudeStoreKeys.INTER_PAUSE)) InterPause = 3;
        if (!prefs.HasKey(AmplitudeStoreKeys.INTER_HOME)) InterHome = 2;
        Load();
        DropOversizedAnswer();
    }

    // A cached answer longer than any fetch now takes (written before the limit) is never applied.
    private void DropOversizedAnswer()
    {
        if (Encoding.UTF8.GetByteCount(jsonResponse) <= AmplitudeRemote.MaxAnswerBytes) return;
        Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Amplitude store: the cached answer is larger than the limit of {AmplitudeRemote.MaxAnswerBytes} bytes and is dropped."));
        JsonResponse = "";
    }

    private void InitKeyIfMissing(string key, Action<string>? callback)
    {
        if (!prefs.HasKey(key) && callback is not null) callback(key);
    }

    private void SetDefaultSession(string key) => Session = 0;
    private void SetDefaultJsonResponse(string key) => JsonResponse = "";

    private static LevelStartFeature DefaultLevelStartFeature() => new() { cannon = -1, shuffle = 0, hammer = 0, tnt = 0 };
    private static LevelStartAd DefaultLevelStartAd() => new() { interLvl = 3, bannerLvl = 0, focusLvl = -1 };

    // Straight into the fields: loading writes nothing. A stored record that cannot be read (no
    // one reads these records) loads as its default and its text is left as it is.
    private void Load()
    {
        session = GetValue<int>(AmplitudeStoreKeys.SESSION);
        jsonResponse = GetValue<string>(AmplitudeStoreKeys.JSON_RESPONSE) ?? "";
        levelStartFeature = GetValue<LevelStartFeature>(AmplitudeStoreKeys.LEVEL_START_FEATURE) ?? DefaultLevelStartFeature();
        levelStartAd = GetValue<LevelStartAd>(AmplitudeStoreKeys.LEVEL_START_AD) ?? DefaultLevelStartAd();
        movePercent = GetValue<MovePercent>(AmplitudeStoreKeys.MOVE_PERCENT) ?? new MovePercent();
        interEnd = GetValue<int>(AmplitudeStoreKeys.INTER_END);
        interHome = GetValue<int>(AmplitudeStoreKeys.INTER_HOME);
        interPause = GetValue<int>(AmplitudeStoreKeys.INTER_PAUSE);
    }

    // ------------------------------------------------------------------ typed access

    /// <summary>
    /// Writes <paramref name="value"/> under <paramref name="key"/> in the form its type asks for:
    /// integers, text and decimals natively, booleans as 1 or 0, 64-bit integers, rotations and
    /// vectors as invariant text ("12", "[x,y,z]"), records as compact JSON of their public fields.
    /// </summary>
    public void SetValue<T>(string key, T value)
    {
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case string s: prefs.SetString(key, s); break;
            case bool b: prefs.SetInt(key, b ? 1 : 0); break;
            case float f: prefs.SetFloat(key, f); break;
            case long l: prefs.SetString(key, l.ToString(CultureInfo.InvariantCulture)); break;
            case Quaternion q: prefs.SetString(key, Numbers(q.X, q.Y, q.Z, q.W)); break;
            case Vector2 v: prefs.SetString(key, Numbers(v.X, v.Y)); break;
            case Vector3 v: prefs.SetString(key, Numbers(v.X, v.Y, v.Z)); break;
            default:
                try { prefs.SetString(key, JsonSerializer.Serialize(value, RecordJson)); }
                catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
                {
                    throw new InvalidOperationException($"The value under '{key}' cannot be stored as JSON: {e.Message}", e);
                }
                break;
        }
    }

    /// <summary>
    /// Reads the value under <paramref name="key"/> in the form <typeparamref name="T"/> asks for.
    /// A missing key gives 0, false, the zero vector, or no text or record; a record whose text is
    /// empty or unreadable gives no record.
    /// </summary>
    public T? GetValue<T>(string key)
    {
        object? value = typeof(T) switch
        {
            var t when t == typeof(int) => prefs.GetInt(key, 0),
            var t when t == typeof(string) => prefs.HasKey(key) ? prefs.GetString(key, "") : null,
            var t when t == typeof(bool) => prefs.GetInt(key, 0) == 1,
            var t when t == typeof(float) => prefs.GetFloat(key, 0f),
            var t when t == typeof(long) => long.TryParse(prefs.GetString(key, ""), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) ? l : 0L,
            var t when t == typeof(Quaternion) => ReadNumbers(key, 4) is { } q ? new Quaternion(q[0], q[1], q[2], q[3]) : default(Quaternion),
            var t when t == typeof(Vector2) => ReadNumbers(key, 2) is { } v2 ? new Vector2(v2[0], v2[1]) : Vector2.Zero,
            var t when t == typeof(Vector3) => ReadNumbers(key, 3) is { } v3 ? new Vector3(v3[0], v3[1], v3[2]) : Vector3.Zero,
            _ => ReadRecord<T>(key),
        };
        return (T?)value;
    }

    private T? ReadRecord<T>(string key)
    {
        string text = prefs.GetString(key, "");
        if (text.Length == 0) return default;
        try { return JsonSerializer.Deserialize<T>(text, RecordJson); }
        catch (JsonException) { return default; }
    }

    private static string Numbers(params float[] values) =>
        "[" + string.Join(",", values.Select(v => v.ToString("R", CultureInfo.InvariantCulture))) + "]";

    private float[]? ReadNumbers(string key, int count)
    {
        string text = prefs.GetString(key, "");
        if (text.Length < 2 || text[0] != '[' || text[^1] != ']') return null;
        var parts = text[1..^1].Split(',');
        if (parts.Length != count) return null;
        var result = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i])) return null;
        return result;
    }
}
