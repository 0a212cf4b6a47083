/*
 * Runs WebRequest against a scripted server on the loopback address and checks both sides: what
 * the server recorded and what the request reports. Each test scripts an answer, sends a request
 * and then steps the game world until the request is done, because the result is read only after
 * frames have run. Real time and world time are separate here: the server answers in real time,
 * while the time-out is reached by stepping. Tests that depend on the request having arrived
 * therefore block on the server before they step or stop anything.
 */
using System.Collections;
using Engine.Objects;
using Engine.Timing;
using Engine.Web;
using Game.Tests.Support;
using WebRequest = Engine.Web.WebRequest;

namespace Game.Tests.Web;

/// <summary>The web request against a real HTTP server on 127.0.0.1.</summary>
public sealed class WebRequestHttpTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the world is already there when the owner's
    /// GameObject is created.
    /// </summary>
    private readonly GameTestWorld world = new();
    private readonly ScriptableHttpServer server = ScriptableHttpServer.Start();
    private readonly Holder owner = new GameObject("requests").AddComponent<Holder>();

    public void Dispose()
    {
        server.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Adds nothing to Component; it exists so that a test has an owner on which to start and stop
    /// routines.
    /// </summary>
    private sealed class Holder : Component;

    /// <summary>
    /// Passes the method and URL along as the description of what is being waited for.
    /// </summary>
    private void StepUntilDone(WebRequest request) => world.StepUntil(() => request.IsDone, $"{request.Method} {request.Url}");

    [Fact]
    public void APostCarriesItsHeadersAndBodyByteForByteAndReadsTheAnswer()
    {
        server.On("POST", "/backend_vantorra/server/register", ScriptedAnswer.Text(200, "{\"status\":\"ok\"}").WithHeader("X-Answer", "yes"));
        var request = WebRequest.Post(server.Url + "/backend_vantorra/server/register", "{\"server_name\":\"Sala São João\"}");
        request.SetRequestHeader("X-Server-Secret", "s3");
        request.Send();
        StepUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"status\":\"ok\"}", request.Text);
        Assert.Equal("yes", request.GetResponseHeader("X-Answer"));
        var sent = Assert.Single(server.Requests);
        Assert.Equal("POST", sent.Method);
        Assert.Equal("s3", sent.Header("X-Server-Secret"));
        Assert.Equal("application/json", sent.Header("Content-Type"));
        // Compared as bytes because the text is not plain ASCII: each "ã" takes two bytes in
        // UTF-8, so a wrong encoding or a changed character shows up here.
        Assert.Equal("{\"server_name\":\"Sala São João\"}"u8.ToArray(), sent.Body);
    }

    [Fact]
    public void AFailureStatusKeepsItsBodyAndStatusLine()
    {
        server.On("GET", "/rooms/info/x", ScriptedAnswer.Text(409, "{\"status\":409,\"message\":\"Sala cheia\"}"));
        var request = WebRequest.Get(server.Url + "/rooms/info/x");
        request.Send();
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(409, request.ResponseCode);
        // Error holds the whole status line, while the scripted body stays readable through Text;
        // callers can use both after a failure.
        Assert.Equal("HTTP/1.1 409 Conflict", request.Error);
        Assert.Contains("Sala cheia", request.Text);
    }

    [Fact]
    public void ARedirectIsNotFollowedSoTheKeysNeverTravelOnAndNoCookieIsKept()
    {
        server.On("GET", "/moved", ScriptedAnswer.Text(302).WithHeader("Location", server.Url + "/elsewhere").WithHeader("Set-Cookie", "session=abc"));
        server.On("GET", "/elsewhere", ScriptedAnswer.Text(200, "followed"));
        var first = WebRequest.Get(server.Url + "/moved");
        first.SetRequestHeader("X-Server-Secret", "s3");
        first.Send();
        StepUntilDone(first);
        // The 302 itself is the final outcome, reported as a protocol error like the 409 is.
        Assert.Equal((WebRequestResult.ProtocolError, 302L), (first.Result, first.ResponseCode));
        var second = WebRequest.Get(server.Url + "/elsewhere");
        second.Send();
        StepUntilDone(second);
        // The second entry is the test's own request. Had the redirect been followed, the list
        // would hold three paths, with "/elsewhere" in it twice.
        Assert.Equal(["/moved", "/elsewhere"], server.Requests.Select(r => r.Path));
        Assert.Null(server.Requests[1].Header("Cookie"));
    }

    [Fact]
    public void APercentEncodedPathReachesTheServerAsSent()
    {
        // The answer is registered under the decoded path, yet the recorded path below keeps its
        // %20 escapes, which shows that the request did not rewrite them.
        server.On("GET", "/rooms/list/Vantorra Mervik Zelano", ScriptedAnswer.Text(200, "[]"));
        var request = WebRequest.Get(server.Url + "/rooms/list/" + Uri.EscapeDataString("Vantorra Mervik Zelano"));
        request.Send();
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("/rooms/list/Vantorra%20Mervik%20Zelano", Assert.Single(server.Requests).Path);
    }

    [Fact]
    public void ARefusedConnectionIsAConnectionError()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves a port
        // number on which nothing is listening, so the connection is refused.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var request = WebRequest.Get($"http://127.0.0.1:{port}/x");
        request.Send();
        StepUntilDone(request);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Cannot connect to destination host", request.Error);
    }

    [Fact]
    public void AHangingServerRunsIntoTheTimeOutAtTimeScaleZero()
    {
        server.On("GET", "/server/get_server/r1", ScriptedAnswer.Hang);
        // With scaled time standing still, the request can time out only if it counts unscaled
        // time.
        Time.TimeScale = 0f;
        var request = WebRequest.Get(server.Url + "/server/get_server/r1");
        request.Send();
        // The request must have reached the server before world time moves on, so that the
        // time-out measured is that of a hanging answer.
        server.WaitForRequests(1);
        // No time-out is set here, so the default applies: after 9.9 s the request is still open,
        // and at 10.1 s it has failed, which places the limit between the two.
        world.World.StepSeconds(9.9f, 0.1f);
        Assert.False(request.IsDone);
        world.World.StepSeconds(0.2f, 0.1f);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void StopAllRoutinesAbortsAWaitingRequestAndItsRoutineNeverGoesOn()
    {
        server.On("GET", "/slow", ScriptedAnswer.Text(200, "late").After(TimeSpan.FromMilliseconds(300)));
        // Declared outside the routine so that the test can still inspect the request after the
        // routine has been stopped.
        WebRequest? request = null;
        int resumed = 0;
        IEnumerator Poll()
        {
            request = WebRequest.Get(server.Url + "/slow");
            yield return request.Send();
            resumed++;
        }
        owner.StartRoutine(Poll());
        server.WaitForRequests(1);
        owner.StopAllRoutines();
        Assert.Equal(WebRequestResult.Aborted, request!.Result);
        // Sleeps in real time past the 300 ms delay, so the late answer has had time to arrive;
        // the frames after it give a wrongly surviving routine the chance to resume.
        Thread.Sleep(500);
        world.World.StepFrames(5);
        Assert.Equal(0, resumed);
        Assert.Equal("", request.Text);
    }
}
