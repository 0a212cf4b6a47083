using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Engine.Web;
using Game.Multiplayer;

namespace Game.Hosting.Backend;

/// <summary>
/// The dedicated server's side of the backend: a process deployed for a room (its request id in the environment)
/// configures the room from its variables, registers it in the backend's list, reports its player count (1 s after
/// the start, every 10 s and at once on a change) and, after 90 s of unscaled time without players, takes it off
/// the list and raises <see cref="OnNoPlayersEvent"/>. Without a request id it does nothing. Neither the server
/// key nor the room password is ever logged. A deployment whose variables cannot be used ends the process with
/// <see cref="BadEnvironmentExitCode"/>, so the backend sees its room fail at once.
/// </summary>
public sealed class HostBackendGameServer : Component
{
    public const string ServerSecretHeader = "X-Server-Secret";
    public const float FirstUpdateDelay = 1f;
    public const float UpdateInterval = 10f;
    public const float PlayerCheckInterval = 0.5f;
    public const float NoPlayersSeconds = 90f;

    /// <summary>Exit code of a deployed server whose variables cannot be read.</summary>
    public const int BadEnvironmentExitCode = DedicatedRoom.FailedExitCode;

    /// <summary>The backend's base address (set from <see cref="OnlineSettings.backendUrl"/> by the scene).</summary>
    public string backendUrl = "";

    /// <summary>The key sent as "X-Server-Secret" (set from <see cref="OnlineSettings.serverSecretKey"/>, which only the environment fills).</summary>
    public string serverSecretKey = "";

    public string serverId = "";
    public string requestId = "";
    public string serverName = "";
    public string address = "";
    public int port;
    public string version = "";
    public List<string>? tags;
    public string password = "";
    public int maxPlayers = 4;

    /// <summary>The player count last sent to the backend.</summary>
    public int currentPlayers;

    /// <summary>Set on the engine's dedicated-server platform, or by the scene to act elsewhere.</summary>
    public bool IsLinuxServer;

    /// <summary>The registration is running.</summary>
    public bool Started;

    private float noPlayersTimer;
    private bool quitting;

    /// <summary>Raised once, after <see cref="NoPlayersSeconds"/> without players and the removal was sent.</summary>
    public event Action? OnNoPlayersEvent;

    public static string? ServerName { get; set; }

    public static int MaxPlayers { get; set; } = 4;

    /// <summary>The room's number of players; the room registry writes it after every join and leave.</summary>
    public static int CurrentPlayers { get; set; }

    /// <summary>This process runs as a backend deployment.</summary>
    public static bool IsEdgegap { get; private set; }

    /// <summary>Where the variables are read; tests give their own.</summary>
    internal static Func<string, string?> Environment { get; set; } = System.Environment.GetEnvironmentVariable;

    /// <summary>The removal was sent (the room leaves the list; the process is about to end).</summary>
    public bool IsQuitting => quitting;

    protected override void Start()
    {
        IsEdgegap = false;
        if (Platform.IsLinuxServer) IsLinuxServer = true;
        else if (!IsLinuxServer) return;
        if (string.IsNullOrEmpty(Environment("ARBITRIUM_REQUEST_ID"))) return;
        IsEdgegap = true;
        if (!LoadEnvironmentVariables()) return;
        ServerName = serverName;
        MaxPlayers = maxPlayers;
        RoomMultiplayerManager.RoomName = serverName;
        RoomMultiplayerManager.MaxPlayers = maxPlayers;
        Debug.Log(string.Format(CultureInfo.InvariantCulture,
            "[Start Server] Iniciando Servidor: {0} request_id: {1} public_ip: {2} port: {3} with password {4} max_players: {5}",
            serverId, requestId, address, port, password.Length > 0 ? "true" : "false", maxPlayers));
        GameNetwork.Manager?.GetComponent<GameAuthenticator>()?.SetServerPassword(password);
        RegisterServer();
        StartRoutine(Repeat(FirstUpdateDelay, UpdateInterval, UpdateServer));
        StartRoutine(Repeat(PlayerCheckInterval, PlayerCheckInterval, CheckPlayers));
        Started = true;
    }

    protected override void Update()
    {
        if (!IsLinuxServer || !Started) return;
        if (currentPlayers != 0)
        {
            noPlayersTimer = 0;
            return;
        }
        noPlayersTimer += Time.UnscaledDeltaTime;
        if (noPlayersTimer <= NoPlayersSeconds || quitting) return;
        Debug.Log("[Game Server] No players for 90 seconds, shutting down server.");
        quitting = true;
        MaxPlayers = 0;
        RemoveServer();
        SafeRaise.Raise(OnNoPlayersEvent, "[Game Server] OnNoPlayersEvent handler");
    }

    /// <summary>
    /// Reads the deployment's variables; an unset or empty one keeps the value set before, except the password,
    /// which is then empty. A port or capacity that is not a decimal number, or no backend to report to, ends the
    /// process with <see cref="BadEnvironmentExitCode"/>.
    /// </summary>
    public bool LoadEnvironmentVariables()
    {
        requestId = Environment("ARBITRIUM_REQUEST_ID") ?? "";
        Take("SERVER_ID", ref serverId);
        Take("ARBITRIUM_PUBLIC_IP", ref address);
        Take("SERVER_NAME", ref serverName);
        Take("SERVER_VERSION", ref version);
        password = Environment("SERVER_PASSWORD") ?? "";
        if (Environment("ARBITRIUM_DEPLOYMENT_TAGS") is { Length: > 0 } tagList)
            tags = tagList.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (!TakeNumber("ARBITRIUM_PORT_GAMEPORT_EXTERNAL", ref port, 1, 65535) || !TakeNumber("SERVER_MAX_PLAYERS", ref maxPlayers, 1, int.MaxValue)) return false;
        if (!OnlineSettings.TryAddress(backendUrl, out _, out string error))
        {
            Fail("[Game Server] The backend address cannot be used: " + error);
            return false;
        }
        if (serverSecretKey.Length == 0)
        {
            Fail("[Game Server] No server key to report to the backend with (TRUCKGAME_SERVERSECRETKEY is not set)");
            return false;
        }
        backendUrl = backendUrl.TrimEnd('/');
        return true;
    }

    /// <summary>Sends the registration once.</summary>
    public void RegisterServer()
    {
        var request = new RegisterRequest
        {
            server_id = serverId,
            server_name = serverName,
            address = address,
            port = port,
            metadata = MetadataJson(),
            version = version,
            tags = tags ?? new List<string>(),
        };
        Debug.Log("Registrando servidor: " + serverId);
        StartRoutine(Post("/server/register", RecordJson.ToJson(request)));
    }

    public void UpdateServer() =>
        StartRoutine(Post("/server/update", RecordJson.ToJson(new UpdateRequest { server_id = serverId, metadata = MetadataJson() })));

    public void CheckPlayers()
    {
        if (CurrentPlayers == currentPlayers) return;
        Debug.Log("[Game Server] Player count changed: " + CurrentPlayers.ToString(CultureInfo.InvariantCulture));
        currentPlayers = CurrentPlayers;
        UpdateServer();
    }

    public void RemoveServer() => StartRoutine(Remove());

    internal static void ResetForTests()
    {
        ServerName = null;
        MaxPlayers = 4;
        CurrentPlayers = 0;
        IsEdgegap = false;
        Environment = System.Environment.GetEnvironmentVariable;
    }

    private string MetadataJson() =>
        RecordJson.ToJson(new ServerMetadata { max_players = maxPlayers, current_players = currentPlayers, has_password = password.Length > 0 });

    private IEnumerator Post(string path, string body)
    {
        using var request = WebRequest.Post(backendUrl + path, body);
        request.SetRequestHeader(ServerSecretHeader, serverSecretKey);
        yield return request.Send();
        if (request.Result != WebRequestResult.Success) Debug.LogError("[Game Server] Request " + path + " = error: " + request.Error);
    }

    private IEnumerator Remove()
    {
        string path = "/server/remove/" + Uri.EscapeDataString(serverId);
        using var request = WebRequest.Delete(backendUrl + path);
        request.SetRequestHeader(ServerSecretHeader, serverSecretKey);
        yield return request.Send();
        if (request.Result == WebRequestResult.Success) yield break;
        Debug.LogError("[Game Server] Request " + path + " = error: " + request.Error);
        Debug.LogError("Failed to remove server");
    }

    private static IEnumerator Repeat(float first, float interval, Action action)
    {
        yield return new WaitForSecondsRealtime(first);
        while (true)
        {
            action();
            yield return new WaitForSecondsRealtime(interval);
        }
    }

    private void Take(string variable, ref string field)
    {
        if (Environment(variable) is { Length: > 0 } value) field = value;
    }

    private bool TakeNumber(string variable, ref int field, int min, int max)
    {
        if (Environment(variable) is not { Length: > 0 } text) return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
        {
            field = value;
            return true;
        }
        Fail($"[Game Server] {variable} is not a decimal number from {min} to {max}: '{LogText.Escape(text)}'");
        return false;
    }

    private static void Fail(string message)
    {
        Debug.LogError(message);
        Engine.App.Application.Quit(BadEnvironmentExitCode);
    }

    /// <summary>The room's registration in the backend's list.</summary>
    public sealed class RegisterRequest
    {
        public string server_id = "";
        public string server_name = "";
        public string address = "";
        public int port;
        public string metadata = "";
        public string version = "";
        public List<string> tags = new();
    }

    /// <summary>The periodic report of the room's metadata.</summary>
    public sealed class UpdateRequest
    {
        public string server_id = "";
        public string metadata = "";
    }

    /// <summary>What clients read of the room, as JSON text inside the requests.</summary>
    public sealed class ServerMetadata
    {
        public int max_players;
        public int current_players;
        public bool has_password;
    }
}
