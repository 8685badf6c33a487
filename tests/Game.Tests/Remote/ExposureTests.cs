/*
 * Checks how reading a remote value reports its exposure. After a successful fetch, the first read
 * of a flag logs one SendExposure line, and it posts a $exposure event if the flag has a usable
 * variant. The same test server answers both the GET of the configuration and the POST of the
 * event, so its answer is often chosen by method. A test sets the answer, starts the run, pumps
 * the fetch, reads a property of remote and then pumps the post.
 */
using System.Text;
using System.Text.Json;

namespace Dockside.Game.Tests.Remote;

public class ExposureTests : RemoteTestBase
{
    /// <summary>
    /// The entry goes in as raw JSON, so a case can pass something other than an object, such as 3.
    /// </summary>
    private static string Flag(string key, string entry) => "{\"" + key + "\":" + entry + "}";

    private void FetchAnswer(string answer)
    {
        // Set before StartRun, because the first fetch belongs to the start of the run.
        server.Answer = r => r.Method == "GET" ? Reply.Json(answer) : Reply.Json("{\"code\":200}");
        StartRun();
        PumpFetches(1);
    }

    /// <summary>
    /// A variant is sent when the flag has a key that is text or a number and an expKey that is
    /// present and not null; an empty expKey is enough. The number 2 is posted as the text "2". An
    /// object as key sends nothing and logs an error, while the other unusable entries are passed
    /// over quietly.
    /// </summary>
    public static TheoryData<string, string, string?, int> Entries => new()
    {
        // case, the flag's entry in the answer, variant posted (null: nothing sent), error lines
        { "a variant in an experiment", """{"key":"treatment","expKey":"exp-1","payload":{"turn_on_ads":true}}""", "treatment", 0 },
        { "an empty expKey still counts", """{"key":"control","expKey":"","payload":{}}""", "control", 0 },
        { "a numeric variant", """{"key":2,"expKey":"exp-1"}""", "2", 0 },
        { "no expKey", """{"key":"treatment","payload":{}}""", null, 0 },
        { "a null expKey", """{"key":"treatment","expKey":null}""", null, 0 },
        { "no key", """{"expKey":"exp-1"}""", null, 0 },
        { "a key that is an object", """{"key":{"v":1},"expKey":"exp-1"}""", null, 1 },
        { "a flag that is not an object", "3", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_first_read_after_a_fetch_reports_once_and_posts_only_with_a_variant(string name, string entry, string? variant, int errors)
    {
        FetchAnswer(Flag("turn_on_ads", entry));

        // Two reads come before the post can finish and one after it, so repeats are tried both
        // while it is under way and once it is done.
        _ = remote.IsAdOn;
        _ = remote.IsAdOn;
        if (variant is not null) Pump(() => ExposurePostsDone == 1, "the exposure post");
        _ = remote.IsAdOn;
        // A few more frames give an unwanted second post the chance to show before the posts are
        // counted.
        host.RunFrames(3);

        // The line is written once in the cases without a variant as well; it marks the flag as
        // handled, not as posted.
        Assert.Equal(1, Count("SendExposure: turn_on_ads"));
        var posts = server.Posts;
        if (variant is null) Assert.Empty(posts);
        else
        {
            var post = Assert.Single(posts);
            using var body = JsonDocument.Parse(post.Body);
            var properties = body.RootElement.GetProperty("events")[0].GetProperty("event_properties");
            Assert.Equal("turn_on_ads", properties.GetProperty("flag_key").GetString());
            Assert.Equal(variant, properties.GetProperty("variant").GetString());
            Assert.Contains($"Exposure event sent successfully: turn_on_ads - {variant}", Messages);
        }
        Assert.True(errors == Errors.Length, name);
    }

    [Fact]
    public void The_post_is_the_exact_body_with_one_header()
    {
        FetchAnswer(Flag("inter_end", """{"key":"v2","expKey":"e","payload":{"inter_end":2}}"""));
        string device = controller.amplitude.GetDeviceId()!;

        Assert.Equal(2, remote.GameplayToShowInterAd);
        Pump(() => ExposurePostsDone == 1, "the exposure post");

        var post = Assert.Single(server.Posts);
        Assert.Equal("/2/httpapi", post.PathAndQuery);
        Assert.Equal(new[] { "Content-Type: application/json" }, post.ClientHeaders);
        // Compared byte for byte, uneven indentation included. The line ends are spelled out as
        // \r\n so that the line endings of the source file have no influence.
        string expected =
            "\r\n" +
            "        {\r\n" +
            "            \"api_key\": \"" + ApiKey + "\",\r\n" +
            "            \"events\": [\r\n" +
            "                {\r\n" +
            "                    \"event_type\": \"$exposure\",\r\n" +
            "                     \"user_id\": \"\",\r\n" +
            "                    \"device_id\": \"" + device + "\",\r\n" +
            "                   \"event_properties\": {\r\n" +
            "                        \"flag_key\": \"inter_end\",\r\n" +
            "                        \"variant\": \"v2\"\r\n" +
            "            }\r\n" +
            "                }\r\n" +
            "            ]\r\n" +
            "        }";
        Assert.Equal(Encoding.UTF8.GetBytes(expected), post.Body);
    }

    [Fact]
    public void A_variant_with_quotes_and_backslashes_still_makes_one_valid_event()
    {
        // The serializer escapes the text for the answer, the game reads it back as a"b\c, and the
        // post has to escape it again. An unescaped quote would end the JSON string early and
        // spoil the event.
        const string odd = "a\"b\\c";
        FetchAnswer(Flag("inter_cd", "{\"key\":" + JsonSerializer.Serialize(odd) + ",\"expKey\":\"e\"}"));

        _ = remote.InterCd;
        Pump(() => ExposurePostsDone == 1, "the exposure post");

        using var body = JsonDocument.Parse(Assert.Single(server.Posts).Body);
        var events = body.RootElement.GetProperty("events");
        Assert.Equal(1, events.GetArrayLength());
        Assert.Equal(odd, events[0].GetProperty("event_properties").GetProperty("variant").GetString());
        Assert.Equal("$exposure", events[0].GetProperty("event_type").GetString());
    }

    [Fact]
    public void Reads_before_the_first_successful_fetch_report_nothing_and_mark_nothing()
    {
        // Holds the answer back while the request is under way, so the first read surely comes
        // before a successful fetch. Had that read marked the flag as handled, the read after the
        // release would report nothing and the Pump would not end well.
        var hold = new TaskCompletionSource();
        server.Answer = r => r.Method == "GET" ? new Reply(200, Flag("inter_cd", """{"key":"v","expKey":"e"}"""), Hold: hold.Task) : Reply.Json("{}");
        StartRun();

        Assert.Equal(0, remote.InterCd);
        Assert.Equal(0, Count("SendExposure: "));

        hold.SetResult();
        PumpFetches(1);
        _ = remote.InterCd;
        Pump(() => ExposurePostsDone == 1, "the exposure post");
        Assert.Equal(1, Count("SendExposure: inter_cd"));
        Assert.Single(server.Posts);
    }

    [Fact]
    public void A_key_handled_without_a_variant_is_not_tried_again_when_a_later_answer_has_one()
    {
        // This answer has a key but no expKey, so the read handles the flag without a post. The
        // answer set next does have one, and the count must still stay at one line and no post.
        FetchAnswer(Flag("inter_end", """{"key":"v","payload":{}}"""));
        _ = remote.GameplayToShowInterAd;

        server.Answer = r => r.Method == "GET" ? Reply.Json(Flag("inter_end", """{"key":"v","expKey":"e"}""")) : Reply.Json("{}");
        RunPastSecondFetch();
        PumpFetches(2);
        _ = remote.GameplayToShowInterAd;
        host.RunFrames(3);

        Assert.Equal(1, Count("SendExposure: inter_end"));
        Assert.Empty(server.Posts);
    }

    [Fact]
    public void A_refused_post_is_reported_and_never_retried()
    {
        server.Answer = _ => Reply.Json(Flag("rw_skipinter", """{"key":"v","expKey":"e"}"""));
        // The configuration address works and the event address refuses, so the one error can come
        // only from the exposure post.
        StartRun(new RemoteConfigSettings(server.BaseAddress, LoopbackServer.RefusingAddress(), ApiKey));
        PumpFetches(1);

        _ = remote.RwSkipInter;
        // ExposurePostsDone counts posts that ended, failed ones included, which is why it can be
        // waited on here.
        Pump(() => ExposurePostsDone == 1, "the failed post");
        _ = remote.RwSkipInter;
        host.RunFrames(3);

        Assert.StartsWith("Failed to send exposure event: Connection refused", Assert.Single(Errors));
        Assert.Equal(1, ExposurePostsDone);
        Assert.Equal(1, Count("SendExposure: rw_skipinter"));
    }

    [Fact]
    public void A_variant_is_looked_up_in_the_network_answer_only()
    {
        // An answer that arrived but lacks the flag gives null without an error.
        FetchAnswer("{}");
        Assert.Null(remote.GetKeyFromJson("inter_end"));
        Assert.Empty(Errors);

        // The new run has not pumped its fetch, so there is no network answer yet. The answer
        // stored by the run before does not stand in for it, and the lookup says so in the log.
        StartRun();
        Assert.Null(remote.GetKeyFromJson("inter_end"));
        Assert.Equal("JSON object is null.", Messages[^1]);
    }
}
