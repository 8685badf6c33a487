/*
 * Checks what the level tracking sends to Amplitude, Firebase, GameAnalytics and Singular when a
 * level starts, is retried or ends. StartServices loads the managers with a stored level and lets
 * the start-up events pass, so that Sent and Timeline capture only what the tested action causes.
 * A typical test starts a session, runs game time, reports an end status and then compares
 * services, names and raw values. The session lives in the static GamePlayState (start time and
 * retry count), which a report reads and then sets back to zero. Game time, not clock time,
 * decides the level length.
 */
using Dockside.Engine;
using Dockside.Vendor;
using Dockside.Vendor.Firebase;

namespace Dockside.Game.Tests.Analytics;

/// <summary>Level tracking: which service gets which call, in which order, with which values.</summary>
public class LevelTrackingTests : TrackingTestBase
{
    [Fact]
    public void A_win_on_level_5_reports_in_order_then_resets_the_session()
    {
        // Level 5 is a milestone for Singular, GameAnalytics and Firebase, so this one report goes
        // through each of the sending steps.
        StartServices(5);
        tracking.StartSessionGamePlay();
        GamePlayState.retryCount = 1;
        RunGame(3);

        var line = Timeline(() => tracking.TrackingGamePlay(LevelEndStatus.win));

        // Log lines stand where they fell between the events, so this fixes the order across
        // services and log together. "LEVEL_LENGTH " ends in a space that belongs to the message.
        Assert.Equal(new[]
        {
            "gameanalytics LEVEL_LENGTH",
            "singular FINISH_LEVEL_5",
            "gameanalytics FINISH_LEVEL_5",
            "log: Tracking: FINISH_LEVEL_5",
            "firebase FINISH_LEVEL_5",
            "amplitude level completed",
            "log: Firebase start iap",
            "log: Firebase iap",
            "firebase level_end",
            "log: Tracking: LEVEL_LENGTH ",
        }, line);
        Assert.Equal(0f, GamePlayState.levelStartTime);
        Assert.Equal(0, GamePlayState.retryCount);
        // The length outlives the reset: the start time is back at zero, yet the 3 s measured from
        // it can still be read.
        Assert.Equal(3, tracking.levelLength);
    }

    [Fact]
    public void A_level_start_goes_to_amplitude_and_firebase_with_the_level_as_number_and_text()
    {
        StartServices(12);
        RunGame(0.5);

        var sent = Sent(tracking.StartSessionGamePlay);

        Assert.Equal(engine.Time.time, GamePlayState.levelStartTime);
        Assert.Equal(new[] { "amplitude level started", "firebase level_start" }, sent.Select(e => e.Service + " " + e.Name));
        // Amplitude gets the level as a JSON number and Firebase as text, so the raw JSON is
        // compared to keep the two types apart.
        Assert.Equal("{\"current_level\":12}", sent[0].Properties.GetRawText());
        Assert.Equal("{\"level\":\"12\",\"level_mode\":\"\"}", sent[1].Properties.GetRawText());
    }

    [Fact]
    public void A_retry_reaches_amplitude_only_and_changes_no_session_value()
    {
        StartServices(12);
        tracking.StartSessionGamePlay();
        // Kept so that the assertion can show a retry does not restart the level's clock.
        float start = GamePlayState.levelStartTime;
        GamePlayState.retryCount = 2;

        var line = Timeline(tracking.TrackingRetry);

        Assert.Equal(new[] { "amplitude level retry" }, line);
        Assert.Equal(start, GamePlayState.levelStartTime);
        Assert.Equal(2, GamePlayState.retryCount);
    }

    /// <summary>
    /// A win and the two out_of statuses reach Amplitude; the others skip it, while GameAnalytics
    /// and Firebase get their event for each status. The value 9 has no name in the enum, so its
    /// text is "9", and it takes the same path as FAILED and RESTART.
    /// </summary>
    public static TheoryData<LevelEndStatus, string[]> Statuses => new()
    {
        // status                  events of the report (level 2: no milestone)
        { LevelEndStatus.win,          new[] { "gameanalytics LEVEL_LENGTH", "amplitude level completed", "firebase level_end" } },
        { LevelEndStatus.out_of_move,  new[] { "gameanalytics LEVEL_LENGTH", "amplitude level failed", "firebase level_end" } },
        { LevelEndStatus.out_of_slots, new[] { "gameanalytics LEVEL_LENGTH", "amplitude level failed", "firebase level_end" } },
        { LevelEndStatus.FAILED,       new[] { "gameanalytics LEVEL_LENGTH", "firebase level_end" } },
        { LevelEndStatus.RESTART,      new[] { "gameanalytics LEVEL_LENGTH", "firebase level_end" } },
        { (LevelEndStatus)9,           new[] { "gameanalytics LEVEL_LENGTH", "firebase level_end" } },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public void Each_end_status_reaches_its_services_and_the_session_is_reset(LevelEndStatus status, string[] expected)
    {
        // Level 2 is in no milestone set, which keeps FINISH_LEVEL events out of the expected
        // lists.
        StartServices(2);
        tracking.StartSessionGamePlay();
        GamePlayState.retryCount = 3;
        RunGame(1);

        var sent = Sent(() => tracking.TrackingGamePlay(status));

        Assert.Equal(expected, sent.Select(e => e.Service + " " + e.Name));
        // The length event is sent first, as the expected lists show, so index 0 can be read
        // without a search.
        var length = sent[0];
        // The order of the fields does not reach the service; their JSON types do.
        Assert.Equal(new[] { "LEVEL", "LEVEL_LENGTH", "LEVEL_RETRY", "LEVEL_STATUS" }, length.Keys.Order(StringComparer.Ordinal));
        // Length and retry count are JSON numbers without quotes, while level and status are JSON
        // strings.
        Assert.Equal("1", length.Raw("LEVEL_LENGTH"));
        Assert.Equal("\"2\"", length.Raw("LEVEL"));
        Assert.Equal("\"" + status + "\"", length.Raw("LEVEL_STATUS"));
        Assert.Equal("3", length.Raw("LEVEL_RETRY"));
        // Three events without a win mean that Amplitude's failure event is present, and it sits
        // in the middle. With two events there is no fail_type to check.
        if (sent.Count == 3 && status != LevelEndStatus.win)
            Assert.Equal("\"" + status + "\"", sent[1].Raw("fail_type"));
        // Firebase's level_end comes last and has the same fields for each status: success stays
        // empty even on a win.
        Assert.Equal("{\"level\":\"2\",\"level_mode\":\"\",\"success\":\"\"}", sent[^1].Properties.GetRawText());
        Assert.Equal(0f, GamePlayState.levelStartTime);
        Assert.Equal(0, GamePlayState.retryCount);
    }

    /// <summary>
    /// Two of the sets hold the same levels in these rows, so they share a column: 1, 3, 5, 7, 10,
    /// 15 and 18 for Singular and GameAnalytics. Firebase has 5, 10 and 20. Level 20 is therefore
    /// Firebase only, and level 5 goes to all three. The last three rows use milestone levels with
    /// a failed end, so it is the status alone that holds the milestone back.
    /// </summary>
    public static TheoryData<int, bool, LevelEndStatus, bool, bool> Milestones => new()
    {
        // level  set on the live record  status       Singular and GameAnalytics  Firebase
        { 1,  false, LevelEndStatus.win,          true,  false },
        { 2,  false, LevelEndStatus.win,          false, false },
        { 3,  false, LevelEndStatus.win,          true,  false },
        { 5,  false, LevelEndStatus.win,          true,  true },
        { 7,  false, LevelEndStatus.win,          true,  false },
        { 10, false, LevelEndStatus.win,          true,  true },
        { 15, false, LevelEndStatus.win,          true,  false },
        { 18, false, LevelEndStatus.win,          true,  false },
        { 20, false, LevelEndStatus.win,          false, true },
        { 21, false, LevelEndStatus.win,          false, false },
        // a stored level below 1 is read back as level 1, so it reports level 1's milestone
        { 0,  false, LevelEndStatus.win,          true,  false },
        // the tracking itself sends no milestone for zero or a negative level
        { 0,  true,  LevelEndStatus.win,          false, false },
        { -5, true,  LevelEndStatus.win,          false, false },
        { 5,  false, LevelEndStatus.out_of_move,  false, false },
        { 10, false, LevelEndStatus.out_of_slots, false, false },
        { 20, false, LevelEndStatus.FAILED,       false, false },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Milestones_follow_their_three_level_sets_and_only_on_a_win(int level, bool live, LevelEndStatus status, bool singularAndGameAnalytics, bool firebase)
    {
        // The level passes through the stored text here, which is where 0 becomes 1.
        StartServices(level);
        // The record's setter keeps what it is given; only reading the preferences back lifts a level below 1.
        if (live) SetStoredLevel(level);
        tracking.StartSessionGamePlay();

        var sent = Sent(() => tracking.TrackingGamePlay(status));

        // The expected name follows the same rule: a stored 0 gives FINISH_LEVEL_1, while a live
        // -5 gives FINISH_LEVEL_-5, which must not show up.
        string name = "FINISH_LEVEL_" + (live ? level : Math.Max(1, level)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var milestones = sent.Where(e => e.Name.StartsWith("FINISH_LEVEL_", StringComparison.Ordinal)).Select(e => e.Service + " " + e.Name).ToList();
        var expected = new List<string>();
        if (singularAndGameAnalytics) expected.AddRange(new[] { "singular " + name, "gameanalytics " + name });
        if (firebase) expected.Add("firebase " + name);
        // The filter takes any FINISH_LEVEL_ name, so a milestone with a wrong level number fails
        // here too. Singular has to come before GameAnalytics, and Firebase last.
        Assert.Equal(expected, milestones);
        Assert.All(sent.Where(e => e.Name == name), e => Assert.Equal("{}", e.Properties.GetRawText()));
        // The log line goes with the Singular and GameAnalytics milestone. At level 20 only
        // Firebase gets the event, and no such line is expected.
        Assert.Equal(singularAndGameAnalytics ? 1 : 0, Messages.Count(m => m == "Tracking: " + name));
    }

    /// <summary>
    /// The times are given in eighths of a second, which are exact in binary, so 20 is precisely
    /// 2.5 s and the ties really are ties.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 4.0, 2)]       // 2.5 s: ties go to the even number
    [InlineData(28, 0, 4.0, 4)]       // 3.5 s
    [InlineData(36, 0, 4.0, 4)]       // 4.5 s
    [InlineData(3, 0, 4.0, 0)]        // 0.375 s
    [InlineData(5, 0, 4.0, 1)]        // 0.625 s
    [InlineData(20, 400, 1.0, 2)]     // 2.5 s after 50 s of play
    [InlineData(20, 0, -1.0, 6)]      // no level start since the reset: from game time 0 (3.5 s of start-up + 2.5 s)
    public void The_length_is_whole_seconds_of_game_time_rounded_half_to_even(int eighths, int eighthsBefore, double startAfterStartup, int expected)
    {
        StartServices(2);
        RunGame(eighthsBefore / 8.0);
        // A negative start means that StartSessionGamePlay is not called, so the start time stays
        // at 0.
        if (startAfterStartup >= 0)
        {
            RunGame(startAfterStartup);
            tracking.StartSessionGamePlay();
        }
        else RunGame(3.5 - engine.Time.timeAsDouble);
        // In the last row the clock was first brought to 3.5 s, so these 2.5 s end at 6 s, and
        // measured from 0 the length is 6.
        RunGame(eighths / 8.0);

        var sent = Sent(() => tracking.TrackingGamePlay(LevelEndStatus.win));

        // The property, the GameAnalytics event and Amplitude's level_duration must all show the
        // same rounded number.
        Assert.Equal(expected, tracking.levelLength);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), sent[0].Raw("LEVEL_LENGTH"));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.Single(e => e.Name == "level completed").Raw("level_duration"));
    }

    [Fact]
    public void Game_time_is_scaled_so_a_level_at_2_5_times_speed_reports_2_5_times_its_real_length()
    {
        StartServices(2);
        tracking.StartSessionGamePlay();
        engine.Time.timeScale = 2.5f;
        // 16 frames of 0.125 s at 2.5 times speed: 16 × 0.125 × 2.5 = 5.
        for (int i = 0; i < 16; i++) host.Frame(0.125);   // 2 s of clock, 5 s of game time

        tracking.TrackingGamePlay(LevelEndStatus.win);

        Assert.Equal(5, tracking.levelLength);
    }

    [Fact]
    public void A_level_started_before_the_firebase_check_answered_loses_its_start_but_sends_its_end()
    {
        // The check's answer waits on this task, so the test can place the level start before it.
        var hold = new TaskCompletionSource();
        UseServices(DependencyStatus.Available, answerAfter: hold.Task);
        // Waiting for Firebase here would never finish, since the answer is only released further
        // down.
        StartServices(4, waitForFirebase: false);

        var start = Sent(tracking.StartSessionGamePlay);
        hold.SetResult();
        // Releasing the answer is not enough: the adapter has to have taken it in before the level
        // end is reported, or that event would be lost as well.
        WaitForFirebaseCheck(FirebaseAnalyticController.Instance);
        var end = Sent(() => tracking.TrackingGamePlay(LevelEndStatus.win));

        Assert.Equal(new[] { "amplitude level started" }, start.Select(e => e.Service + " " + e.Name));
        // Level 4 is no milestone, so level_end is the Firebase event to look for, and it closes
        // the report.
        Assert.Equal("firebase level_end", end.Select(e => e.Service + " " + e.Name).Last());
    }

    [Fact]
    public void After_a_failed_check_the_firebase_milestone_still_reaches_the_sdk_but_the_level_events_do_not()
    {
        // The check does answer, but with a failure, so StartServices can still wait for it.
        UseServices(DependencyStatus.UnavailableMissing);
        StartServices(10);

        var sent = Sent(() =>
        {
            tracking.StartSessionGamePlay();
            tracking.TrackingGamePlay(LevelEndStatus.win);
        });

        // The list is exact: level_start and level_end are missing, and only the milestone, which
        // does not depend on the check's result, gets through. Level 10 is used because it is in
        // Firebase's set.
        Assert.Equal(new[] { "firebase FINISH_LEVEL_10" }, sent.Where(e => e.Service == "firebase").Select(e => e.Service + " " + e.Name));
        Assert.Contains("can not fix dependency with status: UnavailableMissing", Messages);
    }

    [Fact]
    public void An_unwritable_events_file_leaves_the_reports_running_with_one_warning()
    {
        // The path leads through folders that the test does not create, so writing to it fails.
        var broken = new EventsFile(Path.Combine(dataDir, "missing", "folder", EventsFile.FileName));
        // The services share this one file object and have to get it before StartServices, because
        // the start-up already sends events.
        FirebaseApp.Device = new FirebaseDevice(broken);
        Dockside.Vendor.GameAnalytics.GameAnalytics.Device = new Dockside.Vendor.GameAnalytics.GameAnalyticsDevice(broken);
        Dockside.Vendor.Singular.SingularSDK.Events = broken;
        StartServices(5, amplitudeEvents: broken);
        tracking.StartSessionGamePlay();
        GamePlayState.retryCount = 1;

        tracking.TrackingGamePlay(LevelEndStatus.win);

        // Many events fail to be written, yet the warning may appear only once.
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.message.StartsWith("Could not write the events file", StringComparison.Ordinal));
        // This is the last line of a report, so finding it shows that the failed writes did not
        // cut the report short. The retry count back at 0 shows the same for the reset.
        Assert.Contains("Tracking: LEVEL_LENGTH ", Messages);
        Assert.Equal(0, GamePlayState.retryCount);
        Assert.Empty(Events());
    }
}
