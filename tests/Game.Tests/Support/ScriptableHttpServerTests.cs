/*
 * Exercises the scripted server with real requests over loopback. xUnit builds a new instance of
 * the class for each test, so routes and recorded requests do not carry over from one to the next.
 */
using System.Net;
using System.Text;

namespace Game.Tests.Support;

/// <summary>The contract tests' server itself: what it answers and what it records.</summary>
public sealed class ScriptableHttpServerTests : IDisposable
{
    private readonly ScriptableHttpServer server = ScriptableHttpServer.Start();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The client closes its connections before the server is asked to stop.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    [Fact]
    public async Task ASequenceAnswersInTurnAndRepeatsItsLastAnswer()
    {
        server.OnSequence("GET", "/status", ScriptedAnswer.Text(500, "x"), ScriptedAnswer.Text(200, "\"RUNNING\""));
        var codes = new List<HttpStatusCode>();
        // Three requests meet two answers: the indexes are 0, 1 and then min(2, 1) = 1, so the 200
        // repeats.
        for (int i = 0; i < 3; i++) codes.Add((await http.GetAsync(server.Url + "/status")).StatusCode);
        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.OK, HttpStatusCode.OK], codes);
    }

    [Fact]
    public async Task EveryRequestIsRecordedAsSentAndAnUnknownRouteGets404()
    {
        using var content = new StringContent("{\"a\":1}", Encoding.UTF8, "application/json");
        content.Headers.Add("X-Test", "1");
        var answer = await http.PostAsync(server.Url + "/a%20b/c?x=1&y=2", content);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/a%20b/c", "?x=1&y=2"), (request.Method, request.Path, request.Query));
        Assert.Equal("{\"a\":1}", request.BodyText);
        // Sent as "X-Test"; the lookup ignores case.
        Assert.Equal("1", request.Header("x-test"));
        // The path was recorded with its %20, and this finds it by the decoded form.
        Assert.Single(server.RequestsTo("POST", "/a b/c"));
    }

    [Fact]
    public async Task AHangingRouteNeverAnswersAndADelayedOneAnswersLate()
    {
        server.On("GET", "/hang", ScriptedAnswer.Hang);
        server.On("GET", "/late", ScriptedAnswer.Text(200, "ok").After(TimeSpan.FromMilliseconds(200)));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal("ok", await http.GetStringAsync(server.Url + "/late"));
        // Slightly under the scripted 200 ms, to leave room for timer granularity.
        Assert.True(watch.Elapsed >= TimeSpan.FromMilliseconds(190));
        // Far shorter than the client's own 10 s timeout, so it is this token that ends the
        // request.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => http.GetAsync(server.Url + "/hang", giveUp.Token));
    }
}
