using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Dockside.Engine;

namespace Vell.Analytic;

/// <summary>Preference keys of the first-open store.</summary>
public static class FirstOpenStoreKeys
{
    public const string IS_FIRST_OPEN = "IS_FIRST_OPEN";
}

/// <summary>
/// Whether the app's start-up events have not yet been sent on this installation, kept in the
/// preferences under "IS_FIRST_OPEN" as 1 or 0 (only 1 reads as true). Construction writes 1
/// when the key is missing, then loads it.
/// </summary>
public sealed class FirstOpenStore
{
    private static readonly JsonSerializerOptions FieldsOnly = new()
    {
        IncludeFields = true,
        // The stored form of a record is its public fields, as the engine's serializer writes them.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (info.Kind != JsonTypeInfoKind.Object) return;
                    for (int i = info.Properties.Count - 1; i >= 0; i--)
                        if (info.Properties[i].AttributeProvider is not System.Reflection.FieldInfo) info.Properties.RemoveAt(i);
                },
            },
        },
    };

    private readonly PlayerPrefs prefs;
    private bool isFirstOpen;

    public FirstOpenStore(PlayerPrefs prefs)
    {
        this.prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        Init();
    }

    /// <summary>True while the start-up events have not been sent; setting it persists it at once.</summary>
    public bool IsFirstOpen
    {
        get => isFirstOpen;
        set
        {
            isFirstOpen = value;
            SetValue(FirstOpenStoreKeys.IS_FIRST_OPEN, value);
        }
    }

    public void Init()
    {
        InitKeyIfMissing(FirstOpenStoreKeys.IS_FIRST_OPEN, SetDefaultFirstOpen);
        Load();
    }

    /// <summary>Calls <paramref name="callback"/> when the preferences lack <paramref name="key"/>.</summary>
    public void InitKeyIfMissing(string key, Action? callback)
    {
        if (!prefs.HasKey(key)) callback?.Invoke();
    }

    public void SetDefaultFirstOpen() => IsFirstOpen = true;

    public void Load() => isFirstOpen = prefs.GetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, 0) == 1;

    /// <summary>Writes one value under one key of this store's preferences (see the static form).</summary>
    public void SetValue<T>(string key, T value) => SetValue(prefs, key, value);

    /// <summary>
    /// Writes one value under one key, the preferences operation chosen by <typeparamref name="T"/>:
    /// a 32-bit integer as an integer, text as text, a boolean as the integer 1 or 0, a 32-bit float
    /// as a decimal, anything else as the JSON text of its public fields.
    /// </summary>
    public static void SetValue<T>(PlayerPrefs prefs, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        switch (value)
        {
            case int i when typeof(T) == typeof(int): prefs.SetInt(key, i); break;
            case var _ when typeof(T) == typeof(string): prefs.SetString(key, value as string ?? ""); break;
            case bool b when typeof(T) == typeof(bool): prefs.SetInt(key, b ? 1 : 0); break;
            case float f when typeof(T) == typeof(float): prefs.SetFloat(key, f); break;
            default: prefs.SetString(key, JsonSerializer.Serialize(value, FieldsOnly)); break;
        }
    }
}
