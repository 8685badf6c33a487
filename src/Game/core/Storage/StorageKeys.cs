namespace Storage;

/// <summary>Preference keys of the player's store.</summary>
public static class StorageKeys
{
    public const string USER_INFO = "USER_INFO";
    public const string IS_SOUND = "IS_SOUND";

    /// <summary>Where a stored player record that could not be read is kept (then "_2", "_3", … for later ones).</summary>
    public const string USER_INFO_UNREADABLE = "USER_INFO_UNREADABLE";
}
