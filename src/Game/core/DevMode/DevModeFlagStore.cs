using Dockside.Engine;

namespace Dockside;

/// <summary>
/// The one-shot developer flag: set when the access code is accepted, cleared by the run that
/// consumes it. Stored as an integer, 1 for unlocked; any other value reads as locked.
/// </summary>
public class DevModeFlagStore
{
    /// <summary>Key of the flag in the preferences.</summary>
    public const string KEY = "8065923927693027";

    private readonly PlayerPrefs prefs;

    /// <summary>The flag in memory.</summary>
    public bool isEnabled;

    /// <summary>Stores 0 under the key when it is missing, then loads the flag.</summary>
    public DevModeFlagStore(PlayerPrefs prefs)
    {
        this.prefs = prefs;
        Init();
        Load();
    }

    /// <summary>Writes the field, then stores 1 or 0 under the key at once.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            prefs.SetInt(KEY, value ? 1 : 0);
        }
    }

    private void Init()
    {
        if (!prefs.HasKey(KEY)) prefs.SetInt(KEY, 0);
    }

    private void Load()
    {
        isEnabled = prefs.GetInt(KEY, 0) == 1;
    }
}
