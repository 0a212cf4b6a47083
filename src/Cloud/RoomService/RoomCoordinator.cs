/*
 * Runs the life of a game room, tying its record in the RoomStore to a server process started by
 * the IServerDeployer. Create checks the request, reserves the record, deploys the server and then
 * stores where it runs; a refused or failed deployment undoes the reservation. A room ends through
 * Stop, through SweepAsync or when its process exits, and each path removes the record. The
 * deployment id links record and process, and the listener key given to the server at creation is
 * sent again with every maintenance notice.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Net.Http.Json;
using System.Text.Json;
using Cloud.Auth;
using Cloud.Deploy;

namespace Cloud.RoomService;

/// <summary>
/// The room service's work beyond the store: checking a new room, deploying its server with the room's variables,
/// admitting players, forwarding an operator's maintenance notice to the room's listener, stopping rooms and
/// reaping those the store gives up on (their processes are ended by id).
/// </summary>
public sealed class RoomCoordinator
{
    /// <summary>The only game the service makes rooms for.</summary>
    public const string GameName = "Vantorra Mervik Zelano";

    /// <summary>
    /// Marks this class's deployments, so that OnExited can pass over servers deployed for other
    /// purposes.
    /// </summary>
    public const string DeploymentKind = "roomservice";
    /// <summary>
    /// The name's length is measured after trimming, and both bounds are allowed.
    /// </summary>
    public const int MinNameLength = 3;
    public const int MaxNameLength = 64;
    public const int MinPlayers = 2;
    public const int MaxPlayers = 10;
    /// <summary>
    /// One day in seconds, itself still allowed.
    /// </summary>
    public const int MaxNoticeSeconds = 86400;

    /// <summary>The server's variables besides "SERVER_DATA"; the game reads the service address from its own settings variable.</summary>
    public const string ServiceUrlVariable = "TRUCKGAME_ROOMSERVICEURL";
    /// <summary>
    /// Carries the token that is also stored with the room, so both sides hold the same value.
    /// </summary>
    public const string RoomTokenVariable = "SERVER_ROOM_TOKEN";
    public const string ListenerPortVariable = "SERVER_LISTENER_PORT";
    public const string ListenerHostVariable = "SERVER_LISTENER_HOST";
    public const string ListenerKeyVariable = "SERVER_LISTENER_KEY";
    public const string ListenerKeyHeader = "X-SERVER-KEY";

    private readonly RoomStore store;
    private readonly IServerDeployer deployer;
    private readonly RoomServiceOptions options;
    private readonly string publicHost;
    private readonly HttpClient listenerClient;
    private readonly Action<string> log;

    /// <param name="publicHost">The address players reach the deployed servers at (the room's worker host).</param>
    public RoomCoordinator(RoomStore store, IServerDeployer deployer, RoomServiceOptions options, string publicHost, HttpClient listenerClient, Action<string> log)
    {
        this.store = store;
        this.deployer = deployer;
        this.options = options;
        this.publicHost = publicHost;
        this.listenerClient = listenerClient;
        this.log = log;
        // From here on a server's exit removes its room without anyone calling this class.
        deployer.Exited += OnExited;
    }

    /// <summary>The service's own address, which the room servers send their heartbeats to (set once it listens).</summary>
    public string ServiceUrl { get; set; } = "";

    public RoomStore Store => store;

    /// <summary>
    /// Checks everything in the request before anything is reserved, so a bad request leaves no
    /// record and no port behind.
    /// </summary>
    public CreateRoomResponse Create(CreateRoomRequest request)
    {
        if (request.GameName != GameName) throw RoomRefusal.BadRequest(RoomTexts.UnknownGame);
        if (string.IsNullOrEmpty(request.GameVersion) || !options.GameVersions.Contains(request.GameVersion)) throw RoomRefusal.BadRequest(RoomTexts.UnknownVersion);
        // Trimming comes first: "  ab  " counts as two characters and is refused.
        string name = (request.RoomName ?? "").Trim();
        if (name.Length is < MinNameLength or > MaxNameLength) throw RoomRefusal.BadRequest(RoomTexts.NameLength);
        if (name.Any(char.IsControl)) throw RoomRefusal.BadRequest(RoomTexts.NameCharacters);
        if (request.MaxPlayers is < MinPlayers or > MaxPlayers) throw RoomRefusal.BadRequest(RoomTexts.PlayerBounds);
        // A missing password and an empty one are treated alike.
        string password = request.RoomPassword ?? "";

        string id = AuthStore.RandomText(12);
        string token = AuthStore.RandomText(32);
        string listenerKey = AuthStore.RandomText(32);
        int listenerPort = FreeTcpPort(options.ListenerBindAddress);
        // The record is reserved before the process starts, with the same token, listener port and
        // key the server gets below. It stands outside the try because no game port has been taken
        // yet, so a refusal here needs no release.
        store.Reserve(new NewRoom(id, name, GameName, request.GameVersion, request.MaxPlayers, password, options.ListenerHost, listenerPort, listenerKey, token));
        DeployedServer server;
        // Stays null until a port is reserved, which tells the catch block whether there is one to
        // give back.
        int? gamePort = null;
        try
        {
            // No free port is thrown as a refusal inside the try, so the reservation above is
            // undone by the same catch block.
            gamePort = deployer.ReservePort() ?? throw new RoomRefusal(StatusCodes.Status503ServiceUnavailable, RoomTexts.NoServerFree);
            var config = new ServerConfig(id, publicHost, gamePort.Value, name, request.MaxPlayers, password);
            var environment = new Dictionary<string, string>
            {
                ["SERVER_DATA"] = JsonSerializer.Serialize(config, JsonSerializerOptions.Web),
                [ServiceUrlVariable] = ServiceUrl + RoomServiceEndpoints.Prefix,
                [RoomTokenVariable] = token,
                [ListenerPortVariable] = listenerPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
                [ListenerHostVariable] = options.ListenerHost,
                [ListenerKeyVariable] = listenerKey,
            };
            server = deployer.Deploy(new ServerDeployment(DeploymentKind, environment, []), gamePort);
        }
        catch (Exception e) when (e is RoomRefusal or DeployRefusedException or DeployFailedException)
        {
            // Undoes the steps taken so far: the record goes, then the game port if one was
            // reserved.
            store.Remove(id);
            if (gamePort is { } unused) deployer.ReleasePort(unused);
            if (e is DeployFailedException) log($"[RoomService] The server of room {id} could not start: {e.Message}");
            // A RoomRefusal passes unchanged, a refused deployment becomes 503 as if no server
            // were free, and a failed start becomes 500 with its details kept to the log.
            throw e switch
            {
                RoomRefusal refusal => refusal,
                DeployRefusedException => new RoomRefusal(StatusCodes.Status503ServiceUnavailable, RoomTexts.NoServerFree),
                _ => new RoomRefusal(StatusCodes.Status500InternalServerError, RoomTexts.ServerNotStarted),
            };
        }
        // Stores the deployment id by which OnExited later finds the room and StopServer finds the
        // process, and the address that Join hands to players.
        store.Deployed(id, server.Id, server.Host, server.GamePort);
        log($"[RoomService] Room {id} '{name}' for {request.MaxPlayers} players{(password.Length > 0 ? " (password)" : "")} deployed as {server.Id} on {server.Host}:{server.GamePort}");
        return new CreateRoomResponse(id, server.Host, server.GamePort);
    }

    public JoinRoomResponse Join(JoinRoomRequest request)
    {
        if (string.IsNullOrEmpty(request.RoomId)) throw RoomRefusal.BadRequest(RoomTexts.RoomIdMissing);
        // Missing password and version are passed as empty text, leaving the store to judge them;
        // a refusal comes from there as an exception.
        var room = store.Join(request.RoomId, request.RoomPassword ?? "", request.GameVersion ?? "");
        return new JoinRoomResponse(room.Host, room.Port);
    }

    /// <summary>Sends the notice to the room's listener with the room's key; true when the listener took it.</summary>
    public async Task<bool> ForwardMaintenanceAsync(string roomId, MaintenanceNotice notice)
    {
        // An empty message passes but a missing one does not; 0 and 86400 seconds pass, -1 and
        // 86401 are refused.
        if (notice.Message is null || notice.Seconds is < 0 or > MaxNoticeSeconds) throw RoomRefusal.BadRequest(RoomTexts.BadNotice);
        var room = store.Find(roomId) ?? throw RoomRefusal.NotFound();
        using var message = new HttpRequestMessage(HttpMethod.Post, $"http://{ListenerAddress(room)}:{room.ListenerPort}/manutencao")
        {
            Content = JsonContent.Create(new { message = notice.Message, seconds = notice.Seconds }),
        };
        // The key is the one the server received in its environment when the room was created, so
        // the listener can recognise the sender.
        message.Headers.Add(ListenerKeyHeader, room.ListenerKey);
        try
        {
            using var answer = await listenerClient.SendAsync(message);
            log($"[RoomService] Maintenance notice of {notice.Seconds} s for room {roomId}: the listener answered {(int)answer.StatusCode}");
            // An error status does not throw; it comes back as false, like a listener that could
            // not be reached.
            return answer.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports a timeout as TaskCanceledException, so a slow listener ends here
            // too. Only the exception's type is logged.
            log($"[RoomService] Maintenance notice for room {roomId} did not reach its listener: {e.GetType().Name}");
            return false;
        }
    }

    /// <summary>Ends the room: its record goes and its server process is stopped.</summary>
    public void Stop(string roomId)
    {
        // The record goes first, so when the process then exits, OnExited finds no room and does
        // not log a second ending.
        var room = store.Remove(roomId) ?? throw RoomRefusal.NotFound();
        StopServer(room, "an operator stopped it");
    }

    /// <summary>One pass of the reaper's rules.</summary>
    public Task SweepAsync(DateTimeOffset now)
    {
        // The store decides which rooms must go and why, using the deployer's IsRunning to learn
        // whether a process still lives; this loop then ends the processes.
        foreach (var (room, reason) in store.Sweep(now, deployer.IsRunning)) StopServer(room, reason);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Handles a process that ended by itself. After Stop or a sweep the record is already gone, so
    /// nothing is logged here.
    /// </summary>
    private void OnExited(DeployedServer server, int exitCode)
    {
        if (server.Kind != DeploymentKind) return;
        if (store.RemoveDeployment(server.Id) is { } room)
            log($"[RoomService] Room {room.Id} ended: its server process exited with code {exitCode}");
    }

    private void StopServer(RoomRecord room, string reason)
    {
        log($"[RoomService] Room {room.Id} removed: {reason}");
        // The id is empty for a room whose server was never deployed, and a process that has
        // already ended needs no stop.
        if (room.DeploymentId.Length > 0 && deployer.IsRunning(room.DeploymentId)) deployer.Stop(room.DeploymentId);
    }

    /// <summary>Where the service reaches a room's listener: its bind address, or the server's host when it binds every interface.</summary>
    private static string ListenerAddress(RoomRecord room) =>
        new RoomServiceOptions { ListenerHost = room.ListenerHost }.ListenerOnEveryInterface ? room.Host : room.ListenerHost;

    /// <summary>
    /// Asks the system for an unused port by binding port 0 on the listener's own address. The real
    /// number is known only after Start, and the probe is closed so that the room server can bind
    /// the port itself.
    /// </summary>
    private static int FreeTcpPort(IPAddress bind)
    {
        using var probe = new TcpListener(bind, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
