/*
 * Drives the GameAnalytics adapter frame by frame and checks when the SDK starts, which start-up
 * events follow, and what the event sender passes on. The adapter tests add the component without
 * running a frame, then step the clock in eighths of a second, because the SDK starts on the first
 * frame and the events come half a second of game time later. The sender tests need no adapter:
 * they call GameAnalytics.Initialize directly, or leave it out to see events dropped. Results are
 * read back from the recorded events and the log.
 */
using Dockside.Engine;
using Dockside.Vendor.GameAnalytics;
using Vell.Analytic;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The GameAnalytics adapter's start-up, its start-up events and the event sender's wrappers.</summary>
public class GameAnalyticsTests : AnalyticsTestBase
{
    /// <summary>
    /// Runs no frame, so the caller decides when the adapter starts and can set the platform or
    /// screen size first.
    /// </summary>
    private GameAnalyticController AddAdapter()
    {
        var go = new GameObject("GameAnalyticController");
        var adapter = go.AddComponent<GameAnalyticController>();
        engine.Add(go);
        return adapter;
    }

    /// <summary>Runs frames of 1/8 s (exact in binary) until <paramref name="seconds"/> of game time have passed.</summary>
    private void RunGame(double seconds)
    {
        // The small tolerance keeps a rounding error in the sum from costing an extra frame. At
        // normal speed RunGame(0.5) runs four frames.
        double end = engine.Time.timeAsDouble + seconds - 1e-9;
        while (engine.Time.timeAsDouble < end) host.Frame(0.125);
    }

    [Fact]
    public void The_sdk_starts_at_the_first_frame_and_the_startup_events_follow_half_a_second_of_game_time_later()
    {
        AddAdapter();
        Assert.False(GameAnalytics.Device.IsInitialized);
        host.Frame(0.125);
        Assert.True(GameAnalytics.Device.IsInitialized);
        Assert.False(GameAnalytics.Device.ManualSessionHandling);
        Assert.Equal(0, GameAnalytics.Device.TrackingRequests);

        engine.Time.timeScale = 0.5f;   // game time runs at half speed: 0.5 s of it take 1 s of clock
        // Seven frames give 7 × 0.125 × 0.5 = 0.4375 s of game time, just short of the delay; the
        // eighth brings it to 0.5 s.
        for (int i = 0; i < 7; i++) host.Frame(0.125);
        Assert.Empty(Events());
        host.Frame(0.125);
        Assert.Equal(new[] { "gameanalytics is_first_open", "gameanalytics device_resolution" }, Names());
    }

    [Fact]
    public void First_run_reports_true_and_stores_0_the_second_run_reports_false()
    {
        var prefs = engine.Prefs!;
        AddAdapter();
        host.Frame(0.125);
        // The first frame stores 1, and the stored value turns to 0 by the time the event has gone
        // out. The fallback of -1 tells a missing key from either value.
        Assert.Equal(1, prefs.GetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, -1));
        RunGame(0.5);
        Assert.Equal(0, prefs.GetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, -1));

        // The next run: same preferences, a new engine.
        GameStatics.Reset();
        UseServices(null);
        var next = new HeadlessHost();
        // Handing over the same preferences is what makes this a second run rather than another
        // first one.
        next.Engine.Prefs = prefs;
        var go = new GameObject("GameAnalyticController");
        go.AddComponent<GameAnalyticController>();
        next.Engine.Add(go);
        // One frame starts the SDK, four more make up the half second, and the sixth is to spare.
        for (int i = 0; i < 6; i++) next.Frame(0.125);

        // Both runs are found in the same record, so the first run's event comes first in the
        // list.
        var sent = Events("gameanalytics").Where(e => e.Name == "is_first_open").ToList();
        // The quotes are part of the expected raw JSON: the flag is sent as text, not as a JSON
        // boolean.
        Assert.Equal(new[] { "\"true\"", "\"false\"" }, sent.Select(e => e.Raw("is_first_open")));
        Assert.Equal(0, prefs.GetInt(FirstOpenStoreKeys.IS_FIRST_OPEN, -1));
    }

    [Theory]
    [InlineData(720, 960, "720x960")]
    [InlineData(540, 960, "540x960")]
    [InlineData(1080, 2400, "1080x2400")]
    public void The_resolution_is_width_x_height_without_blanks(int width, int height, string expected)
    {
        engine.Screen.width = width;
        engine.Screen.height = height;
        AddAdapter();
        // 0.625 s is five frames: one to start the SDK and four for the half-second delay.
        RunGame(0.625);
        var resolution = Assert.Single(Events(), e => e.Name == "device_resolution");
        Assert.Equal(new[] { "resolution" }, resolution.Keys);
        Assert.Equal("\"" + expected + "\"", resolution.Raw("resolution"));
    }

    [Theory]
    [InlineData(TrackingAuthorization.NotDetermined)]
    [InlineData(TrackingAuthorization.Restricted)]
    [InlineData(TrackingAuthorization.Denied)]
    [InlineData(TrackingAuthorization.Authorized)]
    [InlineData(null)]
    public void On_iphone_any_answer_to_the_tracking_request_starts_the_sdk_and_no_answer_never_does(TrackingAuthorization? answer)
    {
        // A null answer stands for a tracking request that is never answered, which keeps the SDK
        // from starting.
        UseServices(null, answer);
        engine.Application.platform = GameAnalyticController.IPhonePlatform;
        AddAdapter();
        // One second is longer than the start plus the event delay, so missing events mean the SDK
        // did not start and not that the test stopped early.
        RunGame(1);

        Assert.Equal(1, GameAnalytics.Device.TrackingRequests);
        Assert.Equal(answer is not null, GameAnalytics.Device.IsInitialized);
        Assert.Equal(answer is null ? new string[0] : new[] { "gameanalytics is_first_open", "gameanalytics device_resolution" }, Names());
    }

    [Fact]
    public void Design_events_before_the_start_are_dropped_with_an_error_line()
    {
        // Each call made before the start logs its own error line, hence the count of two below.
        GameAnalyticEventSender.SendDesignEvent("LEVEL_LENGTH", new Dictionary<string, object> { ["LEVEL"] = "1" });
        GameAnalyticEventSender.SendDesignEvent("FINISH_LEVEL_1");
        Assert.Empty(Events());
        Assert.Equal(2, log.Lines.Count(l => l.level == LogLevel.Error && l.message.Contains("not initialised", StringComparison.Ordinal)));

        GameAnalytics.Initialize();
        GameAnalyticEventSender.SendDesignEvent("FINISH_LEVEL_1");
        GameAnalyticEventSender.SendDesignValueEvent("coins", 2.5f);
        // Only the two later events appear, so the earlier ones were dropped and not queued for
        // the start. An event without a value records no fields, and 2.5 is exact as a float, so
        // its text is exact as well.
        Assert.Equal(new[] { "{}", "{\"value\":2.5}" }, Events().Select(e => e.Properties.GetRawText()));
    }

    /// <summary>
    /// Parts are joined with colons and a fourth is ignored, so w1, l2, s3, x4 records
    /// "Start:w1:l2:s3". The score changes the properties but not the name.
    /// </summary>
    public static TheoryData<int?, string[], string?> Progressions => new()
    {
        // score  parts                          event recorded (null: none)
        { null, new[] { "w1" },                   "Start:w1" },
        { null, new[] { "w1", "l2" },             "Start:w1:l2" },
        { null, new[] { "w1", "l2", "s3" },       "Start:w1:l2:s3" },
        { null, new[] { "w1", "l2", "s3", "x4" }, "Start:w1:l2:s3" },
        { null, new string[0],                    null },
        { 40,   new[] { "w1" },                   "Start:w1" },
        { 40,   new[] { "w1", "l2" },             "Start:w1:l2" },
        { 40,   new[] { "w1", "l2", "s3" },       "Start:w1:l2:s3" },
        { 40,   new[] { "w1", "l2", "s3", "x4" }, "Start:w1:l2:s3" },
        { 40,   new string[0],                    null },
    };

    [Theory]
    [MemberData(nameof(Progressions))]
    public void Progression_events_take_the_first_three_parts_and_none_only_warns(int? score, string[] parts, string? recorded)
    {
        GameAnalytics.Initialize();
        // The two calls pick different overloads, with and without a score, and both have to treat
        // the parts alike.
        if (score is int s) GameAnalyticEventSender.SendProgressionEvent(GAProgressionStatus.Start, s, parts);
        else GameAnalyticEventSender.SendProgressionEvent(GAProgressionStatus.Start, parts);

        var sent = Events();
        if (recorded is null)
        {
            Assert.Empty(sent);
            // The whole log is compared, so the warning must be the only line.
            Assert.Equal(new[] { (LogLevel.Warning, "Progression event param is empty.") }, log.Lines);
            return;
        }
        var e = Assert.Single(sent);
        Assert.Equal(recorded, e.Name);
        Assert.Equal(score is null ? "{}" : "{\"score\":40}", e.Properties.GetRawText());
        // Cutting off a fourth part is silent; only an empty list of parts is worth a warning.
        Assert.Empty(log.Lines);
    }
}
