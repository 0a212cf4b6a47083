using System.Globalization;
using Cloud.Deploy;

namespace Cloud.Backend;

/// <summary>
/// The backend's work beside its routes: a deploy keeps the room "DEPLOYING" and starts its dedicated server with
/// the room's variables; a server that ends by itself or breaks the time rules ends its room; a deletion by the
/// deployment's token stops the server. Nothing secret (password, keys, tokens) is logged.
/// </summary>
public sealed class BackendService
{
    public const string DeploymentKind = "backend";

    public const int MinNameLength = 3;
    public const int MinPlayers = 2;
    public const int MaxPlayers = 10;
    public const int MaxPasswordLength = 64;

    private readonly IServerDeployer deployer;
    private readonly BackendDeployment deployment;
    private readonly Action<string> log;

    public BackendService(BackendConfigStore config, BackendRoomStore rooms, IReadOnlyList<BeaconLocation> beacons, IServerDeployer deployer,
        BackendDeployment deployment, Action<string> log)
    {
        Config = config;
        Rooms = rooms;
        Beacons = beacons;
        this.deployer = deployer;
        this.deployment = deployment;
        this.log = log;
        deployer.Exited += OnServerExited;
    }

    public BackendConfigStore Config { get; }

    public BackendRoomStore Rooms { get; }

    public IReadOnlyList<BeaconLocation> Beacons { get; }

    /// <summary>Checks the request, keeps the room and starts its server; refusals are thrown as the answer to give.</summary>
    public BackendRoom Deploy(DeployRequest request)
    {
        var wanted = Check(request);
        int port = deployer.ReservePort() ?? throw Unavailable("No game port is free for another room");
        string deleteToken = BackendSecrets.NewToken();
        BackendRoom room;
        try
        {
            room = Rooms.Create(new NewBackendRoom(wanted.Name, BackendSecrets.HashPassword(wanted.Password), wanted.Version, wanted.Tags,
                wanted.MaxPlayers, deployment.RoomFqdn, BackendSecrets.HashToken(deleteToken)));
        }
        catch
        {
            deployer.ReleasePort(port);
            throw;
        }
        DeployedServer server;
        try
        {
            server = deployer.Deploy(new ServerDeployment(DeploymentKind, Environment(room, wanted, port, deleteToken), []), port);
        }
        catch (DeployRefusedException e)
        {
            deployer.ReleasePort(port);
            Rooms.Discard(room.Id);
            throw Unavailable(e.Message);
        }
        catch (DeployFailedException e)
        {
            deployer.ReleasePort(port);
            Rooms.Discard(room.Id);
            log($"[Backend] Room {room.Id} could not be deployed: {e.Message}");
            throw new ServiceException(StatusCodes.Status500InternalServerError, "DeployFailed", "The room's server could not be started");
        }
        try
        {
            Rooms.AttachDeployment(room.Id, server.Id);
        }
        catch
        {
            // A server the store cannot tie to its room would run unwatched.
            deployer.Stop(server.Id);
            throw;
        }
        log(string.Format(CultureInfo.InvariantCulture, "[Backend] Room {0} deploying as {1} on port {2} for {3} players with password {4}",
            room.Id, server.Id, server.GamePort, wanted.MaxPlayers, wanted.Password.Length > 0 ? "true" : "false"));
        return Rooms.Get(room.Id) ?? room;
    }

    /// <summary>One pass of the time and process rules; the reaper calls it every second.</summary>
    public Task Sweep()
    {
        foreach (var server in Rooms.Sweep(deployer.IsRunning))
        {
            log($"[Backend] Stopping the server {server}: its room failed or fell silent");
            deployer.Stop(server);
        }
        return Task.CompletedTask;
    }

    private void OnServerExited(DeployedServer server, int exitCode)
    {
        if (server.Kind != DeploymentKind) return;
        log(string.Format(CultureInfo.InvariantCulture, "[Backend] The server {0} ended with code {1}", server.Id, exitCode));
        Rooms.ProcessEnded(server.Id);
    }

    /// <summary>A deploy's request once checked.</summary>
    private sealed record WantedRoom(string Name, string Password, string Version, IReadOnlyList<string> Tags, int MaxPlayers);

    private static WantedRoom Check(DeployRequest request)
    {
        string name = (request.ServerName ?? "").Trim();
        if (name.Length is < MinNameLength or > BackendEndpoints.MaxNameLength || name.Any(char.IsControl))
            throw ServiceException.BadRequest($"server_name has {MinNameLength} to {BackendEndpoints.MaxNameLength} characters, none of them a control character");
        if (request.MaxPlayers is < MinPlayers or > MaxPlayers) throw ServiceException.BadRequest($"max_players is {MinPlayers} to {MaxPlayers}");
        string password = request.ServerPassword ?? "";
        if (password.Length > MaxPasswordLength) throw ServiceException.BadRequest($"server_password has at most {MaxPasswordLength} characters");
        string version = request.ServerVersion ?? "";
        if (version.Length > BackendEndpoints.MaxTextLength) throw ServiceException.BadRequest($"server_version has at most {BackendEndpoints.MaxTextLength} characters");
        return new WantedRoom(name, password, version, BackendEndpoints.Tags(request.Tags), request.MaxPlayers);
    }

    /// <summary>The variables the room's server reads: the room, where it is reached, the backend and its key, its own deletion.</summary>
    private Dictionary<string, string> Environment(BackendRoom room, WantedRoom wanted, int port, string deleteToken)
    {
        string backendUrl = deployment.BackendUrl();
        var environment = new Dictionary<string, string>
        {
            ["ARBITRIUM_REQUEST_ID"] = room.RequestId,
            ["SERVER_ID"] = room.Id,
            ["ARBITRIUM_PUBLIC_IP"] = deployment.PublicHost,
            ["ARBITRIUM_PORT_GAMEPORT_EXTERNAL"] = port.ToString(CultureInfo.InvariantCulture),
            ["ARBITRIUM_DEPLOYMENT_TAGS"] = string.Join(",", wanted.Tags),
            ["SERVER_NAME"] = wanted.Name,
            ["SERVER_VERSION"] = wanted.Version,
            ["SERVER_MAX_PLAYERS"] = wanted.MaxPlayers.ToString(CultureInfo.InvariantCulture),
            ["ARBITRIUM_DELETE_URL"] = backendUrl + BackendEndpoints.DeploymentPath + Uri.EscapeDataString(room.RequestId),
            ["ARBITRIUM_DELETE_TOKEN"] = deleteToken,
            [BackendDeployment.BackendUrlVariable] = backendUrl,
            [BackendDeployment.ServerKeyVariable] = deployment.ServerKey,
        };
        // An unset variable is how the server learns its room has no password.
        if (wanted.Password.Length > 0) environment["SERVER_PASSWORD"] = wanted.Password;
        return environment;
    }

    private static ServiceException Unavailable(string detail) => new(StatusCodes.Status503ServiceUnavailable, "ServiceUnavailable", detail);
}
