using System.Collections;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Engine.Web;

namespace Game.Hosting;

/// <summary>
/// The hosting regions' beacons, fetched from the backend once at start on a client, and the latency measured to
/// each, by which the server browser colours each room's ping. A beacon that does not answer in
/// <see cref="PingBound"/> counts -1, as one never measured.
/// </summary>
public sealed class HostBackendBeacons : Component
{
    public const string BeaconsPath = "/edgegap/beacons";

    /// <summary>Seconds of frame time one beacon gets to answer.</summary>
    public const float PingBound = 2f;

    /// <summary>Seconds between two beacons of a ping pass.</summary>
    public const float PingGap = 0.1f;

    public sealed class BeaconsResponse
    {
        public int count;
        public List<BeaconLocation> locations = new();
    }

    public sealed class BeaconLocation
    {
        public string fqdn = "";

        /// <summary>The address that is pinged.</summary>
        public string host = "";

        /// <summary>Filled in by the client: ms, -1 when none.</summary>
        public int ping;

        public Location location = new();
    }

    public sealed class Location
    {
        public string continent = "";
        public string country = "";
    }

    public string backendUrl = "";

    /// <summary>The client key sent as "X-Secret-Key"; never logged.</summary>
    public string secretKey = "";

    public BeaconsResponse? beaconsData;

    /// <summary>Latency in ms by beacon <c>fqdn</c>, -1 when none.</summary>
    public Dictionary<string, int> BeaconPings { get; } = new();

    protected override void Awake()
    {
        // What the scene set wins; the run's online settings fill the rest.
        var settings = OnlineSettings.Current;
        if (backendUrl.Length == 0) backendUrl = (settings.backendUrl ?? "").TrimEnd('/');
        if (secretKey.Length == 0) secretKey = settings.secretKey ?? "";
    }

    /// <summary>A run that names no backend measures nothing.</summary>
    protected override void Start()
    {
        if (!Platform.IsServerRuntime && backendUrl.Length > 0) LoadBeacons();
    }

    /// <summary>Fetches the beacon list, then pings every beacon.</summary>
    public void LoadBeacons() => StartRoutine(Load());

    /// <summary>Pings the loaded beacons again, one after the other, then calls <paramref name="onComplete"/>.</summary>
    public void RecalculateBeaconsPing(Action? onComplete)
    {
        if (Platform.IsServerRuntime) return;
        StartRoutine(PingPass(onComplete));
    }

    private IEnumerator Load()
    {
        using (var request = WebRequest.Get(backendUrl + BeaconsPath))
        {
            request.SetRequestHeader(HostBackendClient.SecretKeyHeader, secretKey);
            yield return request.Send();
            if (request.Result != WebRequestResult.Success)
                Debug.LogError("Failed to load beacons: " + request.Error);
            else if (RecordJson.TryFromJson<BeaconsResponse>(request.Text, out var response, out var error) && response is not null)
                beaconsData = response;
            else
                Debug.LogError("Failed to parse beacons response: " + (string.IsNullOrEmpty(error) ? "no beacons record" : error));
        }
        RecalculateBeaconsPing(null);
    }

    private IEnumerator PingPass(Action? onComplete)
    {
        BeaconPings.Clear();
        foreach (var beacon in (beaconsData?.locations ?? new List<BeaconLocation>()).ToList())
        {
            if (beacon is null || string.IsNullOrEmpty(beacon.host)) continue;
            var ping = HostPing.Create(beacon.host);
            float waited = 0f;
            while (!ping.IsDone && waited < PingBound)
            {
                yield return null;
                waited += Time.UnscaledDeltaTime;
            }
            int result = ping.IsDone && ping.TimeMs >= 0 ? ping.TimeMs : -1;
            beacon.ping = result;
            BeaconPings[beacon.fqdn ?? ""] = result;
            yield return new WaitForSecondsRealtime(PingGap);
        }
        onComplete?.Invoke();
    }
}
