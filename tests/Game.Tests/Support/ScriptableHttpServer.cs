using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Game.Tests.Support;

/// <summary>One request the server received, as it came: method, raw path and query, headers, body bytes.</summary>
public sealed record RecordedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    /// <summary>The body as UTF-8 text.</summary>
    public string BodyText => System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>A header's value (names ignore case), or null.</summary>
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>What a route answers: status, body, content type, extra headers, a delay before it, or no answer at all.</summary>
public sealed record ScriptedAnswer(int Status, byte[] Body, string ContentType, IReadOnlyDictionary<string, string> Headers, TimeSpan Delay, bool Hangs)
{
    /// <summary>A text answer (UTF-8).</summary>
    public static ScriptedAnswer Text(int status, string body = "", string contentType = "application/json") =>
        new(status, System.Text.Encoding.UTF8.GetBytes(body), contentType, new Dictionary<string, string>(), TimeSpan.Zero, false);

    /// <summary>Never answers: the request waits until the client gives up or the server is disposed.</summary>
    public static ScriptedAnswer Hang { get; } = new(0, [], "", new Dictionary<string, string>(), TimeSpan.Zero, true);

    /// <summary>The same answer after <paramref name="delay"/> of real time.</summary>
    public ScriptedAnswer After(TimeSpan delay) => this with { Delay = delay };

    /// <summary>The same answer with one more header.</summary>
    public ScriptedAnswer WithHeader(string name, string value) =>
        this with { Headers = new Dictionary<string, string>(Headers) { [name] = value } };
}

/// <summary>
/// A real HTTP server on 127.0.0.1 (a port the system picks) for contract tests: routes by method and path
/// answer as scripted (a fixed answer, a sequence whose last answer repeats, or one computed from the request);
/// every request is recorded. A request of no route gets 404 with an empty body. Paths match as sent
/// (percent-encoding kept) or decoded.
/// </summary>
public sealed class ScriptableHttpServer : IAsyncDisposable, IDisposable
{
    private readonly ConcurrentDictionary<(string Method, string Path), Func<RecordedRequest, ScriptedAnswer>> routes = new();
    private readonly ConcurrentQueue<RecordedRequest> requests = new();
    private readonly CancellationTokenSource closing = new();
    private WebApplication app = null!;

    private ScriptableHttpServer()
    {
    }

    /// <summary>The server's base address, "http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Url { get; private set; } = "";

    /// <summary>Every request received so far, in arrival order.</summary>
    public IReadOnlyList<RecordedRequest> Requests => requests.ToArray();

    public static ScriptableHttpServer Start()
    {
        var server = new ScriptableHttpServer();
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.Run(server.Handle);
        app.StartAsync().GetAwaiter().GetResult();
        server.app = app;
        server.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return server;
    }

    /// <summary>Answers every <paramref name="method"/> request of <paramref name="path"/> with <paramref name="answer"/>.</summary>
    public void On(string method, string path, ScriptedAnswer answer) => routes[(method.ToUpperInvariant(), path)] = _ => answer;

    /// <summary>Answers with what <paramref name="answer"/> makes of each request.</summary>
    public void On(string method, string path, Func<RecordedRequest, ScriptedAnswer> answer) => routes[(method.ToUpperInvariant(), path)] = answer;

    /// <summary>Answers the requests in turn; the last answer repeats.</summary>
    public void OnSequence(string method, string path, params ScriptedAnswer[] answers)
    {
        if (answers.Length == 0) throw new ArgumentException("a sequence needs an answer", nameof(answers));
        int next = -1;
        routes[(method.ToUpperInvariant(), path)] = _ => answers[Math.Min(Interlocked.Increment(ref next), answers.Length - 1)];
    }

    /// <summary>The requests of one method and path, in order.</summary>
    public IReadOnlyList<RecordedRequest> RequestsTo(string method, string path) =>
        Requests.Where(r => r.Method == method.ToUpperInvariant() && Matches(r, path)).ToList();

    /// <summary>Waits (real time) until <paramref name="count"/> requests have come, or fails after <paramref name="timeout"/>.</summary>
    public IReadOnlyList<RecordedRequest> WaitForRequests(int count, TimeSpan? timeout = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (requests.Count < count)
        {
            if (watch.Elapsed > (timeout ?? TimeSpan.FromSeconds(20))) throw new TimeoutException($"{requests.Count} of {count} requests came");
            Thread.Sleep(2);
        }
        return Requests;
    }

    public async ValueTask DisposeAsync()
    {
        closing.Cancel();
        await app.StopAsync();
        await app.DisposeAsync();
        closing.Dispose();
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private async Task Handle(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "/";
        int q = raw.IndexOf('?');
        string path = q < 0 ? raw : raw[..q];
        string query = q < 0 ? "" : raw[q..];
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body, closing.Token);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in context.Request.Headers) headers[header.Key] = header.Value.ToString();
        var request = new RecordedRequest(context.Request.Method, path, query, headers, body.ToArray());
        requests.Enqueue(request);

        var route = routes.FirstOrDefault(r => r.Key.Method == request.Method && Matches(request, r.Key.Path)).Value;
        if (route is null)
        {
            context.Response.StatusCode = 404;
            return;
        }
        var answer = route(request);
        try
        {
            if (answer.Hangs) await Task.Delay(Timeout.Infinite, closing.Token);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, closing.Token);
        }
        catch (OperationCanceledException)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = answer.Status;
        foreach (var (name, value) in answer.Headers) context.Response.Headers[name] = value;
        if (answer.Body.Length > 0 || !string.IsNullOrEmpty(answer.ContentType))
        {
            if (!string.IsNullOrEmpty(answer.ContentType)) context.Response.ContentType = answer.ContentType;
            await context.Response.Body.WriteAsync(answer.Body, closing.Token);
        }
    }

    private static bool Matches(RecordedRequest request, string path) =>
        request.Path == path || Uri.UnescapeDataString(request.Path) == path;
}
