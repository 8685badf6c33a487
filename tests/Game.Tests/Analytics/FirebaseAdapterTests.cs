/*
 * Checks that FirebaseAnalyticController lets its events through only once its dependency check
 * has answered Available. UseServices picks the answer and has to run before the adapter is added
 * or its check is repeated. AddFirebase creates the adapter and normally waits for the answer,
 * after which the tests call the static tracking methods and compare the log and the recorded
 * events. The ready flag and Instance are static, so the tests rely on the base class starting
 * each one with empty statics.
 */
using Dockside.Engine;
using Dockside.Vendor.Firebase;

namespace Dockside.Game.Tests.Analytics;

/// <summary>The Firebase adapter's gate: the dependency check on its worker thread, the ready flag, the gated and the direct events.</summary>
public class FirebaseAdapterTests : AnalyticsTestBase
{
    /// <summary>Records which thread wrote each log line.</summary>
    private sealed class ThreadSink : ILogSink
    {
        public readonly List<(string message, int thread)> Lines = new();
        /// <summary>
        /// The thread id is taken inside the call, so it is that of the thread that delivers the
        /// line. The lock is needed because lines can arrive from the check's worker thread while
        /// the test thread logs too.
        /// </summary>
        public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((message, Environment.CurrentManagedThreadId)); }
    }

    public static TheoryData<DependencyStatus?, bool, string[]> Checks => new()
    {
        // answer                                    ready  log lines of the check
        { DependencyStatus.Available,                true,  new string[0] },
        { DependencyStatus.UnavailableMissing,       false, new[] { "can not fix dependency with status: UnavailableMissing" } },
        { DependencyStatus.UnavailableUpdaterequired, false, new[] { "can not fix dependency with status: UnavailableUpdaterequired" } },
        { null,                                      false, new string[0] },   // the check fails without a status
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_raises_the_flag_only_for_available_and_logs_other_statuses_on_its_worker_thread(DependencyStatus? answer, bool ready, string[] lines)
    {
        // The check cannot answer until the test completes this task, so the moment before the
        // answer is certain and does not depend on timing.
        var hold = new TaskCompletionSource();
        UseServices(answer, answerAfter: hold.Task);
        var threads = new ThreadSink();
        // Debug is shared by the whole process, so the sink is removed in the finally block;
        // otherwise it would go on collecting lines from later tests.
        Debug.AddSink(threads);
        try
        {
            var adapter = AddFirebase(waitForCheck: false);
            FirebaseAnalyticController.TrackingLevelStart("1", "");   // while the check runs: dropped
            Assert.False(FirebaseAnalyticController.isReady);
            hold.SetResult();
            WaitForFirebaseCheck(adapter);

            Assert.Equal(ready, FirebaseAnalyticController.isReady);
            Assert.Equal(lines, Messages.ToArray());
            int main = Environment.CurrentManagedThreadId;
            // Rows without log lines pass here trivially; the two rows with an unavailable status
            // prove the thread.
            Assert.All(threads.Lines, l => Assert.NotEqual(main, l.thread));

            // For Available exactly one level_start is expected, so the event sent during the
            // check was lost and not queued for later.
            FirebaseAnalyticController.TrackingLevelStart("2", "");
            Assert.Equal(ready ? new[] { "firebase level_start" } : new string[0], Names());
        }
        finally { Debug.RemoveSink(threads); }
    }

    [Fact]
    public void A_later_check_with_another_status_takes_the_flag_down_again()
    {
        var adapter = AddFirebase();
        Assert.True(FirebaseAnalyticController.isReady);

        // The flag follows the latest answer: the new device is installed first, then the same
        // adapter repeats its check, and the wait below picks up the adapter's current check.
        UseServices(DependencyStatus.UnavailableOther);
        adapter.CheckDependencies();
        WaitForFirebaseCheck(adapter);

        Assert.False(FirebaseAnalyticController.isReady);
        FirebaseAnalyticController.TrackingLevelStart("3", "");
        Assert.Empty(Events());
    }

    [Fact]
    public void A_second_adapter_destroys_its_own_object_and_starts_no_check()
    {
        var first = AddFirebase();
        // Built by hand because the test needs the game object, and AddFirebase by default waits
        // for a check that this adapter never starts.
        var go = new GameObject("second");
        var second = go.AddComponent<FirebaseAnalyticController>();
        engine.Add(go);

        Assert.True(go.IsDestroyed);
        Assert.Null(second.dependencyCheck);
        Assert.Same(first, FirebaseAnalyticController.Instance);
    }

    [Theory]
    [InlineData(false, new[] { "Firebase start iap" })]
    [InlineData(true, new[] { "Firebase start iap", "Firebase iap" })]
    public void The_level_end_logs_its_first_line_before_the_gate(bool ready, string[] lines)
    {
        UseServices(ready ? DependencyStatus.Available : DependencyStatus.UnavailableDisabled);
        AddFirebase();
        // An unavailable status makes the check log a line of its own, which would upset the exact
        // comparison below.
        log.Clear();

        FirebaseAnalyticController.TrackingLevelEnd("4", "", "");

        Assert.Equal(lines, Messages.ToArray());
        var sent = Events();
        Assert.Equal(ready ? 1 : 0, sent.Count);
        if (ready)
        {
            Assert.Equal("level_end", sent[0].Name);
            Assert.Equal(new[] { "level", "level_mode", "success" }, sent[0].Keys);
            // Empty arguments are still sent, as empty texts, and their keys are not left out.
            Assert.Equal(new[] { "\"4\"", "\"\"", "\"\"" }, sent[0].Keys.Select(sent[0].Raw));
        }
    }

    [Fact]
    public void Ad_revenue_and_purchases_send_their_parameters_in_order_with_their_types()
    {
        AddFirebase();
        // The precision "exact" and the placement "home" are not sent, while the platform
        // "AppLovin" and the currency "USD" are added by the adapter. The revenue stays a number,
        // but the purchase price below is a text. Only the revenue call logs a line.
        FirebaseAnalyticController.TrackingAdRevenue(0.0125, "unit-1", "BANNER", "exact", "AppLovin Exchange", "home");
        FirebaseAnalyticController.TrackingIAP("no_ads", "1.99", "EUR");

        Assert.Equal(new[] { "Firebase Tracking ads done" }, Messages.ToArray());
        var sent = Events();
        Assert.Equal(new[] { "ad_impression", "iap_sdk" }, sent.Select(e => e.Name));
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, sent[0].Keys);
        Assert.Equal(new[] { "\"AppLovin\"", "\"AppLovin Exchange\"", "\"unit-1\"", "\"BANNER\"", "0.0125", "\"USD\"" }, sent[0].Keys.Select(sent[0].Raw));
        Assert.Equal(new[] { "\"no_ads\"", "\"1.99\"", "\"EUR\"" }, sent[1].Keys.Select(sent[1].Raw));
    }

    [Fact]
    public void With_the_flag_down_every_adapter_event_is_dropped_but_the_sdk_takes_bare_events()
    {
        UseServices(DependencyStatus.UnavailablePermission);
        AddFirebase();
        log.Clear();

        // TrackingLevelEnd is not among these calls: it logs a line before it looks at the flag,
        // and the log must stay empty here.
        FirebaseAnalyticController.TrackingLevelStart("5", "");
        FirebaseAnalyticController.TrackingAdRevenue(1.0, "u", "INTER", "exact", "n", "p");
        FirebaseAnalyticController.TrackingIAP("p", "1", "USD");
        FirebaseAnalytics.LogEvent("WATCH_5_ADS");

        Assert.Empty(Messages);
        Assert.Equal(new[] { "firebase WATCH_5_ADS" }, Names());
        Assert.Equal("{}", Events()[0].Properties.GetRawText());
    }
}
