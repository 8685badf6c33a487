using System.Globalization;
using Dockside.Engine;
using Dockside.Vendor.Firebase;
using Dockside.Vendor.Singular;
using Vell.Analytic;
using Vell.Utils;

namespace Dockside;

/// <summary>
/// Turns the life of one level (start, retry, end) into events for the four services: Amplitude
/// through <see cref="AmplitudeTracking"/>, Firebase through its adapter (and its milestones
/// straight to the SDK), GameAnalytics through <see cref="GameAnalyticEventSender"/>, Singular
/// straight to its SDK. It only sends: it reads no answer and queues or retries nothing.
/// </summary>
/// <remarks>
/// Which service gets what:
/// <list type="bullet">
/// <item>level start: Amplitude "level started" and Firebase level start;</item>
/// <item>retry: Amplitude "level retry" only;</item>
/// <item>level end, every status: GameAnalytics "LEVEL_LENGTH" and the Firebase level end; a win
/// adds the milestones and Amplitude "level completed", a loss out of moves or out of trays
/// Amplitude "level failed"; <see cref="LevelEndStatus.FAILED"/> and
/// <see cref="LevelEndStatus.RESTART"/> add nothing.</item>
/// </list>
/// The retry count sent with "LEVEL_LENGTH" is raised by the heads-up display's retry only and
/// lives in <see cref="GamePlayState"/>, so it survives the reloads until a level-end report.
/// </remarks>
public class TrackingController : Singleton<TrackingController>
{
    /// <summary>Whole seconds of game time of the level that ended last.</summary>
    public int levelLength;

    private static readonly HashSet<int> SingularMilestones = new() { 1, 3, 5, 7, 10, 15, 18 };
    private static readonly HashSet<long> FirebaseMilestones = new() { 5, 10, 20 };

    /// <summary>Opens the level session: stamps the start time and reports the level start.</summary>
    public void StartSessionGamePlay()
    {
        int level = Storage.Db.storage.UserInfo.level;
        GamePlayState.levelStartTime = Time.time;
        AmplitudeController.Instance.tracking.TrackingLevelStarted(level);
        FirebaseAnalyticController.TrackingLevelStart(LevelText(level), "");
    }

    /// <summary>Reports the end of the level, then closes the session.</summary>
    public void TrackingGamePlay(LevelEndStatus status)
    {
        UpdateLevelLength();
        int level = Storage.Db.storage.UserInfo.level;

        GameAnalyticEventSender.SendDesignEvent("LEVEL_LENGTH", new Dictionary<string, object>
        {
            ["LEVEL_LENGTH"] = levelLength,
            ["LEVEL"] = LevelText(level),
            ["LEVEL_STATUS"] = status.ToString(),
            ["LEVEL_RETRY"] = GamePlayState.retryCount,
        });

        switch (status)
        {
            case LevelEndStatus.out_of_move:
            case LevelEndStatus.out_of_slots:
                AmplitudeController.Instance.tracking.TrackingLevelFail(level, levelLength, status);
                break;
            case LevelEndStatus.win:
                TrackFinishLevelMilestone();
                AmplitudeController.Instance.tracking.TrackingLevelComplete(level, levelLength);
                break;
        }

        FirebaseAnalyticController.TrackingLevelEnd(LevelText(level), "", "");
        Debug.Log("Tracking: LEVEL_LENGTH ");
        ResetLevelSession();
    }

    /// <summary>Reports a retry. The session's start time and retry count stay as they are.</summary>
    public void TrackingRetry()
    {
        AmplitudeController.Instance.tracking.TrackingLevelRetry();
    }

    /// <summary>
    /// The level's length in whole seconds of game time: the difference taken in 32-bit floats,
    /// rounded to the nearest whole number, ties to even.
    /// </summary>
    private void UpdateLevelLength()
    {
        float length = Time.time - GamePlayState.levelStartTime;
        levelLength = (int)Math.Round((double)length, MidpointRounding.ToEven);
    }

    private static void TrackFinishLevelMilestone()
    {
        int level = Storage.Db.storage.UserInfo.level;
        if (SingularMilestones.Contains(level))
        {
            string name = MilestoneName(level);
            SingularSDK.Event(name);
            GameAnalyticEventSender.SendDesignEvent(name);
            Debug.Log("Tracking: " + name);
        }
        TrackFirebaseFinishLevel(level);
    }

    /// <summary>Straight to the Firebase SDK: this milestone does not wait for the adapter's check.</summary>
    private static void TrackFirebaseFinishLevel(long level)
    {
        if (FirebaseMilestones.Contains(level)) FirebaseAnalytics.LogEvent(MilestoneName(level));
    }

    private static void ResetLevelSession()
    {
        GamePlayState.levelStartTime = 0f;
        GamePlayState.retryCount = 0;
    }

    private static string MilestoneName(long level) => string.Format(CultureInfo.InvariantCulture, "FINISH_LEVEL_{0}", level);

    private static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "{0}", level);
}
