using System.Text;
using System.Globalization;

namespace Dockside.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: no address, no connection, refused, timed out.</summary>
    ConnectionError,
    /// <summary>An answer with a status outside 200–299 (a redirect included: none is followed).</summary>
    ProtocolError,
    /// <summary>An answer with a success status that is not taken: its body is over the request's limit.</summary>
    DataProcessingError,
}

/// <summary>
/// The platform's HTTP client: one connection pool and its time-out. Every request that does not
/// finish within <see cref="Timeout"/> ends as a connection error. Redirects are never followed:
/// a request goes to the address it was made for and nowhere else. One per application.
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
            var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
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
/// touches an engine object. A request is sent once. The answer's body is read up to
/// <see cref="maxResponseBytes"/>, or not at all with <see cref="discardResponse"/>.
/// </summary>
public sealed class WebRequest
{
    /// <summary>The most bytes of an answer's body a request reads unless it is given another limit.</summary>
    public const int DefaultMaxResponseBytes = 1024 * 1024;

    private static readonly byte[] Utf8Mark = { 0xEF, 0xBB, 0xBF };

    private readonly List<(string name, string value)> _headers = new();
    private readonly byte[]? _body;
    private volatile bool _done;
    private int _sent;
    private string? _refusedHeader;
    private int _maxResponseBytes = DefaultMaxResponseBytes;
    private bool _discardResponse;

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

    /// <summary>
    /// Adds a request header, sent exactly as given. Content headers apply to the body. A value
    /// holding a control character (CR, LF or any other below a blank, or DEL) could carry headers
    /// of its own: the request is then not sent and fails as soon as it is sent, naming the header
    /// (never its value, which may be a secret).
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfSent();
        if (_refusedHeader is null && HasControlCharacter(value)) _refusedHeader = name;
        _headers.Add((name, value));
    }

    /// <summary>
    /// The most bytes of the answer's body that are read (default <see cref="DefaultMaxResponseBytes"/>).
    /// A success whose body is longer fails as <see cref="WebRequestResult.DataProcessingError"/>; reading
    /// stops at the limit. An error answer keeps its status error, its body dropped when over.
    /// </summary>
    public int maxResponseBytes
    {
        get => _maxResponseBytes;
        set
        {
            ThrowIfSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxResponseBytes = value;
        }
    }

    /// <summary>The answer's body is not read at all: the status alone decides; <see cref="data"/> and <see cref="text"/> stay empty.</summary>
    public bool discardResponse
    {
        get => _discardResponse;
        set
        {
            ThrowIfSent();
            _discardResponse = value;
        }
    }

    public bool isDone => _done;
    public WebRequestResult result { get; private set; }

    /// <summary>The answer's status code; 0 when there was no answer.</summary>
    public long responseCode { get; private set; }

    /// <summary>What went wrong, or null after a success.</summary>
    public string? error { get; private set; }

    /// <summary>The answer's body as received.</summary>
    public byte[] data { get; private set; } = Array.Empty<byte>();

    /// <summary>
    /// The answer's body as text (UTF-8 unless the answer names another character set; a leading
    /// UTF-8 byte-order mark means UTF-8 and is not part of the text). Bytes that are not valid in
    /// that character set are replaced, and <see cref="textError"/> says so.
    /// </summary>
    public string text { get; private set; } = "";

    /// <summary>Why <see cref="text"/> is not the body's exact text (bytes not valid in its character set); null when it is.</summary>
    public string? textError { get; private set; }

    /// <summary>Starts the request on a worker thread; yield the result to wait for it.</summary>
    public WebRequestOperation SendWebRequest(HttpTransport transport)
    {
        ArgumentNullException.ThrowIfNull(transport);
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new InvalidOperationException("The request was sent already.");
        result = WebRequestResult.InProgress;
        if (_refusedHeader is not null)
        {
            Fail($"Header '{_refusedHeader}' has a control character in its value");
            _done = true;
        }
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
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
            // Headers first: the body is read on our terms, up to the limit, or not at all.
            using var response = await transport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            responseCode = (int)response.StatusCode;
            byte[]? body = _discardResponse ? Array.Empty<byte>() : await ReadCapped(response.Content, _maxResponseBytes, limit.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                result = WebRequestResult.ProtocolError;
                error = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}").TrimEnd();
            }
            else if (body is null)
            {
                result = WebRequestResult.DataProcessingError;
                error = string.Create(CultureInfo.InvariantCulture, $"The answer is larger than the limit of {_maxResponseBytes} bytes");
            }
            else result = WebRequestResult.Success;
            if (body is not null)
            {
                data = body;
                text = Decode(body, response.Content.Headers.ContentType?.CharSet, out var decodeError);
                textError = decodeError;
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

    /// <summary>CR, LF, any other character below a blank (tab included), or DEL.</summary>
    private static bool HasControlCharacter(string value) =>
        value.AsSpan().ContainsAnyInRange('\u0000', '\u001F') || value.Contains('\u007F');

    private void ThrowIfSent()
    {
        if (_sent != 0) throw new InvalidOperationException("The request was sent already.");
    }

    /// <summary>The body, or null when it is longer than <paramref name="limit"/> bytes (then no more than one byte past the limit is read).</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, int limit, CancellationToken token)
    {
        if (content.Headers.ContentLength is long declared && declared > limit) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[(int)Math.Min(81920L, limit + 1L)];
        long total = 0;
        while (true)
        {
            int read = await stream.ReadAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, limit + 1L - total)), token).ConfigureAwait(false);
            if (read == 0) return kept.ToArray();
            total += read;
            if (total > limit) return null;
            kept.Write(chunk, 0, read);
        }
    }

    private static string Decode(byte[] body, string? charset, out string? problem)
    {
        ReadOnlySpan<byte> bytes = body;
        Encoding encoding = Encoding.UTF8;
        if (bytes.StartsWith(Utf8Mark)) bytes = bytes[Utf8Mark.Length..];
        else if (!string.IsNullOrEmpty(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"')); }
            catch (ArgumentException) { }
            if (bytes.StartsWith(encoding.Preamble)) bytes = bytes[encoding.Preamble.Length..];
        }
        problem = null;
        var strict = (Encoding)encoding.Clone();
        strict.DecoderFallback = DecoderFallback.ExceptionFallback;
        try { return strict.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            problem = $"The answer is not valid {encoding.WebName} text";
            return encoding.GetString(bytes);
        }
    }
}

/// <summary>Waits in a routine until its request is done.</summary>
public sealed class WebRequestOperation : CustomYieldInstruction
{
    internal WebRequestOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }
    public override bool keepWaiting => !webRequest.isDone;
}
