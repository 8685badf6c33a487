using System.Text.Json;
using System.Text.Json.Nodes;

namespace Dockside.Window.Tests;

/// <summary>
/// The program runs in the player's culture, and only the revenue text follows it: the automatic
/// player's run of the shipped levels, with the demo's ad network, stores the same progress and
/// writes the same events under any culture, but for "$ad_revenue".
/// </summary>
public sealed class CultureRunTests
{
    private static readonly Lazy<Run> Reference = new(() => Play("C.UTF-8", invariant: false));

    public static TheoryData<string, bool, string> Cultures => new()
    {
        // culture (LANG and LC_ALL)  forced invariant   revenue text of 0.001
        { "C.UTF-8",                  false,             "0.001" },
        { "de_DE.UTF-8",              false,             "0,001" },
        { "sv_SE.UTF-8",              false,             "0,001" },
        { "de_DE.UTF-8",              true,              "0.001" },
    };

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Progress_and_events_are_the_same_under_every_culture_but_the_revenue_text(string culture, bool invariant, string revenueText)
    {
        var run = Play(culture, invariant);
        var reference = Reference.Value;

        Assert.Equal(reference.Output, run.Output);
        Assert.Equal(reference.Prefs, run.Prefs);
        Assert.Equal(reference.Events.Length, run.Events.Length);
        var revenues = new List<string>();
        for (int i = 0; i < run.Events.Length; i++)
        {
            var (mine, theirs) = (run.Events[i], reference.Events[i]);
            if (mine["properties"] is JsonObject props && props["$ad_revenue"] is JsonNode text)
            {
                revenues.Add(text.GetValue<string>());
                props.Remove("$ad_revenue");
                ((JsonObject)theirs["properties"]!).Remove("$ad_revenue");
            }
            Assert.Equal(theirs.ToJsonString(), mine.ToJsonString());
        }
        Assert.NotEmpty(revenues);
        Assert.All(revenues, r => Assert.Equal(revenueText, r));
    }

    private sealed record Run(string Output, string Prefs, JsonObject[] Events);

    private static Run Play(string culture, bool invariant)
    {
        string data = Path.Combine(Path.GetTempPath(), "dockside-culture-" + Guid.NewGuid().ToString("N"));
        try
        {
            var env = new Dictionary<string, string> { ["LANG"] = culture, ["LC_ALL"] = culture };
            if (invariant) env["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "1";
            var (exit, stdout, stderr) = ProgramProcess.Run(env,
                "--headless", "--autoplay", "12", "--data-dir", data, "--settings", AdNetworkSettings());
            Assert.True(exit == 0, stderr);

            var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")))!.AsObject();
            prefs.Remove("UUID"); // a new player id per data folder
            var events = File.ReadAllLines(Path.Combine(data, "events.jsonl")).Select(line =>
            {
                var e = JsonNode.Parse(line)!.AsObject();
                e.Remove("time");
                return e;
            }).ToArray();
            return new Run(stdout, prefs.ToJsonString(), events);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The local demo's settings without its endpoints: the demo ad network shows ads and reports revenue, nothing is sent.</summary>
    private static string AdNetworkSettings()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "culture-run.settings.json");
        if (File.Exists(path)) return path;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Dockside.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "tools", "LocalBackend", "demo.settings.json")))!.AsObject();
        settings.Remove("ExperimentEndpoint");
        settings.Remove("EventEndpoint");
        File.WriteAllText(path, settings.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return path;
    }
}
