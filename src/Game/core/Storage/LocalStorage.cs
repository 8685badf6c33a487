using System.Globalization;
using System.Text.Json;
using Dockside.Engine;
using Storage.Model;

namespace Storage;

/// <summary>
/// The player's record and sound switch, held in memory and written to the preferences the
/// moment either is set. The record is kept as compact JSON, members in declaration order.
/// </summary>
public sealed class LocalStorage
{
    private static readonly JsonSerializerOptions JsonOptions = Dockside.StoredRecordsJson.FieldsOptions();

    private UserInfo userInfo;
    private bool isSound;
    private readonly PlayerPrefs prefs;

    /// <summary>Writes the default of every missing key, then loads both values.</summary>
    public LocalStorage(PlayerPrefs prefs)
    {
        this.prefs = prefs;
        if (!prefs.HasKey(StorageKeys.IS_SOUND)) IsSound = true;
        if (!prefs.HasKey(StorageKeys.USER_INFO)) UserInfo = NewPlayer();

        isSound = prefs.GetInt(StorageKeys.IS_SOUND, 0) == 1;
        userInfo = LoadJson<UserInfo>(StorageKeys.USER_INFO, out string? problem, out string text) ?? Recover(problem, text);
        if (userInfo.level < UserInfo.FirstLevel)
        {
            // Levels count from 1: a record below that (edited by hand, or an old record without a level) starts at level 1.
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"The stored player record ({StorageKeys.USER_INFO}) holds level {userInfo.level}; it now reads level {UserInfo.FirstLevel}."));
            userInfo.level = UserInfo.FirstLevel;
            UserInfo = userInfo;
        }
    }

    /// <summary>
    /// Every reader of the level needs a record: one that cannot be read is replaced by a new
    /// player's record (stored at once). The unreadable text is kept under a key of its own
    /// (<see cref="StorageKeys.USER_INFO_UNREADABLE"/>, numbered when an earlier one is there), so
    /// the progress can be recovered by hand, and one error says why and where it is: on standard
    /// error even in a run without the log (and in the log when it is on).
    /// </summary>
    private UserInfo Recover(string? problem, string text)
    {
        string kept = "";
        if (text.Length > 0)
        {
            string key = StorageKeys.USER_INFO_UNREADABLE;
            for (int n = 2; prefs.HasKey(key); n++) key = string.Create(CultureInfo.InvariantCulture, $"{StorageKeys.USER_INFO_UNREADABLE}_{n}");
            prefs.SetString(key, text);
            string where = prefs.FilePath is null ? "the preferences" : $"the preferences file '{prefs.FilePath}'";
            kept = $" Its text was kept under {key} in {where}.";
        }
        Debug.LogForUser($"The stored player record ({StorageKeys.USER_INFO}) could not be read: {problem}.{kept} A new player's record was stored in its place.");
        var fresh = NewPlayer();
        UserInfo = fresh;
        return fresh;
    }

    /// <summary>The live record (not a copy). Changes persist only when the record is set again.</summary>
    public UserInfo UserInfo
    {
        get => userInfo;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            userInfo = value;
            SaveJson(StorageKeys.USER_INFO, value);
        }
    }

    /// <summary>The sound switch, stored as 1 or 0.</summary>
    public bool IsSound
    {
        get => isSound;
        set
        {
            isSound = value;
            prefs.SetInt(StorageKeys.IS_SOUND, value ? 1 : 0);
        }
    }

    private static UserInfo NewPlayer() => new() { coin = 0, score = 0, level = UserInfo.FirstLevel };

    private void SaveJson<TValue>(string key, TValue value) =>
        prefs.SetString(key, JsonSerializer.Serialize(value, JsonOptions));

    /// <summary>
    /// Parses the text under the key; null (with the reason) when it is empty, JSON null or
    /// unreadable, or when the key holds a number instead of text. <paramref name="text"/> is what
    /// the key holds, as text (a number in its invariant form).
    /// </summary>
    private TValue? LoadJson<TValue>(string key, out string? problem, out string text) where TValue : class
    {
        object? stored = prefs.GetValue(key);
        problem = null;
        switch (stored)
        {
            case int i:
                text = i.ToString(CultureInfo.InvariantCulture);
                problem = "it is stored as an integer, not text";
                return null;
            case float f:
                text = f.ToString(CultureInfo.InvariantCulture);
                problem = "it is stored as a decimal, not text";
                return null;
        }
        text = stored as string ?? "";
        if (text.Length == 0)
        {
            problem = "the text is empty";
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize<TValue>(text, JsonOptions);
            if (value is null) problem = "the text is JSON null";
            return value;
        }
        catch (JsonException e)
        {
            problem = "the text is not a valid record (" + e.Message + ")";
            return null;
        }
    }
}
