using System.Text.Json;
using Dockside.Engine;
using Dockside.LocalBackend;

namespace Dockside.Game.Tests.Remote;

/// <summary>The shipped demo: the local backend with its answer file, the game pointed at it by the demo settings.</summary>
public class LocalBackendTests : RemoteTestBase
{
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, file);

    [Fact]
    public void The_demo_settings_point_the_game_at_the_local_backend()
    {
        var settings = HostSettings.Load(new[] { "--settings", Shipped("demo.settings.json") }, new Dictionary<string, string?>(),
            AppContext.BaseDirectory, GameSettings.Definitions);
        var remoteConfig = GameSettings.From(settings.Values).RemoteConfig;

        Assert.Equal("http://127.0.0.1:5080", remoteConfig.ExperimentEndpoint);
        Assert.Equal("http://127.0.0.1:5080", remoteConfig.EventEndpoint);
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
            StartRun(new RemoteConfigSettings(address, address, ApiKey));
            PumpFetches(1);

            Assert.Equal((2, 15, 0L, 1L, 2L), (remote.GameplayToShowInterAd, remote.InterCd,
                remote.LevelStartAd.interLvl, remote.LevelStartAd.bannerLvl, remote.LevelStartAd.focusLvl));
            Assert.Contains("Amp-> interEnd: 2", Messages);
            _ = remote.RwSkipInter; // its expKey is null: handled, not posted
            Pump(() => ExposurePostsDone == 3, "three exposure posts");
            Assert.Empty(Errors);
            EndRun();
        }
        finally
        {
            await app.StopAsync();
        }

        var lines = File.ReadAllLines(output).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        var exposures = lines.Where(l => l.GetProperty("kind").GetString() == "exposure")
            .Select(l => l.GetProperty("body").GetProperty("events")[0].GetProperty("event_properties"))
            .Select(p => p.GetProperty("flag_key").GetString() + "=" + p.GetProperty("variant").GetString())
            .Order().ToArray();
        Assert.Equal(new[] { "inter_cd=cooldown-15", "inter_end=every-2-levels", "lvl_start_ad=ads-early" }, exposures);
        var batch = Assert.Single(lines, l => l.GetProperty("kind").GetString() == "batch");
        Assert.Contains("fisrt session", batch.GetProperty("body").GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_type").GetString()));
        Assert.All(lines, l => Assert.Equal("***", l.GetProperty("body").GetProperty("api_key").GetString()));
        Assert.DoesNotContain(ApiKey, File.ReadAllText(output));
    }
}
