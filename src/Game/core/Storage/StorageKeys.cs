namespace Storage;

/// <summary>Preference keys of the player's store.</summary>
public static class StorageKeys
{
    public const string USER_INFO = "USER_INFO";
    public const string IS_SOUND = "IS_SOUND";
}
