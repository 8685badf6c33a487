/*
 * Follows the configuration fetch, which a run makes twice: at its start and again after one
 * second of game time. A fetch first logs and applies the stored answer, then sends its request,
 * and an answer that is a JSON object is stored and put in force. Tests steer this through
 * server.Answer, set before the request goes out, and through a Hold task that keeps an answer
 * back. PumpFetches(n) runs the game until n fetches have ended, failed ones included.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Remote;

public class FetchTests : RemoteTestBase
{
    /// <summary>
    /// The two answers give 4 and 7 while the default is 1, so GameplayToShowInterAd alone tells
    /// which source is in force.
    /// </summary>
    private const string Answer4 = """{"inter_end":{"key":"a","expKey":"x","payload":{"inter_end":4}}}""";
    private const string Answer7 = """{"inter_end":{"key":"b","expKey":"x","payload":{"inter_end":7}}}""";

    [Fact]
    public void The_request_asks_for_this_device_with_the_api_key_as_its_one_header()
    {
        StartRun();
        PumpFetches(1);

        var get = Assert.Single(server.Gets);
        string deviceId = controller.amplitude.GetDeviceId()!;
        // The whole path is compared, with the '&' that directly follows the '?'.
        Assert.Equal("/v1/vardata?&device_id=" + deviceId, get.PathAndQuery);
        Assert.Equal(new[] { "Authorization: Api-Key " + ApiKey }, get.ClientHeaders);
        Assert.Empty(get.Body);
    }

    /// <summary>
    /// Stands for an address in the static table, since the real ones exist only once the test
    /// runs; the test turns it into an address or null.
    /// </summary>
    public enum Endpoint { Server, Refusing, Unset }

    /// <summary>
    /// Being valid JSON is not enough: [1,2], 42 and null end as parse errors just like an HTML
    /// page. A status of 500 discards its body even when that body is a good answer. The rows with
    /// status 0 do not reach the server, so their status and body go unused.
    /// </summary>
    public static TheoryData<string, Endpoint, int, string, string, bool, string> Outcomes => new()
    {
        // case, endpoint, status, body, first error line (prefix; "" for none), succeeded, answer kept (in memory and stored)
        { "an empty object", Endpoint.Server, 200, "{}", "", true, "{}" },
        { "an answer", Endpoint.Server, 200, Answer4, "", true, Answer4 },
        { "status 500", Endpoint.Server, 500, Answer4, "Error fetching remote config: HTTP/1.1 500 Internal Server Error", false, "" },
        { "status 404", Endpoint.Server, 404, "", "Error fetching remote config: HTTP/1.1 404 Not Found", false, "" },
        { "a captive page", Endpoint.Server, 200, "<html><body>Sign in to the Wi-Fi</body></html>", "Error while parsing JSON: ", false, "" },
        { "an array", Endpoint.Server, 200, "[1,2]", "Error while parsing JSON: ", false, "" },
        { "a bare number", Endpoint.Server, 200, "42", "Error while parsing JSON: ", false, "" },
        { "an empty body", Endpoint.Server, 200, "", "Error while parsing JSON: ", false, "" },
        { "JSON null", Endpoint.Server, 200, "null", "Error while parsing JSON: ", false, "" },
        { "a refused connection", Endpoint.Refusing, 0, "", "Error fetching remote config: Connection refused", false, "" },
        { "no endpoint set", Endpoint.Unset, 0, "", "Error fetching remote config: No endpoint address is set", false, "" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_fetch_ends_ready_whatever_the_answer_and_keeps_only_an_object(string name, Endpoint endpoint, int status, string body,
        string error, bool succeeded, string kept)
    {
        server.Answer = _ => new Reply(status, body, body.StartsWith('<') ? "text/html" : "application/json");
        string? address = endpoint switch { Endpoint.Server => server.BaseAddress, Endpoint.Refusing => LoopbackServer.RefusingAddress(), _ => null };
        StartRun(new RemoteConfigSettings(address, server.BaseAddress, ApiKey));
        // Checked before any pumping, to show that it is the end of the fetch that makes the
        // configuration ready, not the start of the run.
        Assert.False(remote.IsReadyRemote, name);

        PumpFetches(1);

        Assert.True(remote.IsReadyRemote, name);
        Assert.Equal(kept, remote.JsonResponse);
        Assert.Equal(kept, StoredAnswer);
        // The body is logged as received, also when it then fails to parse.
        if (status == 200) Assert.Contains("Response JSON: " + body, Messages);
        if (error.Length == 0) Assert.Empty(Errors);
        else Assert.StartsWith(error, Assert.Single(Errors));
        // This read must come before the exposure count below, because the read is what would
        // report. An empty object succeeds too but has no inter_end, so the default of 1 stays.
        Assert.Equal(kept == Answer4 ? 4 : 1, remote.GameplayToShowInterAd);
        // Only a successful fetch lets a read report its exposure.
        Assert.Equal(succeeded ? 1 : 0, Count("SendExposure: inter_end"));
        if (endpoint == Endpoint.Unset) Assert.Empty(server.Gets);
    }

    [Fact]
    public void A_server_that_never_answers_ends_in_the_clients_time_out()
    {
        server.Answer = _ => Reply.Never;
        // The short time-out lets the test end soon, as the reply never comes.
        StartRun(httpTimeout: TimeSpan.FromMilliseconds(300));

        PumpFetches(1);

        Assert.Equal(new[] { "Error fetching remote config: Request timeout" }, Errors);
        Assert.True(remote.IsReadyRemote);
        Assert.Equal("", StoredAnswer);
    }

    [Fact]
    public void Offline_both_fetches_fail_and_the_defaults_stay()
    {
        StartRun(new RemoteConfigSettings(LoopbackServer.RefusingAddress(), LoopbackServer.RefusingAddress(), ApiKey));
        PumpFetches(1);
        RunPastSecondFetch();
        PumpFetches(2);

        Assert.Equal(2, Count("Error fetching remote config: "));
        // Ready means that a fetch has ended, not that it succeeded; the values read below are
        // then the defaults.
        Assert.True(remote.IsReadyRemote);
        Assert.Equal(1, remote.GameplayToShowInterAd);
        Assert.True(remote.IsAdOn);
        Assert.Equal(0, Count("SendExposure: "));
    }

    [Fact]
    public void Every_fetch_logs_the_stored_answer_and_the_second_applies_the_firsts_answer_before_it_sends()
    {
        server.Answer = _ => Reply.Json(Answer4);
        StartRun();
        // Nothing is stored yet, so the text after the prefix is empty. Comparing with a
        // one-element array also shows that the line appears once.
        Assert.Equal(new[] { "DB JSON: " }, Messages.Where(m => m.StartsWith("DB JSON: ", StringComparison.Ordinal)));
        PumpFetches(1);

        var hold = new TaskCompletionSource();
        server.Answer = _ => new Reply(200, Answer7, Hold: hold.Task);
        // Clearing the log leaves just the second fetch's lines to look at. It also starts the
        // count again, which is why the PumpFetches below waits for 1 and not 2.
        log.Clear();
        RunPastSecondFetch();

        // The second fetch is in flight: its first step applied the answer the first one stored.
        Assert.Equal(new[] { "DB JSON: " + Answer4 }, Messages.Where(m => m.StartsWith("DB JSON: ", StringComparison.Ordinal)));
        Assert.Contains("Amp-> interEnd: 4", Messages);
        hold.SetResult();
        PumpFetches(1);
        Assert.Equal(7, remote.GameplayToShowInterAd);
        Assert.Equal(Answer7, StoredAnswer);
        Assert.Equal(Answer7, remote.JsonResponse);
    }

    [Fact]
    public void The_cached_answer_is_applied_at_once_but_changes_the_values_only()
    {
        server.Answer = _ => Reply.Json(Answer4);
        StartRun();
        PumpFetches(1);

        // With the new answer held back, whatever this run knows must come from the answer the run
        // before stored.
        var hold = new TaskCompletionSource();
        server.Answer = _ => new Reply(200, Answer7, Hold: hold.Task);
        StartRun();

        // Applied in the fetch's first step, before the device-id line.
        var lines = Messages;
        int cached = Array.IndexOf(lines, "DB JSON: " + Answer4);
        int applied = Array.IndexOf(lines, "Amp-> interEnd: 4");
        int deviceLine = Array.FindIndex(lines, m => m.StartsWith("--->Amplitude device id:", StringComparison.Ordinal));
        // IndexOf gives -1 for a missing line, and the chain covers that for all three: cached is
        // tested directly, and a missing applied or device line would be smaller than the index
        // before it.
        Assert.True(cached >= 0 && cached < applied && applied < deviceLine, string.Join("\n", lines));
        Assert.Equal(4, remote.GameplayToShowInterAd);
        // Not a fetch of this run: no in-memory answer, no variant, no exposure.
        Assert.Equal("", remote.JsonResponse);
        // Counted after the read of the 4 above, so it shows that a value from the stored answer
        // reports no exposure.
        Assert.Equal(0, Count("SendExposure: "));
        Assert.Null(remote.GetKeyFromJson("inter_end"));
        Assert.Contains("JSON object is null.", Messages);

        hold.SetResult();
        PumpFetches(1);
        Assert.Equal(7, remote.GameplayToShowInterAd);
    }

    [Fact]
    public void A_damaged_cached_answer_is_reported_and_the_request_still_goes_out()
    {
        StartRun();
        PumpFetches(1);
        // Cut off in the middle, so it cannot be parsed.
        prefs.SetString(AmplitudeStoreKeys.JSON_RESPONSE, "{\"inter_end\": {");
        server.Answer = _ => Reply.Json(Answer4);

        StartRun();
        // Checked without pumping: the stored answer is read within StartRun itself, and its error
        // does not stop the request.
        Assert.StartsWith("Error while parsing JSON: ", Assert.Single(Errors));
        PumpFetches(1);

        Assert.Equal(4, remote.GameplayToShowInterAd);
        Assert.Equal(Answer4, StoredAnswer);
    }

    [Fact]
    public void An_earlier_runs_answer_survives_a_run_whose_fetches_fail()
    {
        server.Answer = _ => Reply.Json(Answer4);
        StartRun();
        PumpFetches(1);

        server.Answer = _ => new Reply(500, "");
        StartRun();
        PumpFetches(1);
        RunPastSecondFetch();
        PumpFetches(2);

        // One line for each of the second run's two fetches. The first run's opening line had no
        // answer after the prefix and does not match.
        Assert.Equal(2, Count("DB JSON: " + Answer4));
        Assert.Equal(Answer4, StoredAnswer);
        Assert.Equal(4, remote.GameplayToShowInterAd);
    }

    [Fact]
    public void Of_two_overlapping_fetches_the_answer_that_arrives_last_is_in_force()
    {
        var first = new TaskCompletionSource();
        server.Answer = _ => new Reply(200, Answer4, Hold: first.Task);
        StartRun();
        // The first request has to reach the server before server.Answer is replaced; otherwise it
        // could get the second answer and the overlap would be lost.
        Pump(() => server.Gets.Count == 1, "the first request");
        server.Answer = _ => Reply.Json(Answer7);
        RunPastSecondFetch();
        // The first fetch is still held, so the one that ends here is the second.
        PumpFetches(1);

        // The second answered first: it is in force and the configuration is ready.
        Assert.True(remote.IsReadyRemote);
        Assert.Equal(7, remote.GameplayToShowInterAd);

        first.SetResult();
        // The release lets the older request finish last, and its 4 replaces the 7. Order of
        // arrival decides, not order of sending, in memory and in the store alike.
        PumpFetches(2);
        Assert.Equal(4, remote.GameplayToShowInterAd);
        Assert.Equal(Answer4, StoredAnswer);
        Assert.Equal(2, server.Gets.Count);
    }

    [Fact]
    public void The_second_fetch_waits_one_second_of_game_time_and_holds_while_time_stands_still()
    {
        StartRun();
        PumpFetches(1);
        // With a time scale of 0, three seconds of frames add no game time, so the wait for the
        // second fetch does not move.
        engine.Time.timeScale = 0f;
        host.RunSeconds(3);
        Assert.Single(server.Gets);

        engine.Time.timeScale = 1f;
        // 0.9 s is still short of the one second and 0.9 + 0.15 = 1.05 s is past it, which
        // brackets the moment of the second request.
        host.RunSeconds(0.9);
        Assert.Single(server.Gets);
        host.RunSeconds(0.15);
        PumpFetches(2);
        Assert.Equal(2, server.Gets.Count);
    }
}
