using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace MultiplayerVPS;

/// <summary>
/// The maintenance endpoint of a room server, on its own worker thread: "GET /hello" answers to anyone, and
/// "POST /manutencao" with the right "X-SERVER-KEY" hands the notice to the main thread. While no key is set every
/// notice is refused, and an empty key never matches. Bodies over <see cref="MaxBodyBytes"/> get 413, an unreadable
/// one or seconds outside 0..<see cref="MaxSeconds"/> 400, other paths 404 and other methods 405. Every exchange is
/// closed, and nothing a caller sends ends the accept loop. The worker touches only the listener and the hand-off.
/// </summary>
public sealed class MaintenanceListener : IDisposable
{
    public const int MaxBodyBytes = 4096;
    public const int MaxSeconds = 86400;
    public const string HelloPath = "/hello";
    public const string MaintenancePath = "/manutencao";
    public const string KeyHeader = "X-SERVER-KEY";

    /// <summary>How long a caller may take to send its body.</summary>
    public static readonly TimeSpan BodyTimeout = TimeSpan.FromSeconds(5);

    private static readonly byte[] OkBody = Encoding.UTF8.GetBytes("{\"status\":\"ok\"}");
    private static readonly byte[] HelloBody = Encoding.UTF8.GetBytes("Hello, World!");

    private readonly HttpListener listener = new();
    private readonly byte[]? keyHash;
    private readonly MaintenanceHandOff handOff;
    private Thread? worker;

    /// <param name="secretUid">The maintenance key; null or empty refuses every notice.</param>
    public MaintenanceListener(string host, int port, string? secretUid, MaintenanceHandOff handOff)
    {
        this.handOff = handOff;
        keyHash = string.IsNullOrEmpty(secretUid) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(secretUid));
        // "0.0.0.0" and "::" mean every interface, which the listener spells "*".
        string bound = host is "0.0.0.0" or "::" or "[::]" ? "*" : host;
        listener.Prefixes.Add($"http://{bound}:{port}/");
    }

    public bool IsListening => listener.IsListening;

    /// <summary>Starts listening and the accept loop; throws <see cref="HttpListenerException"/> when the address cannot be bound.</summary>
    public void Start()
    {
        listener.Start();
        worker = new Thread(AcceptLoop) { IsBackground = true, Name = "MaintenanceListener" };
        worker.Start();
    }

    public void Dispose()
    {
        if (listener.IsListening) listener.Stop();
        listener.Close();
        worker?.Join(TimeSpan.FromSeconds(2));
    }

    private void AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                if (!listener.IsListening) return;
                continue;
            }
            try
            {
                Handle(context);
            }
            catch (Exception e)
            {
                handOff.Log("[GameServerVPS_HttpListener] A request could not be answered: " + e.GetType().Name);
                context.Response.Abort();
            }
        }
    }

    private void Handle(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        string path = request.Url?.AbsolutePath ?? "";
        string method = request.HttpMethod;
        if (path == HelloPath)
        {
            if (method != "GET") Answer(response, HttpStatusCode.MethodNotAllowed, allow: "GET");
            else
            {
                Answer(response, HttpStatusCode.OK, "text/plain", HelloBody);
                handOff.Log("Recebeu requisicao no: " + HelloPath);
            }
            return;
        }
        if (path != MaintenancePath)
        {
            Answer(response, HttpStatusCode.NotFound);
            return;
        }
        if (method != "POST")
        {
            Answer(response, HttpStatusCode.MethodNotAllowed, allow: "POST");
            return;
        }
        if (!KeyMatches(request.Headers[KeyHeader]))
        {
            Answer(response, HttpStatusCode.Unauthorized);
            return;
        }
        if (request.ContentLength64 > MaxBodyBytes)
        {
            Answer(response, HttpStatusCode.RequestEntityTooLarge);
            return;
        }
        byte[]? body = ReadBody(request, response);
        if (body is null) return;
        if (body.Length > MaxBodyBytes)
        {
            Answer(response, HttpStatusCode.RequestEntityTooLarge);
            return;
        }
        string text = (request.ContentEncoding ?? Encoding.UTF8).GetString(body);
        handOff.Log("Recebeu requisicao de manutencao: " + text);
        if (Parse(text) is not { } notice)
        {
            Answer(response, HttpStatusCode.BadRequest);
            return;
        }
        handOff.Notice(notice);
        Answer(response, HttpStatusCode.OK, "application/json", OkBody);
    }

    private bool KeyMatches(string? given) =>
        keyHash is not null && !string.IsNullOrEmpty(given) &&
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), keyHash);

    /// <summary>Up to one byte past the limit, within <see cref="BodyTimeout"/>; null when the caller stalled or hung up (the exchange is then aborted).</summary>
    private static byte[]? ReadBody(HttpListenerRequest request, HttpListenerResponse response)
    {
        var buffer = new byte[MaxBodyBytes + 1];
        int total = 0;
        using var timeout = new CancellationTokenSource(BodyTimeout);
        try
        {
            while (total < buffer.Length)
            {
                var read = request.InputStream.ReadAsync(buffer.AsMemory(total), timeout.Token).AsTask();
                if (!read.Wait(BodyTimeout)) throw new OperationCanceledException();
                if (read.Result == 0) break;
                total += read.Result;
            }
        }
        catch (Exception e) when (e is AggregateException or IOException or HttpListenerException or OperationCanceledException)
        {
            response.Abort();
            return null;
        }
        if (total < buffer.Length && request.ContentLength64 > total)
        {
            // Fewer bytes than announced: the caller went away mid-body.
            response.Abort();
            return null;
        }
        return buffer[..total];
    }

    private static ServerMaintenceRequest? Parse(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("message", out var message) || message.ValueKind != JsonValueKind.String) return null;
            if (!root.TryGetProperty("seconds", out var seconds) || !seconds.TryGetInt32(out int value) || value is < 0 or > MaxSeconds) return null;
            return new ServerMaintenceRequest { message = message.GetString()!, seconds = value };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Answer(HttpListenerResponse response, HttpStatusCode status, string? contentType = null, byte[]? body = null, string? allow = null)
    {
        response.StatusCode = (int)status;
        if (allow is not null) response.AddHeader("Allow", allow);
        if (contentType is not null) response.ContentType = contentType;
        response.ContentLength64 = body?.Length ?? 0;
        if (body is not null) response.OutputStream.Write(body);
        response.Close();
    }
}
