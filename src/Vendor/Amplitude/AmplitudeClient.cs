using System.Net.Http.Headers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Dockside.Engine;
using System.Globalization;

namespace Dockside.Vendor.Amplitude;

/// <summary>
/// Our Amplitude client: the operations the game calls (server address, log switch, automatic
/// session events, initialise with the API key, device id, log an event with or without
/// properties), and behind them the client's own work.
/// <list type="bullet">
/// <item>The device id is drawn once per installation and kept in <see cref="DeviceIdFileName"/>
/// in the data folder; it is readable as soon as <see cref="Init"/> returns.</item>
/// <item>Every accepted event (logged after <see cref="Init"/>, its own session events included)
/// becomes one line of the events file at once, and waits for the next upload.</item>
/// <item>Uploads run on a worker thread: one POST of <c>{"api_key": …, "events": [ … ]}</c> to the
/// server address plus <see cref="UploadPath"/>, when <see cref="AmplitudePlatform.UploadThreshold"/>
/// events are waiting or <see cref="AmplitudePlatform.UploadPeriod"/> has passed, and once more
/// at quit (<see cref="Shutdown"/>). A batch that fails (no server address, no connection, an
/// error status, a time-out) is dropped with one warning line: events are never retried.</item>
/// </list>
/// Any thread may log events. The API key is never written to the log.
/// </summary>
public sealed partial class AmplitudeClient
{
    /// <summary>The device-id file in the data folder.</summary>
    internal const string DeviceIdFileName = "amplitude_device_id";

    /// <summary>Where batches go, under the server address.</summary>
    internal const string UploadPath = "/2/httpapi";

    /// <summary>The service name of this client's lines in the events file.</summary>
    internal const string ServiceName = "amplitude";

    internal const string SessionStartEvent = "session_start";
    internal const string SessionEndEvent = "session_end";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly AmplitudePlatform _platform;
    private readonly object _lock = new();
    private readonly List<PendingEvent> _pending = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    // Made by the first upload, so a run that never uploads does not load the HTTP library. Typed
    // object, not HttpClient: a field of that type would load the library with the client.
    private object? _http;

    private string? _serverUrl;
    private volatile bool _logging;
    private bool _trackSessions;
    private string _apiKey = "";
    private string? _deviceId;
    private long _sessionId = -1;
    private long _eventId;
    private bool _initialised;
    private bool _closed;
    private Task? _uploads;

    internal AmplitudeClient(AmplitudePlatform platform)
    {
        _platform = platform;
    }

    // ------------------------------------------------------------------ the operations the game calls

    /// <summary>The base address (scheme, host, port) uploads go to; null or empty: none, every upload fails.</summary>
    public void SetServerUrl(string? serverUrl)
    {
        lock (_lock) _serverUrl = string.IsNullOrWhiteSpace(serverUrl) ? null : serverUrl.TrimEnd('/');
    }

    /// <summary>Switches the client's own information lines (to the engine log) on or off. Warnings are always written.</summary>
    public void SetLogging(bool enabled) => _logging = enabled;

    /// <summary>Switches the automatic "session_start" (at <see cref="Init"/>) and "session_end" (at quit) events on or off.</summary>
    public void TrackSessionEvents(bool enabled)
    {
        lock (_lock) _trackSessions = enabled;
    }

    /// <summary>
    /// Starts the client with the project's API key: reads or draws the device id, opens the
    /// session, starts the upload worker. Later calls do nothing.
    /// </summary>
    public void Init(string? apiKey)
    {
        lock (_lock)
        {
            if (_initialised || _closed) return;
            _initialised = true;
            _apiKey = apiKey ?? "";
            _deviceId = LoadOrDrawDeviceId();
            _sessionId = _platform.Now().ToUnixTimeMilliseconds();
            _uploads = Task.Run(() => UploadLoop(_stop.Token));
            if (_trackSessions) Accept(SessionStartEvent, null);
        }
        Info(string.Create(CultureInfo.InvariantCulture, $"Amplitude: initialised, device id {_deviceId}, session {_sessionId}."));
    }

    /// <summary>The installation's device id; null before <see cref="Init"/>.</summary>
    public string? GetDeviceId()
    {
        lock (_lock) return _deviceId;
    }

    /// <summary>Logs an event without properties. Before <see cref="Init"/> (or after quit) it is dropped.</summary>
    public void LogEvent(string eventType) => LogEvent(eventType, null);

    /// <summary>
    /// Logs an event with properties (kept in their order; integers and decimals travel as JSON
    /// numbers, booleans as JSON booleans, everything else as text). Before <see cref="Init"/>
    /// (or after quit) it is dropped.
    /// </summary>
    public void LogEvent(string eventType, IDictionary<string, object?>? properties)
    {
        ArgumentNullException.ThrowIfNull(eventType);
        bool dropped;
        lock (_lock)
        {
            dropped = !_initialised || _closed;
            if (!dropped) Accept(eventType, properties);
        }
        if (dropped) Info($"Amplitude: event \"{eventType}\" dropped: the client is not initialised.");
    }

    // The host side (shutting down at quit) is in AmplitudeWiring.cs.

    // ------------------------------------------------------------------ events

    private sealed record PendingEvent(string Type, long Time, long EventId, string InsertId, KeyValuePair<string, object?>[] Properties);

    // Under the lock.
    private void Accept(string eventType, IDictionary<string, object?>? properties)
    {
        var props = properties is null ? Array.Empty<KeyValuePair<string, object?>>() : properties.ToArray();
        _pending.Add(new PendingEvent(eventType, _platform.Now().ToUnixTimeMilliseconds(), ++_eventId, Guid.NewGuid().ToString("N"), props));
        _platform.Events.Append(ServiceName, eventType, props);
        if (_pending.Count >= _platform.UploadThreshold) _wake.Release();
    }

    private async Task UploadLoop(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            try { await _wake.WaitAsync(_platform.UploadPeriod, stop).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            await UploadPending().ConfigureAwait(false);
        }
    }

    /// <summary>Sends everything waiting as one batch; a failure drops the batch with one warning.</summary>
    private async Task UploadPending()
    {
        PendingEvent[] batch;
        string? server;
        string apiKey, deviceId;
        lock (_lock)
        {
            if (_pending.Count == 0) return;
            batch = _pending.ToArray();
            _pending.Clear();
            server = _serverUrl;
            apiKey = _apiKey;
            deviceId = _deviceId ?? "";
        }

        if (server is null)
        {
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Amplitude: {batch.Length} event(s) dropped: no server address is set."));
            return;
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, server + UploadPath) { Content = new ByteArrayContent(BatchBody(apiKey, deviceId, batch)) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            // The status is the whole answer: its body is left unread, whatever its size.
            using var response = await Http().SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Amplitude: {batch.Length} event(s) dropped: the server answered {(int)response.StatusCode} {response.ReasonPhrase}."));
                return;
            }
            Info(string.Create(CultureInfo.InvariantCulture, $"Amplitude: uploaded {batch.Length} event(s)."));
        }
        // NotSupportedException: a server address that is not http(s), e.g. "localhost:5080" read as scheme "localhost".
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or NotSupportedException)
        {
            string why = e is TaskCanceledException ? "the request timed out" : e.Message.TrimEnd('.');
            Debug.LogWarning(string.Create(CultureInfo.InvariantCulture, $"Amplitude: {batch.Length} event(s) dropped: {why}."));
        }
    }

    /// <summary>
    /// The upload client, made on first use (on a worker thread; should two race, one wins). It
    /// follows no redirect: a batch, with the API key in it, goes to the server address only.
    /// </summary>
    private HttpClient Http()
    {
        if (Volatile.Read(ref _http) is HttpClient made) return made;
        var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = _platform.RequestTimeout };
        var first = Interlocked.CompareExchange(ref _http, client, null);
        if (first is null) return client;
        client.Dispose();
        return (HttpClient)first;
    }

    private byte[] BatchBody(string apiKey, string deviceId, PendingEvent[] batch)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("api_key", apiKey);
            w.WriteStartArray("events");
            foreach (var e in batch)
            {
                w.WriteStartObject();
                w.WriteString("event_type", e.Type);
                w.WriteString("device_id", deviceId);
                w.WriteNumber("session_id", _sessionId);
                w.WriteNumber("time", e.Time);
                w.WriteNumber("event_id", e.EventId);
                w.WriteString("insert_id", e.InsertId);
                w.WriteStartObject("event_properties");
                foreach (var (key, value) in e.Properties)
                {
                    w.WritePropertyName(key);
                    EventsFile.WriteValue(w, value);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    // ------------------------------------------------------------------ device id

    private string LoadOrDrawDeviceId()
    {
        string? dir = _platform.DataDirectory;
        string? path = dir is null ? null : Path.Combine(dir, DeviceIdFileName);
        if (path is not null)
        {
            try
            {
                if (File.Exists(path))
                {
                    string kept = File.ReadAllText(path).Trim();
                    if (IsDeviceId(kept)) return kept;
                    Debug.LogWarning($"Amplitude: the device-id file '{path}' does not hold an id; a new one is drawn.");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning(LogText.WithReason($"Amplitude: could not read the device-id file '{path}'", e.Message));
            }
        }

        string id = Guid.NewGuid().ToString("D");
        if (path is null) return id;
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dir!);
            File.WriteAllText(temp, id);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves the temporary file empty: nothing of it is worth keeping.
            try { File.Delete(temp); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            Debug.LogWarning(LogText.WithReason($"Amplitude: could not keep the device id in '{path}'", e.Message, "A new one is drawn next run."));
        }
        return id;
    }

    /// <summary>An id we drew: 1 to 100 printable characters without blanks.</summary>
    private static bool IsDeviceId(string text) =>
        text.Length is > 0 and <= 100 && text.All(c => c > ' ' && c < (char)127);

    private void Info(string line)
    {
        if (_logging) Debug.Log(line);
    }
}
