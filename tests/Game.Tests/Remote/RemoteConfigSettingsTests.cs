/*
 * Feeds settings through HostSettings.Load from the command line, the environment or a JSON file
 * and compares the outcome with the input. The theory looks at the raw text in Values, while the
 * fact goes one step further, through GameSettings.From, to the typed settings. Each test passes a
 * temporary folder of its own to Load, deleted when the test ends.
 */
using Dockside.Engine;

namespace Dockside.Game.Tests.Remote;

/// <summary>The addresses and keys that work keep working: they are read exactly as given.</summary>
public class RemoteConfigSettingsTests
{
    /// <summary>
    /// The odd spellings are the point: surrounding spaces, mixed case, a trailing slash and an
    /// IPv6 host must all survive. The last row repeats 8 characters 11 times and cuts the 88 down
    /// to 86.
    /// </summary>
    public static TheoryData<string, string, string> WorkingValues() => new()
    {
        // where it is given | setting | value
        { "environment", "ExperimentEndpoint", "http://127.0.0.1:5080" },
        { "command line", "ExperimentEndpoint", "http://127.0.0.1:5080/" },
        { "settings file", "EventEndpoint", "https://127.0.0.1" },
        { "environment", "EventEndpoint", "http://localhost:18571" },
        { "command line", "EventEndpoint", "http://[::1]:8080/" },
        { "settings file", "ExperimentEndpoint", "HTTPS://LocalHost:443" },
        { "environment", "ExperimentEndpoint", " http://127.0.0.1:5080 " },
        { "settings file", "AmplitudeApiKey", "local-demo-key" },
        { "command line", "AmplitudeApiKey", "0123456789abcdef0123456789abcdef" },
        { "environment", "AmplitudeApiKey", "!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~" },
        { "settings file", "AmplitudeApiKey", new string('k', RemoteConfigSettings.MaxApiKeyLength) },
        { "environment", "ApplovinSdkKey", string.Concat(Enumerable.Repeat("Zq8-Zq8_", 11))[..86] },
    };

    [Theory]
    [MemberData(nameof(WorkingValues))]
    public void A_working_value_is_read_as_given(string where, string name, string value)
    {
        // Single throws if the name is missing from the definitions or defined twice, so a renamed
        // setting fails here.
        var definition = GameSettings.Definitions.Single(d => d.Name == name);
        using var dir = new TempFolder();
        var environment = new Dictionary<string, string?>();
        var args = new List<string>();
        switch (where)
        {
            case "command line": args.AddRange(new[] { definition.Option, value }); break;
            case "environment": environment[definition.Env(TestProduct.Info)] = value; break;
            // Any other source name lands here too, so a misspelled row would silently test the
            // settings file.
            default:
                File.WriteAllText(dir.File("s.json"), System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [name] = value }));
                args.AddRange(new[] { "--settings", dir.File("s.json") });
                break;
        }

        var values = HostSettings.Load(TestProduct.Info, args, environment, dir.Path, GameSettings.Definitions).Values;

        Assert.Equal(value, values.Text(name));
    }

    [Fact]
    public void The_local_backends_demo_settings_load_as_they_are()
    {
        string file = Path.Combine(RepositoryRoot(), "tools", "LocalBackend", "demo.settings.json");
        using var dir = new TempFolder();

        var settings = GameSettings.From(HostSettings.Load(TestProduct.Info, new[] { "--settings", file }, new Dictionary<string, string?>(), dir.Path, GameSettings.Definitions).Values);

        // The expected values come from the demo file itself, so editing a value there needs no
        // change here, but renaming one of these four properties makes GetProperty throw.
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        var given = json.RootElement;
        Assert.Equal(
            (given.GetProperty("ExperimentEndpoint").GetString(), given.GetProperty("EventEndpoint").GetString(),
                given.GetProperty("AmplitudeApiKey").GetString(), given.GetProperty("ApplovinSdkKey").GetString()),
            (settings.RemoteConfig.ExperimentEndpoint, settings.RemoteConfig.EventEndpoint, settings.RemoteConfig.AmplitudeApiKey, settings.AppLovin.SdkKey));
    }

    /// <summary>
    /// Walks up from the folder of the test binaries to the first one holding the solution file, so
    /// the result does not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Dockside.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository");
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("dockside-remote-settings-").FullName;
        /// <summary>
        /// Inside this class Path means the property above, hence the fully qualified
        /// System.IO.Path.
        /// </summary>
        public string File(string name) => System.IO.Path.Combine(Path, name);
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
