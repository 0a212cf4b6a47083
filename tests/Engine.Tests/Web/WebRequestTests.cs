/*
 * Follows web requests from creation to success, failure, time-out or abort. A static hook sends
 * them to a TableHandler, which records what would go out and then answers, throws or holds the
 * request. Two clocks matter: time-outs are mostly driven by stepping the world, while the
 * handler's tasks need real time, so StepUntilDone advances both. Setting Answer to null holds a
 * request open until Release, which gives the time-out, abort and late-answer tests a request
 * still in flight.
 */
using System.Collections;
using System.Net;
using Engine.Loop;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Engine.Web;
using WebRequest = Engine.Web.WebRequest;

namespace Engine.Tests.Web;

/// <summary>The request's lifecycle against a handler that answers from a table (no socket).</summary>
public sealed class WebRequestTests : IDisposable
{
    /// <summary>
    /// Field initializers run from top to bottom, so the world exists before the owner's GameObject
    /// is created.
    /// </summary>
    private readonly EngineWorld world = EngineWorld.CreateForTests();
    private readonly CallRecorder owner = new GameObject("owner").AddComponent<CallRecorder>();
    private readonly TableHandler handler = new();

    /// <summary>
    /// The hook is static and applies to requests from any test, so Dispose has to clear it.
    /// </summary>
    public WebRequestTests() => WebRequest.TestHandler = handler;

    public void Dispose()
    {
        WebRequest.TestHandler = null;
        // Lets requests still held by the handler finish, so no task is left waiting after the
        // test.
        handler.Release();
        world.Dispose();
    }

    /// <summary>
    /// An error status still delivers its code and body; only the result and the error text, built
    /// like an HTTP status line, differ.
    /// </summary>
    [Theory]
    // status, body, result, error
    [InlineData(200, "{\"ok\":true}", WebRequestResult.Success, "")]
    [InlineData(204, "", WebRequestResult.Success, "")]
    [InlineData(404, "{\"detail\":\"gone\"}", WebRequestResult.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(503, "busy", WebRequestResult.ProtocolError, "HTTP/1.1 503 Service Unavailable")]
    public void AnAnswerEndsTheRequestWithItsStatusAndBody(int status, string body, WebRequestResult result, string error)
    {
        handler.Answer = _ => new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent(body) };
        var request = WebRequest.Get("http://127.0.0.1:1/x");
        StepUntilDone(request);
        Assert.Equal(result, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(error, request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void MethodHeadersAndUtf8BodyReachTheWire()
    {
        var request = WebRequest.Post("http://127.0.0.1:1/deploy", "{\"nome\":\"Caminhão\"}");
        request.SetRequestHeader("X-Secret-Key", "k1");
        StepUntilDone(request);
        var sent = Assert.Single(handler.Received);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("k1", sent.Headers["X-Secret-Key"]);
        // The test sets no content type, so Post must supply this one itself.
        Assert.Equal("application/json", sent.Headers["Content-Type"]);
        Assert.Equal("{\"nome\":\"Caminhão\"}"u8.ToArray(), sent.Body);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void AMissingOrNonsenseTimeOutMeansTenSeconds(float timeout)
    {
        handler.Answer = null;
        var request = WebRequest.Get("http://127.0.0.1:1/slow");
        request.TimeoutSeconds = timeout;
        request.Send();
        // After 9.9 stepped seconds the request must still be open, and 0.2 more passes the
        // ten-second default.
        world.StepSeconds(9.9f, 0.1f);
        Assert.False(request.IsDone);
        world.StepSeconds(0.2f, 0.1f);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void AnEndlessTimeOutIsCutToADayInsteadOfFailingTheSend()
    {
        handler.Answer = null;
        var request = WebRequest.Get("http://127.0.0.1:1/slow");
        request.TimeoutSeconds = float.PositiveInfinity;
        request.Send();
        // A minute is well past the ten-second default, so infinity must not be treated like the
        // nonsense values.
        world.StepSeconds(60f, 1f);
        Assert.Equal("", request.Error);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        request.Abort();
    }

    [Fact]
    public void TheTimeOutCountsUnscaledTimeAndFiresAtTimeScaleZero()
    {
        handler.Answer = null;
        // Scaled time now stands still, so a time-out counted in it would never fire.
        Time.TimeScale = 0f;
        var request = WebRequest.Get("http://127.0.0.1:1/slow");
        request.TimeoutSeconds = 2f;
        request.Send();
        world.StepSeconds(1.9f, 0.1f);
        Assert.False(request.IsDone);
        world.StepSeconds(0.2f, 0.1f);
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
        // No answer arrived, so there is no status to report.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void StoppingTheRoutinesAbortsTheRequestItWaitsOnAndItNeverResumes()
    {
        handler.Answer = null;
        WebRequest? request = null;
        bool resumed = false;
        IEnumerator Body()
        {
            request = WebRequest.Get("http://127.0.0.1:1/hang");
            yield return request.Send();
            resumed = true;
        }
        owner.StartRoutine(Body());
        world.StepFrames(3);
        owner.StopAllRoutines();
        Assert.Equal(WebRequestResult.Aborted, request!.Result);
        // Lets the held answer through after the abort. The ten frames give the routine every
        // chance to resume, and the late body must not replace the empty text.
        handler.Release();
        world.StepFrames(10);
        Assert.False(resumed);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Equal("", request.Text);
    }

    [Fact]
    public void StoppingARoutineAbortsTheRequestsItSentWhateverItWaitsOn()
    {
        handler.Answer = null;
        var sent = new List<WebRequest>();
        IEnumerator Body()
        {
            var first = WebRequest.Get("http://127.0.0.1:1/a");
            var second = WebRequest.Get("http://127.0.0.1:1/b");
            first.Send();
            second.Send();
            sent.AddRange([first, second]);
            // The routine waits on a condition and not on a request, so the abort must come from
            // having sent the requests while it ran.
            yield return new WaitUntil(() => first.IsDone && second.IsDone);
        }
        var routine = owner.StartRoutine(Body());
        // Sent from the test itself, outside the routine, so stopping the routine must leave it
        // running.
        var outside = WebRequest.Get("http://127.0.0.1:1/c");
        outside.Send();
        world.StepFrames(2);
        owner.StopRoutine(routine);
        Assert.All(sent, r => Assert.Equal(WebRequestResult.Aborted, r.Result));
        Assert.Equal(WebRequestResult.InProgress, outside.Result);
    }

    [Fact]
    public void ADestroyedOwnerAbortsItsRoutinesRequests()
    {
        handler.Answer = null;
        WebRequest? request = null;
        IEnumerator Body()
        {
            request = WebRequest.Get("http://127.0.0.1:1/a");
            yield return request.Send();
        }
        owner.StartRoutine(Body());
        Engine.Objects.EngineObject.Destroy(owner.GameObject);
        // The abort is checked only after two frames, so it need not happen within Destroy itself.
        world.StepFrames(2);
        Assert.Equal(WebRequestResult.Aborted, request!.Result);
    }

    [Fact]
    public void AHandlerThatFailsEndsTheRequestAsAConnectionError()
    {
        // This is not a network exception, yet it must end the request with its message and not
        // escape into the world's step.
        handler.Answer = _ => throw new NullReferenceException("broken handler");
        var request = WebRequest.Get("http://127.0.0.1:1/x");
        StepUntilDone(request);
        Assert.Equal((WebRequestResult.ConnectionError, "broken handler"), (request.Result, request.Error));
    }

    [Fact]
    public void AnAnswerLargerThanTheLimitEndsAsAConnectionErrorInsteadOfFillingMemory()
    {
        handler.Answer = _ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessStream()) };
        var request = WebRequest.Get("http://127.0.0.1:1/huge");
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // What had been read before the limit is discarded, not handed over as a partial body.
        Assert.Empty(request.Data);
    }

    /// <summary>A body that never ends.</summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;
        /// <summary>
        /// A stream that cannot seek gives StreamContent no length to announce, so the limit can
        /// only be found while reading.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        /// <summary>
        /// Reports a full buffer each time and never 0, the value that marks the end of a stream.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => count;
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void AnAddressThatIsNotHttpEndsAtOnceAsAConnectionError()
    {
        var request = WebRequest.Get("file:///etc/passwd");
        request.Send();
        // Done as soon as Send returns, with no frame stepped and nothing passed to the handler.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Empty(handler.Received);
    }

    /// <summary>
    /// A header name may not hold a space, and a line break in a value would start a new header
    /// line. Both are refused when set, before anything is sent.
    /// </summary>
    [Theory]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Key", "a\r\nInjected: yes")]
    public void AHeaderThatWouldBreakTheRequestIsRefused(string name, string value)
    {
        var request = WebRequest.Get("http://127.0.0.1:1/");
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    /// <summary>
    /// HttpClient treats Content-Type as a header of the content, so a GET needs an empty body to
    /// carry it.
    /// </summary>
    [Fact]
    public void AContentTypeSetOnAGetGoesOutWithAnEmptyBody()
    {
        var request = WebRequest.Get("http://127.0.0.1:1/rooms/list");
        request.SetRequestHeader("Content-Type", "application/json");
        StepUntilDone(request);
        var sent = Assert.Single(handler.Received);
        Assert.Equal("application/json", sent.Headers["Content-Type"]);
        Assert.Empty(sent.Body);
    }

    [Fact]
    public void ARequestAbortedBeforeItIsSentNeverGoesOut()
    {
        var request = WebRequest.Delete("http://127.0.0.1:1/server/remove/x");
        request.Abort();
        request.Send();
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Aborted, request.Result);
        Assert.Equal("Request aborted", request.Error);
        // Sending runs in the background, so a short real wait gives a wrongly sent request time
        // to show up.
        Thread.Sleep(50);
        Assert.Empty(handler.Received);
    }

    [Fact]
    public void AnAnswerAfterTheTimeOutIsDropped()
    {
        handler.Answer = null;
        var request = WebRequest.Get("http://127.0.0.1:1/late");
        request.TimeoutSeconds = 1f;
        request.Send();
        world.StepSeconds(1.1f, 0.1f);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The handler now answers 200 with the text "late", and none of it may overwrite the
        // time-out already reported.
        handler.Release();
        Thread.Sleep(50);
        Assert.Equal(("Request timeout", 0L, ""), (request.Error, request.ResponseCode, request.Text));
    }

    [Fact]
    public void ARequestNobodyPollsStillEndsOnTheWallClock()
    {
        handler.Answer = null;
        var request = WebRequest.Get("http://127.0.0.1:1/unpolled");
        // A fifth of a second in real time, with ten seconds as the bound before the test fails.
        request.TimeoutSeconds = 0.2f;
        request.Send();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Only the wall clock moves: the world is not stepped.
        while (request.Result == WebRequestResult.InProgress && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    /// <summary>
    /// Sends the request and runs the world until it ends, failing after ten real seconds. Each
    /// turn steps one millisecond and sleeps at least about as long, so simulated time does not
    /// race ahead and trigger the time-out before the handler has answered.
    /// </summary>
    private void StepUntilDone(WebRequest request)
    {
        request.Send();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            world.Step(0.001f);
            Thread.Sleep(1);
        }
        Assert.True(request.IsDone);
    }

    /// <summary>
    /// Holds copies of the headers and body, so a test can read them after the request is over.
    /// </summary>
    private sealed record Sent(string Method, Dictionary<string, string> Headers, byte[] Body);

    /// <summary>Answers from <see cref="Answer"/>; with none, holds every request until <see cref="Release"/>.</summary>
    private sealed class TableHandler : HttpMessageHandler
    {
        /// <summary>
        /// A gate that opens once and stays open. Asynchronous continuations keep the waiting
        /// requests from running on inside the Release call on the test's thread.
        /// </summary>
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Func<HttpRequestMessage, HttpResponseMessage>? Answer { get; set; } = _ => new HttpResponseMessage(HttpStatusCode.OK);

        public List<Sent> Received { get; } = new();

        /// <summary>
        /// A test and then Dispose may both call this; TrySetResult ignores the second call, where
        /// SetResult would throw.
        /// </summary>
        public void Release() => released.TrySetResult();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // HttpClient keeps request and content headers in separate collections, so they are
            // merged for tests to look up by name. Several values of one header are joined with
            // commas.
            var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
                .ToDictionary(h => h.Key, h => string.Join(", ", h.Value));
            byte[] body = request.Content is null ? [] : await request.Content.ReadAsByteArrayAsync(cancellationToken);
            // Requests can arrive on several threads, and List is not made for that. Recording
            // comes before answering, so held and failing requests are listed too.
            lock (Received) Received.Add(new Sent(request.Method.Method, headers, body));
            // An exception thrown by the answer function faults this task, which is how a broken
            // handler is simulated.
            if (Answer is { } answer) return answer(request);
            // Waits for the gate or for cancellation, so a cancelled request leaves here without
            // an answer.
            await released.Task.WaitAsync(cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("late") };
        }
    }
}
