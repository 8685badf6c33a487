using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Dockside.Game.Tests.Remote;

/// <summary>One request as the server received it: method, path with query, headers, body bytes.</summary>
public sealed record ReceivedRequest(string Method, string PathAndQuery, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>The headers the client chose, without the ones HTTP itself adds (Host, Content-Length).</summary>
    public IEnumerable<string> ClientHeaders => Headers
        .Where(h => h.Key is not ("Host" or "Content-Length"))
        .Select(h => $"{h.Key}: {h.Value}");
}

/// <summary>What the server answers. <paramref name="Hold"/>: the answer waits for this task (a server that has not answered yet).</summary>
public sealed record Reply(int Status, string Body, string ContentType = "application/json", Task? Hold = null)
{
    public static Reply Json(string body) => new(200, body);

    /// <summary>A server that never answers (until the test ends).</summary>
    public static Reply Never => new(200, "", Hold: new TaskCompletionSource().Task);

    /// <summary>The body's bytes, sent in place of <see cref="Body"/> (for bytes that are not UTF-8).</summary>
    public byte[]? Bytes { get; init; }

    /// <summary>A Location header: where a redirect points.</summary>
    public string? Location { get; init; }

    /// <summary>The body's length goes in Content-Length instead of the body coming in chunks.</summary>
    public bool DeclareLength { get; init; }

    /// <summary>After its body the answer does not end: the connection stays open until the client leaves or the test ends.</summary>
    public bool NeverEnds { get; init; }

    /// <summary>The body as it goes out.</summary>
    public byte[] Payload => Bytes ?? System.Text.Encoding.UTF8.GetBytes(Body);

    // Case names stay short when a body runs to megabytes.
    private bool PrintMembers(System.Text.StringBuilder builder)
    {
        builder.Append("Status = ").Append(Status).Append(", Body = ").Append(Payload.Length).Append(" bytes");
        if (Location is not null) builder.Append(", Location = ").Append(Location);
        if (DeclareLength) builder.Append(", DeclareLength");
        if (NeverEnds) builder.Append(", NeverEnds");
        return true;
    }
}

/// <summary>
/// A real HTTP server on 127.0.0.1 with a port of its own, for one test: it records every request
/// and answers each with <see cref="Answer"/>.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly WebApplication _app;
    private readonly List<ReceivedRequest> _requests = new();
    private readonly CancellationTokenSource _closing = new();

    public LoopbackServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(Handle);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseAddress = LocalBackend.Backend.Address(_app);
    }

    /// <summary>e.g. http://127.0.0.1:41234</summary>
    public string BaseAddress { get; }

    /// <summary>Decides the reply to each request (default: 200 with an empty JSON object).</summary>
    public Func<ReceivedRequest, Reply> Answer { get; set; } = _ => Reply.Json("{}");

    public IReadOnlyList<ReceivedRequest> Requests { get { lock (_requests) return _requests.ToArray(); } }

    public IReadOnlyList<ReceivedRequest> Posts => Requests.Where(r => r.Method == "POST").ToArray();
    public IReadOnlyList<ReceivedRequest> Gets => Requests.Where(r => r.Method == "GET").ToArray();

    private async Task Handle(HttpContext http)
    {
        using var body = new MemoryStream();
        await http.Request.Body.CopyToAsync(body);
        var headers = http.Request.Headers.SelectMany(h => h.Value.Select(v => new KeyValuePair<string, string>(h.Key, v ?? ""))).ToArray();
        var request = new ReceivedRequest(http.Request.Method, http.Request.Path + http.Request.QueryString, headers, body.ToArray());
        Reply reply;
        lock (_requests)
        {
            _requests.Add(request);
            reply = Answer(request);
        }
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, _closing.Token);
        if (reply.Hold is not null)
        {
            try { await reply.Hold.WaitAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
        }
        http.Response.StatusCode = reply.Status;
        http.Response.ContentType = reply.ContentType;
        if (reply.Location is not null) http.Response.Headers.Location = reply.Location;
        byte[] payload = reply.Payload;
        if (reply.DeclareLength) http.Response.ContentLength = payload.Length;
        try
        {
            await http.Response.Body.WriteAsync(payload, stop.Token);
            if (!reply.NeverEnds) return;
            await http.Response.Body.FlushAsync(stop.Token);
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        // The client left mid-answer (it read what it wanted), or the test ended.
        catch (Exception e) when (e is OperationCanceledException or IOException) { }
    }

    /// <summary>An address on which nothing listens: connections are refused.</summary>
    public static string RefusingAddress()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public void Dispose()
    {
        _closing.Cancel();
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
