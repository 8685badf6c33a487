using System.Text;

namespace Dockside.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: no address, no connection, refused, timed out.</summary>
    ConnectionError,
    /// <summary>An answer with a status outside 200–299.</summary>
    ProtocolError,
}

/// <summary>
/// The platform's HTTP client: one connection pool and its time-out. Every request that does not
/// finish within <see cref="Timeout"/> ends as a connection error. One per application.
/// The client is made by the first request: the HTTP stack (with its TLS and cryptography
/// libraries) costs megabytes of memory, which a run that sends nothing never pays.
/// </summary>
public sealed class HttpTransport
{
    /// <summary>The time-out a request gets unless the platform is given another.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    // Typed object, not HttpClient: a field of that type would load the HTTP library with the transport.
    private object? _client;

    public HttpTransport(TimeSpan? timeout = null) => Timeout = timeout ?? DefaultTimeout;

    public TimeSpan Timeout { get; }

    /// <summary>The connection pool, made on first use (from whichever worker thread sends first; one wins).</summary>
    internal HttpClient Client
    {
        get
        {
            if (Volatile.Read(ref _client) is HttpClient made) return made;
            var client = new HttpClient { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
            var first = Interlocked.CompareExchange(ref _client, client, null);
            if (first is null) return client;
            client.Dispose();
            return (HttpClient)first;
        }
    }
}

/// <summary>
/// One HTTP request for game code: GET, or POST of a raw body, with request headers; the answer's
/// status, error text and body. <see cref="SendWebRequest"/> hands the work to a worker thread and
/// returns a yield instruction: the routine that yields it resumes on the main thread, inside the
/// frame in which the engine's routine step sees the request done. Nothing on the worker thread
/// touches an engine object. A request is sent once.
/// </summary>
public sealed class WebRequest
{
    private readonly List<(string name, string value)> _headers = new();
    private readonly byte[]? _body;
    private volatile bool _done;
    private int _sent;

    private WebRequest(string method, string url, byte[]? body)
    {
        this.method = method;
        this.url = url;
        _body = body;
    }

    /// <summary>A GET of <paramref name="url"/>, without a body.</summary>
    public static WebRequest Get(string url) => new("GET", url, null);

    /// <summary>A POST of <paramref name="body"/> as it is (set its Content-Type with <see cref="SetRequestHeader"/>).</summary>
    public static WebRequest Post(string url, byte[] body) => new("POST", url, body ?? throw new ArgumentNullException(nameof(body)));

    public string method { get; }
    public string url { get; }

    /// <summary>Adds a request header, sent exactly as given. Content headers apply to the body.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (_sent != 0) throw new InvalidOperationException("The request was sent already.");
        _headers.Add((name, value));
    }

    public bool isDone => _done;
    public WebRequestResult result { get; private set; }

    /// <summary>The answer's status code; 0 when there was no answer.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? error { get; private set; }

    /// <summary>The answer's body as received.</summary>
    public byte[] data { get; private set; } = Array.Empty<byte>();

    /// <summary>The answer's body as text (UTF-8 unless the answer names another character set).</summary>
    public string text { get; private set; } = "";

    /// <summary>Starts the request on a worker thread; yield the result to wait for it.</summary>
    public WebRequestOperation SendWebRequest(HttpTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new InvalidOperationException("The request was sent already.");
        result = WebRequestResult.InProgress;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            // Nothing to send: fail at once, so a run without an endpoint behaves the same in every frame.
            Fail(url.StartsWith('/') ? "No endpoint address is set" : "Malformed URL");
            _done = true;
        }
        else _ = Task.Run(() => Run(transport, address));
        return new WebRequestOperation(this);
    }

    private async Task Run(HttpTransport transport, Uri address)
    {
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), address);
            if (_body is not null) message.Content = new ByteArrayContent(_body);
            foreach (var (name, value) in _headers)
            {
                if (message.Content is not null && name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase))
                {
                    message.Content.Headers.Remove(name);
                    if (!message.Content.Headers.TryAddWithoutValidation(name, value)) { Fail($"Header '{name}' cannot be sent"); return; }
                }
                else if (!message.Headers.TryAddWithoutValidation(name, value)) { Fail($"Header '{name}' cannot be sent"); return; }
            }

            using var limit = new CancellationTokenSource(transport.Timeout);
            using var response = await transport.Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            byte[] body = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            data = body;
            text = Decode(body, response.Content.Headers.ContentType?.CharSet);
            if (response.IsSuccessStatusCode) result = WebRequestResult.Success;
            else
            {
                result = WebRequestResult.ProtocolError;
                error = $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
            }
        }
        catch (OperationCanceledException)
        {
            Fail("Request timeout");
        }
        catch (HttpRequestException e)
        {
            Fail(e.InnerException?.Message is { Length: > 0 } inner && !e.Message.Contains(inner, StringComparison.Ordinal) ? $"{e.Message} ({inner})" : e.Message);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or IOException)
        {
            Fail(e.Message);
        }
        finally
        {
            _done = true;
        }
    }

    private void Fail(string why)
    {
        result = WebRequestResult.ConnectionError;
        error = why;
    }

    private static string Decode(byte[] body, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
        }
        return encoding.GetString(body);
    }
}

/// <summary>Waits in a routine until its request is done.</summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
    public override bool keepWaiting => !webRequest.isDone;
}
