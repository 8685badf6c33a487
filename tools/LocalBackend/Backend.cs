using System.Net;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using System.Globalization;

namespace Dockside.LocalBackend;

/// <summary>
/// A stand-in for the analytics service's two endpoints, for trying the game on one machine. It
/// listens on the loopback interface only.
/// <list type="bullet">
/// <item><c>GET /v1/vardata</c>: answers with the answer file's text (read again for every
/// request, so edits apply to the next fetch).</item>
/// <item><c>POST /2/httpapi</c>: takes an exposure report or an event batch, answers 200, and
/// appends one JSON line to the output file: <c>{"time":…,"kind":"exposure"|"batch","body":{…}}</c>,
/// the body with its API key masked. A post whose events are all "$exposure" is an exposure.
/// A body without an events list, or with an event that is not an object or whose event_type is
/// not text, is answered 400 with the reason (<c>{"code":400,"error":"events[0] is not an object"}</c>)
/// and not written.</item>
/// </list>
/// </summary>
public static class Backend
{
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The app, not started. <paramref name="port"/> 0 takes a free one (see <see cref="Address"/>).</summary>
    public static WebApplication Build(string answerFile, string outputFile, int port, TextWriter? console = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        var writeLock = new object();
        var output = console ?? TextWriter.Null;

        app.MapGet("/v1/vardata", async (HttpContext http) =>
        {
            string device = http.Request.Query["device_id"].ToString();
            string text;
            try { text = await File.ReadAllTextAsync(answerFile); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Say(output, $"vardata for device {device}: the answer file cannot be read ({e.Message}); answering 500");
                http.Response.StatusCode = 500;
                return;
            }
            // The Authorization header is checked for presence only and never printed.
            bool keyed = http.Request.Headers.Authorization.ToString().StartsWith("Api-Key ", StringComparison.Ordinal);
            Say(output, string.Create(CultureInfo.InvariantCulture, $"vardata for device {device}{(keyed ? "" : " (no Api-Key header)")}: {text.Length} characters from {Path.GetFileName(answerFile)}"));
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync(text, Encoding.UTF8);
        });

        app.MapPost("/2/httpapi", async (HttpContext http) =>
        {
            using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            JsonObject? parsed;
            try { parsed = JsonNode.Parse(body) as JsonObject; }
            catch (JsonException) { parsed = null; }
            string? problem = parsed?["events"] is JsonArray list ? EventProblem(list) : "the body is not {\"api_key\":…,\"events\":[…]}";
            if (problem is not null)
            {
                Say(output, $"httpapi: {problem}; answering 400");
                http.Response.StatusCode = 400;
                http.Response.ContentType = "application/json";
                await http.Response.WriteAsync(new JsonObject { ["code"] = 400, ["error"] = problem }.ToJsonString(Compact));
                return;
            }
            var events = (JsonArray)parsed!["events"]!;
            bool exposure = events.Count > 0 && events.All(e => (string)e!["event_type"]! == "$exposure");
            if (parsed.ContainsKey("api_key")) parsed["api_key"] = "***";
            var line = new JsonObject
            {
                ["time"] = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture),
                ["kind"] = exposure ? "exposure" : "batch",
                ["body"] = parsed,
            };
            lock (writeLock) File.AppendAllText(outputFile, line.ToJsonString(Compact) + "\n");
            Say(output, exposure
                ? $"exposure: {string.Join(", ", events.Select(e => $"{Property(e!, "flag_key")} = {Property(e!, "variant")}"))}"
                : string.Create(CultureInfo.InvariantCulture, $"batch of {events.Count}: {string.Join(", ", events.Select(e => (string)e!["event_type"]!))}"));
            http.Response.ContentType = "application/json";
            await http.Response.WriteAsync("{\"code\":200}");
        });
        return app;
    }

    /// <summary>What makes a list of events unusable (an event that is not an object, or without a text event_type), or null.</summary>
    private static string? EventProblem(JsonArray events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i] is not JsonObject e) return string.Create(CultureInfo.InvariantCulture, $"events[{i}] is not an object");
            if (e["event_type"] is not JsonValue type || type.GetValueKind() != JsonValueKind.String)
                return string.Create(CultureInfo.InvariantCulture, $"events[{i}].event_type is not text");
        }
        return null;
    }

    /// <summary>An event property for the console line (empty when the event has no such property).</summary>
    private static string Property(JsonNode e, string name) => (e["event_properties"] as JsonObject)?[name]?.ToString() ?? "";

    /// <summary>The address a started app listens on, e.g. http://127.0.0.1:5080.</summary>
    public static string Address(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

    private static void Say(TextWriter output, string line)
    {
        lock (output) output.WriteLine(line);
    }
}
