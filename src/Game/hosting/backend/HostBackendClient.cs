/*
 * Turns the host operations into web requests that run as routines and report through the state,
 * the base class's fields and callbacks. A room is made by Deploy, which on a given server id
 * hands over to CheckMatch; Poll then asks for the room's status until OnMatchCreated can pass the
 * record to ConnectMatch. The version check feeds serverVersion, which StartMatch sends with the
 * next deploy, so it should have answered before a room is created. Poll results reach their
 * caller through pendingCheckCallback, while the list and version routines carry their own
 * callback.
 */
using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Web;
using Game.Core;

namespace Game.Hosting;

/// <summary>
/// The host client over the game's own backend: version check, deploy of a room, its status poll until it is ready,
/// the room list and the rooms' pings through <see cref="HostBackendBeacons"/>. Every request is a routine of this
/// component, so stopping its routines cancels them all together and no cancelled answer calls back. The first live
/// instance is <see cref="HostClient.Instance"/>; a later one switches its own object off.
/// </summary>
public sealed partial class HostBackendClient : HostClient
{
    public const string VersionsPath = "/server/versions/";
    public const string DeployPath = "/edgegap/deploy";
    /// <summary>
    /// The server id follows this path, escaped, as the app version follows VersionsPath.
    /// </summary>
    public const string ServerStatusPath = "/server/get_server/";
    public const string AllServersPath = "/server/all_servers";
    public const string SecretKeyHeader = "X-Secret-Key";
    /// <summary>
    /// Compared exactly, so "creating" in another case counts as a failed deploy.
    /// </summary>
    public const string CreatingStatus = "CREATING";

    /// <summary>Seconds between two status requests of a poll.</summary>
    public const float PollInterval = 3f;

    /// <summary>Seconds of waiting after which a poll gives up (40 requests).</summary>
    public const float PollLimit = 120f;

    /// <summary>
    /// These keys name the texts handed to the callback of CheckVersion: another server version
    /// than the target, a refused app version, an unreadable answer, a failed request.
    /// </summary>
    public const string VersionDifferentKey = "Textos.Aviso.BackendVersaoServidorDiferente";
    public const string VersionRefusedKey = "Textos.Aviso.BackendVersaoNaoAceita";
    public const string VersionUnreadableKey = "Textos.Aviso.BackendErroProcessarJSON";
    public const string VersionUnreachableKey = "Textos.Aviso.BackendFalhaConexao";

    /// <summary>The backend's base address, without a trailing slash; from <see cref="OnlineSettings"/>.</summary>
    public string backendUrl = "";

    /// <summary>The client key sent as "X-Secret-Key"; public, it ships with the game. Never logged.</summary>
    public string secretKey = "";

    /// <summary>
    /// Set by each deploy answer that could be read, whatever its status; a failed request leaves
    /// the earlier one in place.
    /// </summary>
    public DeployResponse? lastDeployResponse;
    public HostBackendBeacons? beacons;

    /// <summary>
    /// The callback of the running check, kept in a field so that StopActions can drop it and
    /// TakePendingCallback can hand it out once.
    /// </summary>
    private Action<MatchInfo?>? pendingCheckCallback;

    protected override void Awake()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            // Returning here leaves Instance and the settings alone; Start compares Instance again
            // before it sends anything.
            GameObject.SetActive(false);
            return;
        }
        Instance = this;
        // What the scene set wins; the run's online settings fill the rest.
        var settings = OnlineSettings.Current;
        if (backendUrl.Length == 0) backendUrl = (settings.backendUrl ?? "").TrimEnd('/');
        if (secretKey.Length == 0) secretKey = settings.secretKey ?? "";
        beacons ??= GetComponent<HostBackendBeacons>();
    }

    /// <summary>A run that names no backend plays without dedicated rooms: nothing is asked at start.</summary>
    protected override void Start()
    {
        // The empty target skips the comparison of server versions, and with no callback the
        // answer is only kept in the fields.
        if (Instance == this && !Platform.IsServerRuntime && backendUrl.Length > 0) CheckVersion(null, "");
    }

    /// <summary>
    /// Sends the version learnt by the last successful check, or DefaultServerVersion when none has
    /// come in yet.
    /// </summary>
    public override void StartMatch(string server_name, int maxPlayers, string password) =>
        CreateDeploy(server_name, password, serverVersion, maxPlayers, null);

    /// <summary>
    /// The parameter serverVersion hides the field of the same name: the caller's value is what
    /// gets deployed. Null texts and tags become empty ones, so the body never carries null for
    /// them.
    /// </summary>
    public void CreateDeploy(string serverName, string serverPassword, string serverVersion, int maxPlayers, List<string>? tags) =>
        StartRoutine(Deploy(new DeployRequest
        {
            server_name = serverName ?? "",
            server_password = serverPassword ?? "",
            server_version = serverVersion ?? "",
            tags = tags ?? new List<string>(),
            max_players = maxPlayers,
        }));

    public override void CheckMatch(Action<MatchInfo?>? callback, string server_id)
    {
        // An empty id fails at once, inside this call and without a request; a callback already
        // pending for another check is not touched.
        if (string.IsNullOrEmpty(server_id))
        {
            Debug.LogError("Server ID is null or empty. Cannot check match.");
            SetState(HostClientState.MatchCheckFailed);
            callback?.Invoke(null);
            return;
        }
        // Stored before the routine starts, so that the poll finds it with its first result.
        pendingCheckCallback = callback;
        StartRoutine(Poll(server_id));
    }

    public override void ListMatch(Action<ServerList>? callback)
    {
        // The old rooms are dropped before the request goes out, so a failed fetch leaves an empty
        // list and not an outdated one.
        serverList = new ServerList();
        StartRoutine(List(callback));
    }

    /// <summary>Stops every request of this client (deploy, poll, list, version check): none of them calls back.</summary>
    public override void StopActions()
    {
        // The state stays as it is; StopAll is the call that also returns it to Idle.
        StopAllRoutines();
        pendingCheckCallback = null;
    }

    /// <summary>
    /// Gives -1 without beacons, without a host name, or for a region not measured. A new ping pass
    /// clears the table first, so a known region can read -1 until its turn comes again.
    /// </summary>
    public override int GetPingMatch(MatchInfo match) =>
        beacons is not null && !string.IsNullOrEmpty(match.fqdn) && beacons.BeaconPings.TryGetValue(match.fqdn, out int ping) ? ping : -1;

    public override void CheckVersion(Action<bool, string>? callback, string targetServerVersion) =>
        StartRoutine(Version(callback, targetServerVersion ?? ""));

    private IEnumerator Version(Action<bool, string>? callback, string target)
    {
        Debug.Log("Checando versão do servidor...");
        string appVersion = Application.Version;
        // Escaping keeps the version a single path segment: "1.0.0+b" is sent as "1.0.0%2Bb".
        using var request = Get(VersionsPath + Uri.EscapeDataString(appVersion));
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogError("Erro ao buscar versões: " + request.Error);
            callback?.Invoke(false, Localization.GetText(VersionUnreachableKey));
            yield break;
        }
        // A body that parses to no record counts as unreadable too. Up to this point the fields
        // are untouched, so a failed check keeps the values of the last good one.
        if (!RecordJson.TryFromJson<ServerVersionResponse>(request.Text, out var response, out var error) || response is null)
        {
            Debug.LogError("Erro ao processar JSON: " + (response is null && string.IsNullOrEmpty(error) ? "no version record" : error));
            callback?.Invoke(false, Localization.GetText(VersionUnreadableKey));
            yield break;
        }
        string serverForClient = response.server_for_client ?? "";
        // The fields are set before any callback runs, so a callback can already read them.
        serverVersion = serverForClient;
        maintenanceMessage = response.maintenance_message ?? "";
        isMaintenanceMode = response.maintenance;
        isActiveAppVersion = response.accepted;
        // The order of the cases decides. With target "1.0.0" and an answer of "1.1.0", an
        // accepted app is still refused here; with an empty or equal target it passes. Acceptance
        // comes before maintenance, so the maintenance message is handed over only when the app
        // version is not accepted.
        if (response.accepted && target.Length > 0 && target != serverForClient)
        {
            Debug.Log("Versão do aplicativo não é aceita para este servidor: (" + appVersion + ") -> (" + serverForClient + ")");
            callback?.Invoke(false, Localization.GetText(VersionDifferentKey));
        }
        else if (response.accepted)
        {
            Debug.Log("Versão do aplicativo é aceita: (" + appVersion + ") -> (" + serverForClient + ")");
            callback?.Invoke(true, "");
        }
        else if (response.maintenance)
        {
            callback?.Invoke(false, maintenanceMessage);
        }
        else
        {
            Debug.Log("Versão do aplicativo não é aceita: (" + appVersion + ")");
            callback?.Invoke(false, Localization.GetText(VersionRefusedKey));
        }
    }

    /// <summary>
    /// Moves the state from CreatingMatch to WaitingCreatingMatch or MatchCreationFailed. The body
    /// is already complete here; the routine only adds the key header and judges the answer.
    /// </summary>
    private IEnumerator Deploy(DeployRequest body)
    {
        SetState(HostClientState.CreatingMatch);
        using var request = WebRequest.Post(backendUrl + DeployPath, RecordJson.ToJson(body));
        request.SetRequestHeader(SecretKeyHeader, secretKey);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogError("Deploy error: " + Said(request));
            SetState(HostClientState.MatchCreationFailed);
            yield break;
        }
        Debug.Log("Deploy result: " + request.Text);
        if (!RecordJson.TryFromJson<DeployResponse>(request.Text, out var response, out var error) || response is null)
        {
            Debug.LogError("Deploy error: " + (string.IsNullOrEmpty(error) ? "no deploy record" : error));
            SetState(HostClientState.MatchCreationFailed);
            yield break;
        }
        lastDeployResponse = response;
        string serverId = response.server_id ?? "";
        if (response.status == CreatingStatus)
        {
            Debug.Log("Deploy criado com sucesso. Server ID: " + serverId);
            SetState(HostClientState.WaitingCreatingMatch);
        }
        else
        {
            Debug.LogError("Deploy creation failed.");
            SetState(HostClientState.MatchCreationFailed);
        }
        // Poll takes over the state from here. With automaticConnectOnMatchCreate off, an accepted
        // deploy rests in WaitingCreatingMatch until someone calls CheckMatch.
        if (serverId.Length > 0 && automaticConnectOnMatchCreate) CheckMatch(OnMatchCreated, serverId);
    }

    private void OnMatchCreated(MatchInfo? match)
    {
        // Without a usable record the state stays as the poll left it, for example
        // MatchCheckFailed or MatchCheckTimeout.
        if (match is null || string.IsNullOrEmpty(match.address)) return;
        SetState(HostClientState.MatchCreated);
        // Ends the poll that is calling this method before the connection begins.
        StopAllRoutines();
        ConnectMatch(match);
    }

    private IEnumerator Poll(string serverId)
    {
        SetState(HostClientState.CheckingMatch);
        float elapsed = 0f;
        while (elapsed < PollLimit)
        {
            // The block releases each request before the wait, so none is held open between two
            // tries.
            using (var request = Get(ServerStatusPath + Uri.EscapeDataString(serverId)))
            {
                yield return request.Send();
                if (request.Result != WebRequestResult.Success)
                {
                    // A failed or unreadable answer does not end the poll: it is logged and the
                    // next round asks again.
                    Debug.LogError("Get server status error: " + Said(request));
                }
                else if (!RecordJson.TryFromJson<MatchInfo>(request.Text, out var match, out var error) || match is null)
                {
                    Debug.LogError("Get server status error: " + (string.IsNullOrEmpty(error) ? "no server record" : error));
                }
                else if (match.status == "READY")
                {
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "Servidor pronto: {0}:{1}", match.address, match.port));
                    SetState(HostClientState.MatchChecked);
                    TakePendingCallback()?.Invoke(match);
                }
                else if (match.status is "FAILED" or "ERROR")
                {
                    // Stopping comes before the callback; the other way round it would also cancel
                    // a new check started by that callback.
                    StopAllRoutines();
                    SetState(HostClientState.MatchCheckFailed);
                    TakePendingCallback()?.Invoke(null);
                    yield break;
                }
                else
                {
                    Debug.Log("Servidor ainda não está pronto. Status atual: " + match.status);
                }
            }
            yield return new WaitForSecondsRealtime(PollInterval);
            // Only the waits are counted: 40 rounds of 3 seconds reach 120, and the time the
            // requests take comes on top.
            elapsed += PollInterval;
        }
        Debug.LogError("Timeout esperando Edgegap READY");
        SetState(HostClientState.MatchCheckTimeout);
        TakePendingCallback()?.Invoke(null);
    }

    private IEnumerator List(Action<ServerList>? callback)
    {
        using var request = Get(AllServersPath);
        request.SetRequestHeader(SecretKeyHeader, secretKey);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
            Debug.LogError("Get servers error: " + Said(request));
        else if (ReadList(request.Text, out var error) is { } list)
            serverList = list;
        else
            Debug.LogError("Get servers error: " + error);
        // Runs after success and failure alike, so the caller gets a list each time the request
        // ends, an empty one if it failed.
        callback?.Invoke(serverList);
    }

    /// <summary>The bare array wrapped as <c>{"servers":[...]}</c>; rooms missing from a damaged list are left out.</summary>
    public static ServerList? ReadList(string body, out string error)
    {
        if (!RecordJson.TryFromJson<ServerList>(RecordJson.WrapArray(body, "servers"), out var list, out error) || list is null) return null;
        // A missing array becomes an empty list and null entries are dropped, so callers can read
        // each room unchecked: [a, null, b] gives two rooms.
        list.servers = (list.servers ?? new List<MatchInfo>()).Where(room => room is not null).ToList();
        return list;
    }

    /// <summary>
    /// Clears the field before the caller invokes the callback, so it runs at most once, and a
    /// callback that calls CheckMatch again does not have its new entry wiped.
    /// </summary>
    private Action<MatchInfo?>? TakePendingCallback()
    {
        var callback = pendingCheckCallback;
        pendingCheckCallback = null;
        return callback;
    }

    /// <summary>
    /// Adds no key header; List sets it on the request itself. The path has to begin with a slash,
    /// since the address ends without one.
    /// </summary>
    private WebRequest Get(string path) => WebRequest.Get(backendUrl + path);

    /// <summary>What a failed request tells: the body when the backend answered one, else the transfer error.</summary>
    private static string Said(WebRequest request) => string.IsNullOrEmpty(request.Text) ? request.Error : request.Text;
}
