namespace Dockside;

/// <summary>Preference keys of the ad counters store, in the order the store initialises them.</summary>
public static class AdStoreKeys
{
    public const string WATCH_AD_NUM_ALL_GAME_LIFE = "WATCH_AD_NUM_ALL_GAME_LIFE";
    public const string HAS_SHOW_CONSENT_DIALOG = "HAS_SHOW_CONSENT_DIALOG";
    public const string UUID = "UUID";
}
