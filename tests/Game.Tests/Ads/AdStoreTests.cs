/*
 * Checks the stored ad values against a bare set of preferences, with no scene loaded. Each test
 * seeds or leaves empty the shared preferences, constructs an AdStore over them, and compares its
 * properties with the raw stored integers and strings. Constructing a second store over the same
 * preferences plays the part of a later run. Defaults are written only for what is absent, so the
 * order of seeding before construction matters.
 */
using Dockside.Engine;
using Dockside.Game.Tests.Core;

namespace Dockside.Game.Tests.Ads;

public class AdStoreTests : CoreTestBase
{
    private readonly PlayerPrefs prefs = new();

    private static readonly string[] Keys = { AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE, AdStoreKeys.HAS_SHOW_CONSENT_DIALOG, AdStoreKeys.UUID };

    /// <summary>Notes, at the moment of each log line, whether any of the store's keys existed yet.</summary>
    private sealed class KeysAtLogTime(PlayerPrefs prefs) : ILogSink
    {
        public readonly List<(string line, bool anyKey)> Lines = new();
        /// <summary>
        /// The keys are looked up while the line is being written, which captures the order of
        /// logging and storing that the final state could not show.
        /// </summary>
        public void Write(LogLevel level, string message) => Lines.Add((message, Keys.Any(prefs.HasKey)));
    }

    [Fact]
    public void A_clean_install_logs_first_then_writes_every_default_and_a_later_run_keeps_them()
    {
        var watch = new KeysAtLogTime(prefs);
        Debug.AddSink(watch);
        try { _ = new AdStore(prefs); }
        finally { Debug.RemoveSink(watch); }

        Assert.Equal(("Rovan database initialized.", false), watch.Lines.Single());
        // The fallback of -1 tells a stored 0 from a missing key, which a fallback of 0 would
        // hide.
        Assert.Equal(0, prefs.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE, -1));
        Assert.Equal(0, prefs.GetInt(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG, -1));
        string uuid = prefs.GetString(AdStoreKeys.UUID);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", uuid);

        var later = new AdStore(prefs);
        Assert.Equal(uuid, later.Uuid);
        Assert.Equal(uuid, prefs.GetString(AdStoreKeys.UUID));
        Assert.Equal(0, later.WatchAdNumAllGameLife);
        Assert.False(later.HasShowConsentDialog);
        // Two stores have been constructed so far, one line each; the third comes only after this
        // count.
        Assert.Equal(2, log.Messages.Count(m => m == "Rovan database initialized."));
        Assert.NotEqual(uuid, new AdStore(new PlayerPrefs()).Uuid);
    }

    [Theory]
    // stored integer under HAS_SHOW_CONSENT_DIALOG → the flag
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_consent_flag_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        prefs.SetInt(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG, stored);
        var store = new AdStore(prefs);

        Assert.Equal(expected, store.HasShowConsentDialog);
        // Reading does not normalise the value: a stored 2 reads as false yet stays 2.
        Assert.Equal(stored, prefs.GetInt(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG));
    }

    [Fact]
    public void Stored_values_are_used_as_they_are_and_a_write_persists_at_once()
    {
        prefs.SetString(AdStoreKeys.UUID, "");
        prefs.SetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE, 41);
        var store = new AdStore(prefs);
        Assert.Equal("", store.Uuid);
        Assert.Equal(41, store.WatchAdNumAllGameLife);

        store.WatchAdNumAllGameLife = 5;
        store.HasShowConsentDialog = true;
        // Read from the preferences directly, with no save call in between, so the setters
        // themselves must have written the values.
        Assert.Equal(5, prefs.GetInt(AdStoreKeys.WATCH_AD_NUM_ALL_GAME_LIFE));
        Assert.Equal(1, prefs.GetInt(AdStoreKeys.HAS_SHOW_CONSENT_DIALOG));
        var again = new AdStore(prefs);
        Assert.Equal((5, true, ""), (again.WatchAdNumAllGameLife, again.HasShowConsentDialog, again.Uuid));
    }
}
