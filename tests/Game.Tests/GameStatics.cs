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
    }
}
