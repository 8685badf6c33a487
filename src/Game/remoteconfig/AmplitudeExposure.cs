using System.Collections;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Dockside.Engine;

namespace Dockside;

/// <summary>
/// One exposure report: a "$exposure" event posted to the HTTP event endpoint, telling the
/// analytics service which variant of a flag the device was shown. Made for each hand-off.
/// </summary>
public sealed class AmplitudeExposure
{
    /// <summary>Path of the HTTP event endpoint, after its base address.</summary>
    public const string HttpApiPath = "/2/httpapi";

    /// <summary>Where the report goes: the event endpoint's base address and <see cref="HttpApiPath"/>.</summary>
    public string apiUrl;

    private readonly HttpTransport transport;

    /// <param name="eventEndpoint">Base address (scheme and host) of the HTTP event endpoint; a setting. Unset: the post fails as offline.</param>
    /// <param name="transport">The HTTP client the post goes through.</param>
    public AmplitudeExposure(string? eventEndpoint, HttpTransport transport)
    {
        apiUrl = AmplitudeRemote.BaseAddress(eventEndpoint) + HttpApiPath;
        this.transport = transport;
    }

    /// <summary>
    /// The sending routine: its first step builds the body and sends the post with its one
    /// header; it resumes when the post has finished and logs the outcome. No retry, no time
    /// limit of its own; the answer's body is not read, so its size cannot fail a post.
    /// </summary>
    public IEnumerator PostExposureEvent(string apiKey, string deviceId, string flagKey, string variant)
    {
        var request = WebRequest.Post(apiUrl, Encoding.UTF8.GetBytes(Body(apiKey, deviceId, flagKey, variant)));
        request.SetRequestHeader("Content-Type", "application/json");
        request.discardResponse = true;
        yield return request.SendWebRequest(transport);

        if (request.result == WebRequestResult.Success)
            Debug.Log("Exposure event sent successfully: " + flagKey + " - " + variant);
        else
            Debug.LogError("Failed to send exposure event: " + request.error);
    }

    /// <summary>
    /// The body, exactly as the service expects it: lines joined by CR LF (the first one empty),
    /// blank indents, no line break after the closing brace. Each value goes in JSON-escaped, so
    /// a quote or a backslash cannot break the object; plain values go in byte for byte.
    /// </summary>
    public static string Body(string apiKey, string deviceId, string flagKey, string variant)
    {
        string[] lines =
        {
            "",
            Indent(8) + "{",
            Indent(12) + "\"api_key\": \"" + Escape(apiKey) + "\",",
            Indent(12) + "\"events\": [",
            Indent(16) + "{",
            Indent(20) + "\"event_type\": \"$exposure\",",
            Indent(21) + "\"user_id\": \"\",",
            Indent(20) + "\"device_id\": \"" + Escape(deviceId) + "\",",
            Indent(19) + "\"event_properties\": {",
            Indent(24) + "\"flag_key\": \"" + Escape(flagKey) + "\",",
            Indent(24) + "\"variant\": \"" + Escape(variant) + "\"",
            Indent(12) + "}",
            Indent(16) + "}",
            Indent(12) + "]",
            Indent(8) + "}",
        };
        return string.Join("\r\n", lines);
    }

    private static string Indent(int blanks) => new(' ', blanks);

    private static string Escape(string? value) =>
        JsonEncodedText.Encode(value ?? "", JavaScriptEncoder.UnsafeRelaxedJsonEscaping).ToString();
}
