using Dockside.Engine;
using Vell.Analytic;

namespace Dockside;

/// <summary>
/// The ad side's values that outlive a run: ads watched over the life of the installation, whether
/// the consent dialog was shown, and the random user id handed to the mediation SDK. Each property
/// writes its field and persists it at once; construction writes the default of every missing key,
/// then loads all three. A key that exists keeps whatever it holds (an empty "UUID" stays empty).
/// </summary>
public sealed class AdStore
{
    private int watchAdNumAllGameLife;
    private string uuid = "";
    private bool hasShowConsentDialog;
    private readonly PlayerPrefs prefs;

    public AdStore(PlayerPrefs prefs)
    {
        this.prefs = prefs;
        Debug.Log("Rovan database initialized.");
        Init();
    }

    /// <summary>Ads watched since installation: interstitials displayed plus rewards granted. Never reset.</summary>
    public int WatchAdNumAllGameLife
    {
        get => watchAdNumAllGameLife;
        set
        {
            watchAdNumAllGameLife = value;
            SetValue(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE, value);
        }
    }

    /// <summary>The mediation SDK's user id: a GUID drawn once per installation.</summary>
    public string Uuid
    {
        get => uuid;
        set
        {
            uuid = value;
            SetValue(AdStoreKeys.UUID, value);
        }
    }

    /// <summary>Written only by its default; nothing reads it.</summary>
    public bool HasShowConsentDialog
    {
        get => hasShowConsentDialog;
        set
        {
            hasShowConsentDialog = value;
            SetValue(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG, value);
        }
    }

    public void Init()
    {
        InitKeyIfMissing(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE, SetDefaultWatchAdNum);
        InitKeyIfMissing(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG, SetDefaultConsent);
        InitKeyIfMissing(AdStoreKeys.UUID, SetDefaultUuid);
        Load();
    }

    public void InitKeyIfMissing(string key, Action<string>? callback)
    {
        if (!prefs.HasKey(key) && callback is not null) callback(key);
    }

    private void SetDefaultWatchAdNum(string _) => WatchAdNumAllGameLife = 0;
    private void SetDefaultConsent(string _) => HasShowConsentDialog = false;
    // "D": 32 lowercase hex digits in groups of 8-4-4-4-12.
    private void SetDefaultUuid(string _) => Uuid = Guid.NewGuid().ToString("D");

    public void Load()
    {
        watchAdNumAllGameLife = prefs.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE);
        hasShowConsentDialog = prefs.GetInt(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG) == 1;
        uuid = prefs.GetString(AdStoreKeys.UUID);
    }

    /// <summary>Writes one value with the first-open store's typed write (integer, text, boolean as 1 or 0).</summary>
    private void SetValue<T>(string key, T value) => FirstOpenStore.SetValue(prefs, key, value);
}
