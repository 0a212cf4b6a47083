using System.Net.Http.Headers;
using System.Text;
using Engine.Loop;

namespace Engine.Web;

/// <summary>
/// One HTTP request polled frame by frame from routines: build it, set its headers, <c>yield return
/// request.Send()</c>, then read <see cref="Result"/>, <see cref="ResponseCode"/>, <see cref="Text"/>. Every request
/// goes through one shared <see cref="HttpClient"/>. Nothing here logs: headers and bodies may carry keys.
/// A request sent during a routine's step belongs to that routine: stopping the routine (StopRoutine,
/// StopAllRoutines, its object destroyed) aborts it, whatever the routine was waiting on.
/// </summary>
/// <remarks>
/// Create, send and read it on the main thread; the transfer itself runs on the thread pool and is published when
/// complete. The time-out counts the world's unscaled time (so it also runs out at time scale 0, and a manual
/// clock in tests decides it), with a wall-clock bound of the same length behind it for a request nobody polls.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    /// <summary>The time-out of a request that sets none, in seconds.</summary>
    public const float DefaultTimeoutSeconds = 10f;

    /// <summary>The longest time-out a request takes, in seconds (a day); longer ones are cut to it.</summary>
    public const float MaxTimeoutSeconds = 86400f;

    /// <summary>Answers beyond this many bytes end the request as a connection error instead of filling memory.</summary>
    public const int MaxResponseBytes = 32 * 1024 * 1024;

    // No cookies kept between services, and no redirects followed: a redirect would carry the request's key
    // headers to whatever host it names. A 3xx answer is a protocol error like any other non-2xx one.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        UseCookies = false,
        AllowAutoRedirect = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly object TestClientLock = new();
    private static (HttpMessageHandler Handler, HttpClient Client)? testClient;

    private readonly object gate = new();
    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly byte[]? body;
    private readonly string? contentType;
    private readonly CancellationTokenSource cancel = new();
    private WebRequestOperation? operation;
    private volatile bool done;
    private double deadline = double.PositiveInfinity;
    private EngineWorld? deadlineWorld;
    private WebRequestResult result = WebRequestResult.InProgress;
    private long responseCode;
    private string error = "";
    private byte[] data = [];
    private HttpResponseHeaders? responseHeaders;
    private HttpContentHeaders? responseContentHeaders;

    private WebRequest(string method, string url, byte[]? body, string? contentType)
    {
        Method = method;
        Url = url ?? "";
        this.body = body;
        this.contentType = contentType;
    }

    /// <summary>
    /// Tests: when set, every request sent from then on goes through this handler instead of the network (answers
    /// from a table, no socket). Null restores the network.
    /// </summary>
    public static HttpMessageHandler? TestHandler { get; set; }

    /// <summary>The HTTP method: GET, POST, PUT or DELETE.</summary>
    public string Method { get; }

    /// <summary>The absolute address the request goes to.</summary>
    public string Url { get; }

    /// <summary>
    /// Seconds the request may take from <see cref="Send"/> to its complete answer; 0 or less (or not a number)
    /// means <see cref="DefaultTimeoutSeconds"/>, more than <see cref="MaxTimeoutSeconds"/> is cut to it. Counted in unscaled time. A request that runs out ends as a
    /// <see cref="WebRequestResult.ConnectionError"/> with the error "Request timeout".
    /// </summary>
    public float TimeoutSeconds { get; set; }

    /// <summary>True once the request has ended: answered, failed, timed out or aborted.</summary>
    public bool IsDone
    {
        get
        {
            CheckDeadline();
            return done;
        }
    }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until then.</summary>
    public WebRequestResult Result
    {
        get
        {
            CheckDeadline();
            lock (gate) return result;
        }
    }

    /// <summary>The HTTP status of the answer; 0 while none came (connection error, time-out, abort).</summary>
    public long ResponseCode
    {
        get
        {
            CheckDeadline();
            lock (gate) return responseCode;
        }
    }

    /// <summary>
    /// "" on success; the transfer's error text on a connection error ("Cannot connect to destination host",
    /// "Request timeout", ...), "HTTP/1.1 404 Not Found" style on a failure status, "Request aborted" once aborted.
    /// </summary>
    public string Error
    {
        get
        {
            CheckDeadline();
            lock (gate) return error;
        }
    }

    /// <summary>The answer's body as UTF-8 text ("" when none), failure statuses included.</summary>
    public string Text
    {
        get
        {
            var bytes = Data;
            return bytes.Length == 0 ? "" : Encoding.UTF8.GetString(bytes);
        }
    }

    /// <summary>The answer's body bytes (empty when none).</summary>
    public byte[] Data
    {
        get { lock (gate) return data; }
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new("GET", url, null, null);

    /// <summary>A POST of <paramref name="body"/> as UTF-8 text.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new("POST", url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    /// <summary>A POST of raw bytes (multipart forms, files) with their content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new("POST", url, body ?? [], contentType);

    /// <summary>A PUT of <paramref name="body"/> as UTF-8 text.</summary>
    public static WebRequest Put(string url, string body, string contentType = "application/json") =>
        new("PUT", url, Encoding.UTF8.GetBytes(body ?? ""), contentType);

    /// <summary>A DELETE of <paramref name="url"/>.</summary>
    public static WebRequest Delete(string url) => new("DELETE", url, null, null);

    /// <summary>
    /// Sets a request header (a later call with the same name replaces it). "Content-Type" replaces the body's
    /// content type. Only before <see cref="Send"/>.
    /// </summary>
    /// <exception cref="ArgumentException">a name that is no HTTP token, or a value holding a line break or NUL.</exception>
    /// <exception cref="InvalidOperationException">the request was already sent.</exception>
    public void SetRequestHeader(string name, string value)
    {
        if (operation is not null) throw new InvalidOperationException("Headers cannot change once the request is sent");
        if (string.IsNullOrEmpty(name) || !name.All(IsTokenChar)) throw new ArgumentException($"'{name}' is not a valid header name", nameof(name));
        value ??= "";
        if (value.IndexOfAny(['\r', '\n', '\0']) >= 0) throw new ArgumentException($"The value of header '{name}' holds a line break", nameof(value));
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    /// <summary>A header of the answer (content headers included), or null when it has none or no answer came.</summary>
    public string? GetResponseHeader(string name)
    {
        lock (gate)
        {
            if (responseHeaders is not null && responseHeaders.TryGetValues(name, out var values)) return string.Join(", ", values);
            if (responseContentHeaders is not null && responseContentHeaders.TryGetValues(name, out var contentValues)) return string.Join(", ", contentValues);
            return null;
        }
    }

    /// <summary>
    /// Starts the transfer and returns the wait a routine yields on; a second call returns the same operation.
    /// An address that is not absolute http or https ends the request at once as a connection error.
    /// </summary>
    public WebRequestOperation Send()
    {
        if (operation is not null) return operation;
        operation = new WebRequestOperation(this);
        if (done) return operation;
        if (Routines.Routine.Stepping is { IsRunning: true } routine) routine.Own(this, static o => ((WebRequest)o).done);
        float seconds = TimeoutSeconds > 0f ? Math.Min(TimeoutSeconds, MaxTimeoutSeconds) : DefaultTimeoutSeconds;
        if (EngineWorld.Current is { } world)
        {
            deadlineWorld = world;
            deadline = world.Time.UnscaledTime + seconds;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // The address itself stays out of the text: callers log errors, and an address may carry a query.
            Finish(WebRequestResult.ConnectionError, 0, "The address is not an absolute http or https address", [], null, null);
            return operation;
        }
        HttpRequestMessage message;
        try
        {
            message = BuildMessage(uri);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            Finish(WebRequestResult.ConnectionError, 0, $"The request could not be built: {e.Message}", [], null, null);
            return operation;
        }
        cancel.CancelAfter(TimeSpan.FromSeconds(seconds));
        _ = Transfer(message, ClientFor(TestHandler), cancel.Token);
        return operation;
    }

    /// <summary>Ends the request at once as <see cref="WebRequestResult.Aborted"/>; an answer that comes later is dropped.</summary>
    public void Abort()
    {
        Finish(WebRequestResult.Aborted, 0, "Request aborted", [], null, null);
        CancelQuietly();
    }

    /// <summary>Aborts the request when it is still running.</summary>
    public void Dispose() => Abort();

    private HttpRequestMessage BuildMessage(Uri uri)
    {
        var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        string? type = contentType;
        bool typeSet = false;
        foreach (var (name, value) in headers)
        {
            if (!string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            type = value;
            typeSet = true;
        }
        // A content type set on a request without a body (a GET of a JSON service) still goes on the wire.
        if (body is not null || typeSet)
        {
            message.Content = new ByteArrayContent(body ?? []);
            if (!string.IsNullOrEmpty(type)) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }
        foreach (var (name, value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) continue;
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // Content headers (Content-Language, ...) belong to the body.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task Transfer(HttpRequestMessage message, HttpClient client, CancellationToken token)
    {
        try
        {
            using (message)
            using (var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                byte[] bytes = await ReadBody(response.Content, token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                bool success = code is >= 200 and <= 299;
                string text = success ? "" : $"HTTP/{response.Version.ToString(2)} {code}{(string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase)}";
                Finish(success ? WebRequestResult.Success : WebRequestResult.ProtocolError, code, text, bytes, response.Headers, response.Content.Headers);
            }
        }
        catch (OperationCanceledException)
        {
            // An abort already finished the request; otherwise the wall-clock bound ran out.
            Finish(WebRequestResult.ConnectionError, 0, "Request timeout", [], null, null);
        }
        catch (HttpRequestException e)
        {
            Finish(WebRequestResult.ConnectionError, 0, TransferErrorText(e), [], null, null);
        }
        catch (Exception e)
        {
            // Whatever else ends the transfer (a broken stream, an oversized answer, a failing test handler) ends
            // the request too: a routine waiting on it must never wait for ever.
            Finish(WebRequestResult.ConnectionError, 0, e.Message, [], null, null);
        }
        finally
        {
            cancel.Dispose();
        }
    }

    private static async Task<byte[]> ReadBody(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxResponseBytes) throw new InvalidDataException($"The answer is larger than {MaxResponseBytes} bytes");
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxResponseBytes) throw new InvalidDataException($"The answer is larger than {MaxResponseBytes} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string TransferErrorText(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Received no data in response",
        _ => e.Message,
    };

    private void CheckDeadline()
    {
        if (done || double.IsPositiveInfinity(deadline)) return;
        var world = deadlineWorld;
        if (world is null || world != EngineWorld.Current || world.Time.UnscaledTime < deadline) return;
        Finish(WebRequestResult.ConnectionError, 0, "Request timeout", [], null, null);
        CancelQuietly();
    }

    private void CancelQuietly()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // The transfer already ended.
        }
    }

    private void Finish(WebRequestResult how, long code, string text, byte[] bytes, HttpResponseHeaders? answerHeaders, HttpContentHeaders? contentHeaders)
    {
        lock (gate)
        {
            if (done) return;
            result = how;
            responseCode = code;
            error = text;
            data = bytes;
            responseHeaders = answerHeaders;
            responseContentHeaders = contentHeaders;
            done = true;
        }
    }

    private static HttpClient ClientFor(HttpMessageHandler? handler)
    {
        if (handler is null) return SharedClient;
        lock (TestClientLock)
        {
            if (testClient is { } cached && cached.Handler == handler) return cached.Client;
            var client = new HttpClient(handler, disposeHandler: false) { Timeout = Timeout.InfiniteTimeSpan };
            testClient = (handler, client);
            return client;
        }
    }

    private static bool IsTokenChar(char c) =>
        c is > ' ' and < (char)127 && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0;
}
