using Dockside.Engine;
using System.Globalization;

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
    /// <summary>The longest API key taken; the service's keys are far shorter.</summary>
    public const int MaxApiKeyLength = 256;

    // A refused address is not shown either: its user part may carry a password.
    private const string EndpointForm = "an http or https address of a host and an optional port, like http://127.0.0.1:5080 (no user, path, query or fragment)";

    public static IReadOnlyList<SettingDefinition> Definitions { get; } = new SettingDefinition[]
    {
        new("ExperimentEndpoint", SettingKind.Text, "base address of the experiment endpoint: http or https, host, optional port, e.g. http://127.0.0.1:5080 (default: unset, no fetch reaches a server)", " URL",
            Accepts: IsEndpoint, Form: EndpointForm, Secret: true),
        new("EventEndpoint", SettingKind.Text, "base address of the HTTP event endpoint and the Amplitude client's server, in the same form (default: unset, nothing is sent)", " URL",
            Accepts: IsEndpoint, Form: EndpointForm, Secret: true),
        new("AmplitudeApiKey", SettingKind.Text, string.Create(CultureInfo.InvariantCulture, $"the Amplitude API key, up to {MaxApiKeyLength} visible ASCII characters (default: unset); prefer the environment or the settings file to the command line"), " KEY",
            Accepts: IsApiKey, Form: string.Create(CultureInfo.InvariantCulture, $"1 to {MaxApiKeyLength} visible ASCII characters (no spaces or control characters)"), Secret: true),
    };

    /// <summary>
    /// A base address the requests can be built on: http or https, a host, an optional port, at
    /// most a closing "/"; surrounding blanks are dropped, as the requests drop them.
    /// </summary>
    public static bool IsEndpoint(string text)
    {
        string t = text.Trim();
        foreach (char c in t)
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '?' or '#' or '\\') return false;
        return Uri.TryCreate(t, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0 && uri.UserInfo.Length == 0 && uri.Port is > 0 and <= 65535
            && uri.AbsolutePath == "/";
    }

    /// <summary>A key that fits a request header as it is: visible ASCII only, of a sane length.</summary>
    public static bool IsApiKey(string text)
    {
        if (text.Length is 0 or > MaxApiKeyLength) return false;
        foreach (char c in text)
            if (c is < '!' or > '~') return false;
        return true;
    }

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
