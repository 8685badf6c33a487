/*
 * Runs the local backend inside the test process and checks it from two sides: a whole game run
 * that fetches, posts exposures and sends its batch, and single posts from a plain HttpClient. The
 * backend is built on port 0, so the system picks a free port and Backend.Address is asked after
 * StartAsync. Usable posts become lines of a JSON file in the test's data directory, which is read
 * after StopAsync. The demo settings are checked separately, without starting a backend.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Dockside.Engine;
using Dockside.LocalBackend;

namespace Dockside.Game.Tests.Remote;

/// <summary>The shipped demo: the local backend with its answer file, the game pointed at it by the demo settings.</summary>
public class LocalBackendTests : RemoteTestBase
{
    /// <summary>
    /// Looks beside the test assembly, so the current directory of the test runner does not matter.
    /// </summary>
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, file);

    [Fact]
    public void The_demo_settings_point_the_game_at_the_local_backend()
    {
        // The file goes in as a --settings argument and its values then pass through
        // GameSettings.From, so a renamed setting in the file or in the definitions would show
        // here.
        var settings = HostSettings.Load(TestProduct.Info, new[] { "--settings", Shipped("demo.settings.json") }, new Dictionary<string, string?>(),
            AppContext.BaseDirectory, GameSettings.Definitions);
        var remoteConfig = GameSettings.From(settings.Values).RemoteConfig;

        Assert.Equal("http://127.0.0.1:5080", remoteConfig.ExperimentEndpoint);
        Assert.Equal("http://127.0.0.1:5080", remoteConfig.EventEndpoint);
        // Checks just that a key is set; its text is free to change.
        Assert.False(string.IsNullOrEmpty(remoteConfig.AmplitudeApiKey));
    }

    [Fact]
    public async Task The_demo_answer_changes_the_ad_values_sends_exposures_and_the_backend_records_them_apart_from_batches()
    {
        string output = Path.Combine(dataDir, "backend.jsonl");
        await using var app = Backend.Build(Shipped("demo-answers.json"), output, 0);
        await app.StartAsync();
        try
        {
            string address = Backend.Address(app);
            // One backend plays both parts, so configuration requests and event posts go to the
            // same address.
            StartRun(new RemoteConfigSettings(address, address, ApiKey));
            PumpFetches(1);

            // These reads do two jobs: they compare the demo values and they trigger the
            // exposures. LevelStartAd is read three times but reports once, so the tuple leads to
            // three posts: inter_end, inter_cd and lvl_start_ad.
            Assert.Equal((2, 15, 0L, 1L, 2L), (remote.GameplayToShowInterAd, remote.InterCd,
                remote.LevelStartAd.interLvl, remote.LevelStartAd.bannerLvl, remote.LevelStartAd.focusLvl));
            Assert.Contains("Amp-> interEnd: 2", Messages);
            _ = remote.RwSkipInter; // its expKey is null: handled, not posted
            Pump(() => ExposurePostsDone == 3, "three exposure posts");
            Assert.Empty(Errors);
            // Ends the run while the backend still listens, because the waiting events are sent at
            // quit.
            EndRun();
        }
        finally
        {
            // Stops the backend when an assertion fails as well, and before the output file is
            // read below.
            await app.StopAsync();
        }

        var lines = File.ReadAllLines(output).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // Sorted, because the order in which the three posts arrive is not fixed; the expected
        // list is in the same order.
        var exposures = lines.Where(l => l.GetProperty("kind").GetString() == "exposure")
            .Select(l => l.GetProperty("body").GetProperty("events")[0].GetProperty("event_properties"))
            .Select(p => p.GetProperty("flag_key").GetString() + "=" + p.GetProperty("variant").GetString())
            .Order().ToArray();
        Assert.Equal(new[] { "inter_cd=cooldown-15", "inter_end=every-2-levels", "lvl_start_ad=ads-early" }, exposures);
        // The exposures go out one by one under their own kind, so the run's ordinary events make
        // up the single batch line.
        var batch = Assert.Single(lines, l => l.GetProperty("kind").GetString() == "batch");
        Assert.Contains("fisrt session", batch.GetProperty("body").GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_type").GetString()));
        // The backend writes the key masked. The search of the whole file below also covers places
        // outside the api_key member.
        Assert.All(lines, l => Assert.Equal("***", l.GetProperty("body").GetProperty("api_key").GetString()));
        Assert.DoesNotContain(ApiKey, File.ReadAllText(output));
    }

    /// <summary>
    /// An events list is required but may be empty, and its entries must be objects whose
    /// event_type is text. The reason names the position of the bad entry counted from 0: an event
    /// of type "a" followed by null gives events[1]. Event properties are not checked, so an
    /// exposure whose properties are the number 7 is accepted.
    /// </summary>
    public static IEnumerable<object?[]> Posts() => new[]
    {
        //     what                                      body                                                                          status  reason (null: none)
        Post("a batch",                                  """{"api_key":"k","events":[{"event_type":"level started"}]}""",              200, null),
        Post("an empty batch",                           """{"api_key":"k","events":[]}""",                                            200, null),
        Post("an exposure without properties to show",   """{"api_key":"k","events":[{"event_type":"$exposure","event_properties":7}]}""", 200, null),
        Post("an event that is a number",                """{"events":[1]}""",                                                         400, "events[0] is not an object"),
        Post("an event that is a list",                  """{"events":[[]]}""",                                                        400, "events[0] is not an object"),
        Post("a later event that is null",               """{"events":[{"event_type":"a"},null]}""",                                   400, "events[1] is not an object"),
        Post("an event type that is a number",           """{"events":[{"event_type":5}]}""",                                          400, "events[0].event_type is not text"),
        Post("an event type that is an object",          """{"events":[{"event_type":"a"},{"event_type":{}}]}""",                      400, "events[1].event_type is not text"),
        Post("an event type that is null",               """{"events":[{"event_type":null}]}""",                                       400, "events[0].event_type is not text"),
        Post("an event without a type",                  """{"events":[{"event_properties":{}}]}""",                                   400, "events[0].event_type is not text"),
        Post("no events list",                           """{"api_key":"k"}""",                                                        400, "the body is not"),
        Post("events that are not a list",               """{"events":{"event_type":"a"}}""",                                          400, "the body is not"),
        Post("a body that is not JSON",                  "events",                                                                     400, "the body is not"),
    };

    /// <summary>
    /// Gives the columns fixed types, so a row with swapped or missing values fails to compile
    /// instead of failing in the test run.
    /// </summary>
    private static object?[] Post(string what, string body, int status, string? reason) => new object?[] { what, body, status, reason };

    /// <summary>Posts the backend cannot use are answered 400 with the reason and not written; usable ones 200 and one line.</summary>
    [Theory]
    [MemberData(nameof(Posts))]
    public async Task The_backend_answers_an_unusable_post_with_400_and_its_reason(string what, string body, int status, string? reason)
    {
        string output = Path.Combine(dataDir, "backend.jsonl");
        await using var app = Backend.Build(Shipped("demo-answers.json"), output, 0);
        await app.StartAsync();
        using var client = new HttpClient { BaseAddress = new Uri(Backend.Address(app)) };
        // Shows that the backend listens on the loopback address, whatever port it was given.
        Assert.StartsWith("http://127.0.0.1:", client.BaseAddress.ToString());

        // The body is sent as plain text under a JSON content type, which allows cases that are
        // not JSON at all.
        using var answer = await client.PostAsync("/2/httpapi", new StringContent(body, Encoding.UTF8, "application/json"));
        string text = await answer.Content.ReadAsStringAsync();
        // Stopped before the file is looked at, so the number of lines is final.
        await app.StopAsync();

        Assert.True(status == (int)answer.StatusCode, $"{what}: {(int)answer.StatusCode} {text}");
        // A refused post may leave no file behind, so a missing file counts as no lines.
        int lines = File.Exists(output) ? File.ReadAllLines(output).Length : 0;
        if (reason is null)
        {
            Assert.Equal("{\"code\":200}", text);
            Assert.Equal(1, lines);
        }
        else
        {
            using var error = JsonDocument.Parse(text);
            Assert.Equal(400, error.RootElement.GetProperty("code").GetInt32());
            // Compares the start of the reason only, since the message for an unusable body goes
            // on after "the body is not".
            Assert.StartsWith(reason, error.RootElement.GetProperty("error").GetString());
            Assert.Equal(0, lines);
        }
    }
}
