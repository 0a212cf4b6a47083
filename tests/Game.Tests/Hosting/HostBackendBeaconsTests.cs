/*
 * Checks how the beacon component loads its list from a scripted HTTP server and measures the
 * hosts in it. The constructor swaps the ping factory for one that records the host and returns a
 * canned result, so no real ping is sent. Beacons() then creates the component with its address
 * and key, and stepping the world drives the fetch and the pings.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.Web;
using Game.Hosting;
using Game.Tests.Support;

namespace Game.Tests.Hosting;

/// <summary>The beacons: fetched with the client key, then pinged one by one with fake pings on the manual clock.</summary>
public sealed class HostBackendBeaconsTests : IDisposable
{
    private readonly GameTestWorld world = new();
    private readonly ScriptableHttpServer server = ScriptableHttpServer.Start();
    private readonly LogCapture log = new();
    private readonly List<string> pinged = new();

    /// <summary>
    /// Any answer from -1 up counts as finished, so -1 is a ping that ended without a reply, while
    /// -2 keeps IsDone false for good and forces the time limit.
    /// </summary>
    private sealed class FakePing(int answerMs) : IHostPing
    {
        public bool IsDone => answerMs >= -1;

        public int TimeMs => answerMs;
    }

    public HostBackendBeaconsTests()
    {
        // The test world runs headless; the beacons work on a client that shows its screens.
        Platform.IsServerRuntime = false;
        // Answered: fast 12 ms, far 180 ms, down (done, no answer) -1; silent never ends.
        HostPing.Factory = host =>
        {
            pinged.Add(host);
            return new FakePing(host switch { "10.0.0.1" => 12, "10.0.0.2" => 180, "10.0.0.3" => -1, _ => -2 });
        };
    }

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The address and key are set in the same callback that adds the component, before the tests
    /// step the world, so the fetch at start finds them.
    /// </summary>
    private HostBackendBeacons Beacons()
    {
        HostBackendBeacons beacons = null!;
        Game.Tests.Interface.GameUi.Tree("Beacons", root =>
        {
            beacons = root.AddComponent<HostBackendBeacons>();
            beacons.backendUrl = server.Url + "/backend_vantorra";
            beacons.secretKey = "chave";
        });
        return beacons;
    }

    [Fact]
    public void AtStartTheBeaconsAreFetchedAndEachHostIsPingedInTurnASilentOneCountingMinusOneAfterTwoSeconds()
    {
        // Five entries cover the outcomes: two answers, one failed ping, one silent host and one
        // entry with a blank host, which must be skipped.
        server.On("GET", "/backend_vantorra/edgegap/beacons", ScriptedAnswer.Text(200, """
            {"count":5,"locations":[
              {"fqdn":"sa-east.local","host":"10.0.0.1","location":{"continent":"South America","country":"Brazil"}},
              {"fqdn":"no-host.local","host":""},
              {"fqdn":"us-east.local","host":"10.0.0.2"},
              {"fqdn":"eu-west.local","host":"10.0.0.3"},
              {"fqdn":"ap-south.local","host":"10.0.0.4"}]}
            """));
        var beacons = Beacons();
        // The fetch uses a real socket, so wait for its result first. The three seconds after it
        // cover the silent host's two-second limit; the other pings are done as soon as they are
        // made.
        world.StepUntil(() => beacons.beaconsData is not null, "the beacons");
        world.World.StepSeconds(3f);

        Assert.Equal("chave", Assert.Single(server.Requests).Header("X-Secret-Key"));
        Assert.Equal(["10.0.0.1", "10.0.0.2", "10.0.0.3", "10.0.0.4"], pinged);
        Assert.Equal(new Dictionary<string, int> { ["sa-east.local"] = 12, ["us-east.local"] = 180, ["eu-west.local"] = -1, ["ap-south.local"] = -1 },
            beacons.BeaconPings);
        // The skipped entry keeps a ping of 0 in the list and has no key in BeaconPings, whereas
        // failed and silent hosts both read -1.
        Assert.Equal([12, 0, 180, -1, -1], beacons.beaconsData!.locations.Select(location => location.ping));
        Assert.Equal("Brazil", beacons.beaconsData.locations[0].location.country);
    }

    [Theory]
    [InlineData(500, "", "Failed to load beacons: HTTP/1.1 500 Internal Server Error")]
    [InlineData(200, "{\"locations\":7}", "Failed to parse beacons response: ")]
    public void AFailedOrUnreadableBeaconListIsLoggedAndLeavesNoPing(int status, string body, string logged)
    {
        server.On("GET", "/backend_vantorra/edgegap/beacons", ScriptedAnswer.Text(status, body));
        var beacons = Beacons();
        // The log line marks the end of the failed fetch, so the recalculation below runs with no
        // list.
        world.StepUntil(() => log.Contains(logged), "the beacons' failure");
        bool completed = false;

        // With nothing to ping, the callback must still come within two frames, or a caller
        // waiting for it would hang.
        beacons.RecalculateBeaconsPing(() => completed = true);
        world.World.StepFrames(2);

        Assert.True(completed);
        Assert.Empty(beacons.BeaconPings);
        Assert.Empty(pinged);
    }

    [Fact]
    public void OnAServerRuntimeNothingIsFetchedOrPinged()
    {
        // Undoes the constructor's setting, and must come before the component is created so that
        // its start sees a server.
        Platform.IsServerRuntime = true;
        var beacons = Beacons();
        bool completed = false;

        beacons.RecalculateBeaconsPing(() => completed = true);
        world.World.StepSeconds(1f);

        Assert.Empty(server.Requests);
        // On a server the callback is not called, so code that runs there cannot wait for it.
        Assert.False(completed);
    }
}
