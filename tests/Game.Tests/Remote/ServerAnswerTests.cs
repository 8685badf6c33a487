/*
 * Runs one scenario per row: store an earlier answer in the preferences, start the game, let one
 * chosen request receive the odd reply, and check what the game logged, applied and stored. The
 * values of inter_end show which answer won: 7 is the earlier one, 4 the server's, 9 the redirect
 * target's, and 1 the default. Rows are static data while servers belong to a test instance, so
 * redirect rows carry a mark that the test replaces with the target's address.
 */
using System.Text;
using Dockside.Engine;

namespace Dockside.Game.Tests.Remote;

/// <summary>
/// Answers at the edges, for each of the three requests the game sends: the experiment fetch, an
/// exposure post and the Amplitude client's batch upload. Redirects point at a second loopback
/// server, which must never hear from the game.
/// </summary>
public class ServerAnswerTests : RemoteTestBase
{
    // The most bytes of an experiment answer that are read.
    private const int Limit = 1024 * 1024;
    /// <summary>
    /// Written to the preferences before the run, so that a refused fetch has something to fall
    /// back on.
    /// </summary>
    private const string Earlier = """{"inter_end":{"key":"e","expKey":"x","payload":{"inter_end":7}}}""";
    private const string Answer4 = """{"inter_end":{"key":"a","expKey":"x","payload":{"inter_end":4}}}""";
    /// <summary>
    /// Served by the redirect target; a 9 in force would show that a redirect had been followed.
    /// </summary>
    private const string Elsewhere = """{"inter_end":{"key":"z","expKey":"x","payload":{"inter_end":9}}}""";
    /// <summary>
    /// Stands for the target's address, whose port is not known until the test instance has started
    /// its server.
    /// </summary>
    private const string TargetMark = "{target}";

    private readonly LoopbackServer target = new();

    public enum Request { Fetch, Exposure, Batch }

    public enum Setup { None, KeyWithCrLf, OversizedCache }

    /// <summary>An answer setting inter_end to 4, padded to exactly <paramref name="bytes"/> bytes.</summary>
    private static string Sized(int bytes)
    {
        // All characters are ASCII, so characters equal bytes. The head is 71 long and the closing
        // quote and brace take 2, so a limit of 1048576 leaves 1048503 for padding. Below 73 bytes
        // the padding count turns negative and the string constructor throws.
        const string head = "{\"inter_end\":{\"key\":\"a\",\"expKey\":\"x\",\"payload\":{\"inter_end\":4}},\"pad\":\"";
        return head + new string('x', bytes - head.Length - 2) + "\"}";
    }

    private static Reply Moved(int status) => new(status, "") { Location = TargetMark + "/v1/vardata" };

    /// <summary>
    /// The reason phrases matter because the expected log lines quote them after the status.
    /// </summary>
    private static readonly (int status, string reason)[] Redirects =
    {
        (301, "Moved Permanently"), (302, "Found"), (303, "See Other"), (307, "Temporary Redirect"), (308, "Permanent Redirect"),
    };

    public static TheoryData<string, Request, Setup, Reply, LogLevel, string, int> Answers
    {
        get
        {
            // A string cannot carry a broken byte through UTF-8 encoding, so a unique # marks the
            // place and is overwritten in the array. The byte 0xFF occurs nowhere in valid UTF-8.
            var invalidUtf8 = Encoding.UTF8.GetBytes(Answer4.Replace("\"a\"", "\"#\"", StringComparison.Ordinal));
            invalidUtf8[Array.IndexOf(invalidUtf8, (byte)'#')] = 0xFF;
            // case, the request the answer goes to, set-up, the server's answer,
            // level and start of the one line that tells the outcome (Info: no warning or error at all),
            // interEnd in force after the fetch: 4 its answer (applied and cached), 7 the earlier cached answer (kept), 1 none
            var data = new TheoryData<string, Request, Setup, Reply, LogLevel, string, int>();
            foreach (var (status, reason) in Redirects)
            {
                data.Add($"fetch answered {status}", Request.Fetch, Setup.None, Moved(status),
                    LogLevel.Error, $"Error fetching remote config: HTTP/1.1 {status} {reason}", 7);
                // Here the fetch itself succeeds with Answer4, so 4 is in force although the later
                // post fails; the same goes for the batch rows.
                data.Add($"exposure answered {status}", Request.Exposure, Setup.None, Moved(status),
                    LogLevel.Error, $"Failed to send exposure event: HTTP/1.1 {status} {reason}", 4);
                data.Add($"batch answered {status}", Request.Batch, Setup.None, Moved(status),
                    LogLevel.Warning, $"Amplitude: 4 event(s) dropped: the server answered {status} {reason}.", 4);
            }
            data.Add("an answer one byte over the limit", Request.Fetch, Setup.None, Reply.Json(Sized(Limit + 1)),
                LogLevel.Error, "Error fetching remote config: The answer is larger than the limit of 1048576 bytes", 7);
            // Same size as the row before, but announced in Content-Length. The row before comes
            // without a length, so there the excess shows up only as the body is read.
            data.Add("an answer declared over the limit", Request.Fetch, Setup.None, Reply.Json(Sized(Limit + 1)) with { DeclareLength = true },
                LogLevel.Error, "Error fetching remote config: The answer is larger than the limit of 1048576 bytes", 7);
            data.Add("an answer of exactly the limit", Request.Fetch, Setup.None, Reply.Json(Sized(Limit)),
                LogLevel.Info, "Response JSON: {\"inter_end\"", 4);
            // Drops the closing brace and appends a second inter_end. Neither 4 nor 5 may win: the
            // whole answer is refused and 7 stays.
            data.Add("a duplicate flag", Request.Fetch, Setup.None, Reply.Json(Answer4[..^1] + ",\"inter_end\":{\"payload\":{\"inter_end\":5}}}"),
                LogLevel.Error, "Error while parsing JSON: Duplicate property 'inter_end'", 7);
            data.Add("a duplicate payload value", Request.Fetch, Setup.None, Reply.Json(Answer4.Replace(":4}", ":4,\"inter_end\":5}", StringComparison.Ordinal)),
                LogLevel.Error, "Error while parsing JSON: Duplicate property 'inter_end'", 7);
            data.Add("a byte-order mark", Request.Fetch, Setup.None, Reply.Json("\uFEFF" + Answer4),
                LogLevel.Info, "Response JSON: {\"inter_end\"", 4);
            data.Add("bytes that are not UTF-8", Request.Fetch, Setup.None, new Reply(200, "") { Bytes = invalidUtf8 },
                LogLevel.Error, "Error while parsing JSON: The answer is not valid utf-8 text", 7);
            data.Add("an API key that carries a header", Request.Fetch, Setup.KeyWithCrLf, Reply.Json(Answer4),
                LogLevel.Error, "Error fetching remote config: Header 'Authorization' has a control character in its value", 7);
            // The fetch stays unanswered, so the cache is all there is to apply; once it is
            // dropped, the default 1 remains.
            data.Add("a cached answer over the limit", Request.Fetch, Setup.OversizedCache, Reply.Never,
                LogLevel.Warning, "Amplitude store: the cached answer is larger than the limit of 1048576 bytes and is dropped", 1);
            // The connection stays open after the body, so the success line can appear only if the
            // game does not wait for the answer to end.
            data.Add("an exposure answer of 2 MiB that never ends", Request.Exposure, Setup.None, new Reply(200, new string(' ', 2 * Limit)) { NeverEnds = true },
                LogLevel.Info, "Exposure event sent successfully: inter_end - a", 4);
            data.Add("a batch answer of 2 MiB that never ends", Request.Batch, Setup.None, new Reply(200, new string(' ', 2 * Limit)) { NeverEnds = true },
                LogLevel.Info, "Amplitude: uploaded 4 event(s).", 4);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_is_taken_whole_or_refused_and_never_followed_to_another_host(string name, Request request, Setup setup, Reply answer,
        LogLevel level, string line, int interEnd)
    {
        // Uses the same path that StartRun opens, and has to be filled before that call for the
        // run to find the earlier answer.
        var earlier = new PlayerPrefs(Path.Combine(dataDir, "prefs.json"));
        earlier.SetString(AmplitudeStoreKeys.JSON_RESPONSE, setup == Setup.OversizedCache ? Sized(Limit + 1) : Earlier);
        var reply = answer with { Location = answer.Location?.Replace(TargetMark, target.BaseAddress, StringComparison.Ordinal) };
        target.Answer = _ => Reply.Json(Elsewhere);
        // Fetches are GETs; exposures and batches are both POSTs. The request under test gets the
        // row's reply and the other kind a harmless one: for a POST row the fetch receives
        // Answer4, for a fetch row a POST receives an empty object.
        server.Answer = r => (r.Method == "GET") == (request == Request.Fetch) ? reply : Reply.Json(request == Request.Fetch ? "{}" : Answer4);
        string key = setup == Setup.KeyWithCrLf ? ApiKey + "\r\nX-Evil: 1" : ApiKey;

        StartRun(new RemoteConfigSettings(server.BaseAddress, server.BaseAddress, key));
        // A held reply never finishes its fetch, so waiting for it would run into the time cap.
        if (reply.Hold is null) PumpFetches(1);
        if (request == Request.Exposure)
        {
            // The value is discarded; reading the property is what sends the exposure post.
            _ = remote.GameplayToShowInterAd;
            Pump(() => ExposurePostsDone == 1, "the exposure post");
        }
        if (request == Request.Batch)
        {
            // Quitting uploads the queued events. Nothing is pumped afterwards, so the outcome
            // must be in the log by the time EndRun returns.
            controller.amplitude.LogEvent("ad clicked");
            EndRun();
        }

        // Everything above Info counts as a problem, so a failing row must log its expected line
        // and no second warning or error.
        string[] problems = log.Lines.Where(l => l.level != LogLevel.Info).Select(l => $"{l.level}: {l.message}").ToArray();
        if (level == LogLevel.Info)
        {
            Assert.True(problems.Length == 0, $"{name}: {string.Join(" | ", problems)}");
            Assert.Single(Messages, m => m.StartsWith(line, StringComparison.Ordinal));
        }
        else Assert.StartsWith($"{level}: {line}", Assert.Single(problems));

        // The values in force after the last apply (read from its log block: a read would report an exposure).
        Assert.Equal($"Amp-> interEnd: {interEnd}", Messages.Last(m => m.StartsWith("Amp-> interEnd: ", StringComparison.Ordinal)));
        // The answer is expected in the store without its byte-order mark.
        string fetched = request == Request.Fetch ? Encoding.UTF8.GetString(reply.Payload).TrimStart('\uFEFF') : Answer4;
        // Comparing inside Assert.True keeps a megabyte of text out of the failure message.
        Assert.True((interEnd switch { 4 => fetched, 7 => Earlier, _ => "" }) == StoredAnswer, $"{name}: the stored answer");
        // Applies to fetches refused before parsing. Rows with a parse error are left out, since
        // there the "Response JSON: " line is what lets PumpFetches count the fetch as finished.
        if (request == Request.Fetch && line.StartsWith("Error fetching remote config: ", StringComparison.Ordinal))
            Assert.Equal(0, Count("Response JSON: "));
        Assert.Empty(target.Requests);
        // Name and value are joined, so the smuggled text would be found in either.
        Assert.DoesNotContain(server.Requests.SelectMany(r => r.Headers), h => (h.Key + ": " + h.Value).Contains("X-Evil", StringComparison.Ordinal));
    }

    public override void Dispose()
    {
        // The base ends the run first, so the target is still listening, and recording, while the
        // game makes its last upload.
        base.Dispose();
        target.Dispose();
    }
}
