/*
 * Drives the Amplitude adapter through whole game runs and compares what it accepted, as written
 * to the events file, with what it uploaded, as posted to the test server. A test starts a run
 * with StartRun, logs through controller.amplitude, and ends it with EndRun, which sends what
 * still waits. Server, preferences, log and data directory come from RemoteTestBase and outlive a
 * single StartRun, so several runs in one test act as one installation. Posts are read after
 * EndRun or after Pump has seen them arrive.
 */
using System.Text.Json;
using Dockside.Engine;
using Dockside.Vendor.Amplitude;

namespace Dockside.Game.Tests.Remote;

public class AmplitudeAdapterTests : RemoteTestBase
{
    /// <summary>(event type, properties as compact JSON) of every event in the posted batches, in order.</summary>
    private IReadOnlyList<(string type, string properties)> PostedEvents() =>
        server.Posts.Where(p => p.PathAndQuery == "/2/httpapi")
            .SelectMany(p =>
            {
                // The document is disposed when this lambda returns, so ToArray has to copy the
                // strings out first. A lazy sequence would read a disposed document.
                using var doc = JsonDocument.Parse(p.Body);
                return doc.RootElement.GetProperty("events").EnumerateArray()
                    .Select(e => (e.GetProperty("event_type").GetString()!, e.GetProperty("event_properties").GetRawText()))
                    .ToArray();
            })
            .ToArray();

    /// <summary>(event, properties as compact JSON) of every amplitude line of the events file.</summary>
    private IReadOnlyList<(string type, string properties)> RecordedEvents() =>
        File.ReadAllLines(EventsPath)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("service").GetString() == "amplitude")
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("properties").GetRawText()))
            .ToArray();

    [Fact]
    public void The_run_counter_sends_its_two_events_then_nothing()
    {
        // One row per run on the same stored preferences. Run 1 finds no counter, sends the first
        // event and stores 1; run 2 sends the second and stores 2; run 3 sends neither and leaves
        // 2.
        var expected = new (string? runEvent, int session)[]
        {
            // run: the run-counter event it sends, SESSION after its start step
            ("fisrt session", 1),
            ("second session", 2),
            (null, 2),
        };
        var seen = new List<(string?, int)>();
        foreach (var _ in expected)
        {
            // Counted before the start, so that Skip(before) leaves out the lines earlier passes
            // of the loop wrote to the same file.
            int before = RecordedEventsOrNone().Count;
            StartRun();
            var sent = RecordedEvents().Skip(before).Select(e => e.type)
                .Where(t => t is AmplitudeController.FirstSessionEvent or AmplitudeController.SecondSessionEvent).ToArray();
            // The fallback of -1 sets a missing counter apart from a stored 0.
            seen.Add((sent.SingleOrDefault(), prefs.GetInt(AmplitudeStoreKeys.SESSION, -1)));
            Assert.True(sent.Length <= 1);
            EndRun();
        }
        Assert.Equal(expected.Select(e => (e.runEvent, e.session)), seen);
    }

    /// <summary>
    /// File.ReadAllLines throws when the file does not exist, which is the state before the first
    /// run.
    /// </summary>
    private IReadOnlyList<(string, string)> RecordedEventsOrNone() => File.Exists(EventsPath) ? RecordedEvents() : Array.Empty<(string, string)>();

    [Fact]
    public void A_stored_counter_of_two_sends_neither_event()
    {
        // The counter has to be on disk before StartRun, so a separate PlayerPrefs writes it to
        // the path in the data directory. No save is called: the test relies on SetInt reaching
        // the file by itself.
        var earlier = new PlayerPrefs(Path.Combine(dataDir, "prefs.json"));
        earlier.SetInt(AmplitudeStoreKeys.SESSION, 2);

        StartRun();

        // The leading space matters: the suffix matches both run-counter events but not
        // session_start or session_end, which the run still sends.
        Assert.DoesNotContain(RecordedEvents(), e => e.type.EndsWith(" session", StringComparison.Ordinal));
        Assert.Equal(2, prefs.GetInt(AmplitudeStoreKeys.SESSION, -1));
    }

    [Fact]
    public void Accepted_events_reach_the_server_at_quit_and_the_events_file_holds_the_same_ones()
    {
        // The values differ in type on purpose of the comparison below: the long 3 must come out
        // as a bare number, "12" and "True" as quoted text.
        StartRun();
        controller.amplitude.LogEvent("level started", new Dictionary<string, object?> { ["current_level"] = 3L });
        controller.amplitude.LogEvent("reward ad started", new Dictionary<string, object?> { ["ad_status"] = "True", ["ad_unit_id"] = "" });
        controller.amplitude.LogEvent("level retry", new Dictionary<string, object?> { ["current_level"] = "12" });
        EndRun();

        // StartRun contributes the first two entries and EndRun the last. One list serves both
        // sides, so a lost, reordered or reformatted event fails on the side where it happened.
        var expected = new[]
        {
            ("session_start", "{}"),
            ("fisrt session", "{}"),
            ("level started", """{"current_level":3}"""),
            ("reward ad started", """{"ad_status":"True","ad_unit_id":""}"""),
            ("level retry", """{"current_level":"12"}"""),
            ("session_end", "{}"),
        };
        Assert.Equal(expected, PostedEvents());
        Assert.Equal(expected, RecordedEvents());
        // Six events stay below the thirty that start an early upload, so they leave together in
        // one post at quit.
        var batch = Assert.Single(server.Posts);
        Assert.Equal(new[] { "Content-Type: application/json" }, batch.ClientHeaders);
        using var body = JsonDocument.Parse(batch.Body);
        Assert.Equal(ApiKey, body.RootElement.GetProperty("api_key").GetString());
        Assert.All(body.RootElement.GetProperty("events").EnumerateArray(),
            e => Assert.Equal(controller.amplitude.GetDeviceId(), e.GetProperty("device_id").GetString()));
    }

    [Fact]
    public void Enough_waiting_events_are_uploaded_without_waiting_for_quit()
    {
        StartRun();
        // session_start and the run-counter event already wait, so the 28th click is the thirtieth
        // event. All 30 clicks are still expected in the post, because no frame is pumped until
        // the loop ends. EndRun is not called, so quitting cannot be the cause of the upload.
        for (int i = 0; i < 30; i++) controller.amplitude.LogEvent("ad clicked");

        // The thirtieth waiting event starts the upload; it takes whatever waits by then.
        Pump(() => server.Posts.Count == 1, "the batch");
        var posted = PostedEvents();
        Assert.Equal(new[] { "session_start", "fisrt session" }, posted.Take(2).Select(e => e.type));
        Assert.Equal(30, posted.Count(e => e.type == "ad clicked"));
    }

    /// <summary>
    /// A batch can fail with no address to send to, after the server answered, or at a scheme that
    /// HttpClient refuses before connecting. The table is static and the server's address is known
    /// only at run time, hence the word "server" in its place.
    /// </summary>
    public static TheoryData<string, string?, Reply?, string> FailedBatches => new()
    {
        // case, the event endpoint ("server": the test's server; others are never contacted), the server's answer to the batch, the warning's end
        { "no endpoint", null, null, "no server address is set." },
        { "status 500", "server", new Reply(500, ""), "the server answered 500 Internal Server Error." },
        { "an address that is not http(s)", "ftp://127.0.0.1:5080", null, "The 'ftp' scheme is not supported." },
    };

    [Theory]
    [MemberData(nameof(FailedBatches))]
    public void A_failed_batch_is_dropped_with_one_warning(string name, string? endpoint, Reply? answer, string warning)
    {
        // GET keeps getting a usable "{}", so the configuration fetch adds no trouble of its own
        // to the log.
        server.Answer = r => r.Method == "POST" && answer is not null ? answer : Reply.Json("{}");
        StartRun(new RemoteConfigSettings(server.BaseAddress, endpoint == "server" ? server.BaseAddress : endpoint, ApiKey));
        controller.amplitude.LogEvent("ad clicked");
        EndRun();

        var warnings = log.Lines.Where(l => l.level == LogLevel.Warning).Select(l => l.message).ToArray();
        Assert.True(warnings.Length == 1, name);
        // The four are session_start, the run-counter event, "ad clicked" and session_end.
        Assert.Equal("Amplitude: 4 event(s) dropped: " + warning, warnings[0]);
        Assert.Equal(endpoint == "server" ? 1 : 0, server.Posts.Count);
        // The events file still records what the client accepted.
        Assert.Equal(4, RecordedEvents().Count);
    }

    [Fact]
    public void The_device_id_is_drawn_once_per_installation_and_asked_for()
    {
        StartRun();
        string first = controller.amplitude.GetDeviceId()!;
        Assert.Contains("--->Amplitude device id:" + first, Messages);
        // Waits for this run's request before the next start, so the check on server.Gets covers
        // the requests of both runs.
        PumpFetches(1);
        StartRun();
        PumpFetches(1);

        Assert.Equal(first, controller.amplitude.GetDeviceId());
        Assert.Equal(first, File.ReadAllText(Path.Combine(dataDir, AmplitudeClient.DeviceIdFileName)));
        Assert.All(server.Gets, g => Assert.EndsWith("device_id=" + first, g.PathAndQuery));
    }

    [Fact]
    public void The_api_key_never_reaches_the_log()
    {
        // The GET carries a variant, so an exposure is attempted, and every other request gets a
        // 500. That takes the run through its failure messages, where request details could slip
        // into the log.
        server.Answer = r => r.Method == "GET"
            ? Reply.Json("""{"inter_end":{"key":"v","expKey":"e"}}""")
            : new Reply(500, "");
        StartRun();
        PumpFetches(1);
        // The value is not needed: reading the property is what triggers the exposure.
        _ = remote.GameplayToShowInterAd;
        Pump(() => ExposurePostsDone == 1, "the exposure post");
        RunPastSecondFetch();
        PumpFetches(2);
        EndRun();

        // Proves that the failure path ran; without it the absence checks below could pass on a
        // log that never got that far.
        Assert.Contains(Messages, m => m.StartsWith("Failed to send exposure event: ", StringComparison.Ordinal));
        Assert.DoesNotContain(Messages, m => m.Contains(ApiKey, StringComparison.Ordinal) || m.Contains("Api-Key", StringComparison.Ordinal));
        Assert.DoesNotContain(ApiKey, new RemoteConfigSettings(null, null, ApiKey).ToString());
    }

    [Fact]
    public void Other_parts_reach_the_module_through_the_one_adapter()
    {
        StartRun();

        // Assert.Same compares references. An equal but separate object would hold its own state,
        // and events or values would split between the two.
        Assert.Same(controller, AmplitudeController.Instance);
        Assert.Same(controller.tracking, AmplitudeController.Instance.Tracking());
        Assert.Same(controller.remote, AmplitudeController.Instance.Remote());
        Assert.Same(Amplitude.GetInstance(), controller.tracking.amplitude);
        Assert.True(controller.gameObject.DontDestroyOnLoad);
    }
}
