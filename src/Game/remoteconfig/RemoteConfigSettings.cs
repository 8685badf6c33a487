using Dockside.Engine;

namespace Dockside;

/// <summary>
/// Settings of remote configuration and the Amplitude module. None has a built-in value: with an
/// endpoint unset, every request to it fails the way an offline device's does and nothing is sent.
/// </summary>
/// <param name="ExperimentEndpoint">Base address (scheme and host) of the experiment endpoint the values are fetched from.</param>
/// <param name="EventEndpoint">Base address of the HTTP event endpoint: exposures go there, and it is the Amplitude client's server address.</param>
/// <param name="AmplitudeApiKey">The project's Amplitude API key. Never logged.</param>
public sealed record RemoteConfigSettings(string? ExperimentEndpoint, string? EventEndpoint, string? AmplitudeApiKey)
{
    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("ExperimentEndpoint", SettingKind.Text, "base address of the experiment endpoint, e.g. http://127.0.0.1:5080 (default: unset, no fetch reaches a server)", " URL"),
        new("EventEndpoint", SettingKind.Text, "base address of the HTTP event endpoint and the Amplitude client's server (default: unset, nothing is sent)", " URL"),
        new("AmplitudeApiKey", SettingKind.Text, "the Amplitude API key (default: unset); prefer the environment or the settings file to the command line", " KEY"),
    };

    public static RemoteConfigSettings From(SettingsValues values) =>
        new(values.Text("ExperimentEndpoint"), values.Text("EventEndpoint"), values.Text("AmplitudeApiKey"));

    // The key stays out of anything that prints the settings.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("ExperimentEndpoint = ").Append(ExperimentEndpoint)
            .Append(", EventEndpoint = ").Append(EventEndpoint)
            .Append(", AmplitudeApiKey = ").Append(AmplitudeApiKey is null ? "" : "***");
        return true;
    }
}
