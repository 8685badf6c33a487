using Dockside.Engine;
using Storage;
using Vell.Utils;

namespace Dockside.Game.Tests;

/// <summary>
/// The game's run-wide statics (manager registrations, the event bus, the record store, the
/// level counters), emptied as at the start of a run. Every test fixture starts and ends here.
/// </summary>
internal static class GameStatics
{
    public static void Reset()
    {
        SingletonRegistrations.ResetForTests();
        EventBus.ResetForTests();
        Db.ResetForTests();
        GamePlayState.ResetForTests();
        Dockside.Vendor.Amplitude.Amplitude.ResetForTests();
        Vell.Ad.ApplovinMaxController.ResetForTests();
        AnalyticsScene.ResetForTests();
        Debug.logEnabled = true;
    }

    /// <summary>
    /// Stores the developer flag, as a run that accepted the access code leaves it: the next
    /// Loading scene keeps the log on (tests that read the game's log lines start this way).
    /// </summary>
    public static void AsDeveloperRun(PlayerPrefs prefs) => prefs.SetInt(DevModeFlagStore.KEY, 1);
}
