using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.Timing;
using Engine.Web;
using Game.Core;
using Game.Hosting;

namespace MultiplayerVPS;

/// <summary>
/// The client of the game's room service: one routine per call with its own <see cref="REQUEST_TIMEOUT"/> (counted in
/// unscaled time, so it fires while the game is paused too), separate success and error callbacks, and every
/// failure delivered as a <see cref="ServerResponse"/> (408 time-out, 400 unreadable answer, 500 transfer failure, or
/// the service's own record). The room list never fails outward: it delivers an empty list. Bodies, which carry
/// room passwords, are never logged, and ids go out percent-encoded. It also holds <see cref="IsMaintence"/>.
/// </summary>
public sealed class GameClientVPS : Component
{
    /// <summary>The game name the service files the rooms under.</summary>
    public const string GameName = MainGameProject.GameName;

    public const int REQUEST_TIMEOUT = 10;

    /// <summary>The wait before the room list is asked for.</summary>
    public const float ListDelay = 0.5f;

    public const string TimedOutMessage = "Request timed out";
    public const string InvalidFormatMessage = "Invalid response format";
    public const string ServerErrorPrefix = "Server error: ";

    public static GameClientVPS? Instance { get; private set; }

    /// <summary>A maintenance of the current room was announced; cleared whenever a room-service connection starts.</summary>
    public static bool IsMaintence { get; set; }

    /// <summary>The room service's address, ending in "/api".</summary>
    public static string BASE_URL => OnlineSettings.Current.roomServiceUrl;

    protected override void Awake()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        IsMaintence = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests()
    {
        Instance = null;
        IsMaintence = false;
    }

    public void CreateRoom(string roomName, int maxPlayers, string roomPassword, Action<CreateRoomResponse> callbackSuccess, Action<ServerResponse> callbackError)
    {
        var body = new CreateRoomRequest
        {
            roomName = roomName, roomPassword = roomPassword ?? "", gameName = GameName, gameVersion = Engine.App.Application.Version,
            maxPlayers = maxPlayers, isPublic = string.IsNullOrEmpty(roomPassword),
        };
        StartRoutine(Request("/rooms", body, callbackSuccess, callbackError));
    }

    public void JoinRoom(string roomId, string playerName, string roomPassword, Action<JoinRoomResponse> callbackSuccess, Action<ServerResponse> callbackError)
    {
        var body = new JoinRoomRequest { roomId = roomId, playerName = playerName ?? "", roomPassword = roomPassword ?? "", gameVersion = Engine.App.Application.Version };
        StartRoutine(Request("/rooms/join", body, callbackSuccess, callbackError));
    }

    public void LeaveRoom(string roomId, Action<ServerResponse> callbackSuccess, Action<ServerResponse> callbackError) =>
        StartRoutine(Request("/rooms/leave", new ReleaseRoomRequest { roomId = roomId }, callbackSuccess, callbackError));

    public void GetRoomConnectionInfo(string roomId, Action<RoomConnectionInfo> callbackSuccess, Action<ServerResponse> callbackError) =>
        StartRoutine(Request<RoomConnectionInfo>("/rooms/info/" + Uri.EscapeDataString(roomId ?? ""), null, callbackSuccess, callbackError));

    public void GetRoomList(Action<List<RoomInfo>> callback) => StartRoutine(GetRoomListRoutine(callback));

    public void GetServerStatus(string roomId, Action<ServerStatusResponse> callbackSuccess, Action<ServerResponse> callbackError) =>
        StartRoutine(GetServerStatusRoutine(roomId, callbackSuccess, callbackError));

    /// <summary>The room list routine, for screens that run it on this component themselves.</summary>
    public IEnumerator GetRoomListRoutine(Action<List<RoomInfo>> callback)
    {
        yield return new WaitForSeconds(ListDelay);
        using var request = Open("GET", "/rooms/list/" + Uri.EscapeDataString(GameName), null, out string? refused);
        if (request is null)
        {
            Debug.LogError("[Get Room List] Erro ao obter lista de salas -> server error: " + refused);
            Deliver(callback, new List<RoomInfo>());
            yield break;
        }
        var timedOut = new Flag();
        yield return Await(request, timedOut);
        if (timedOut.Set)
        {
            Debug.LogError("[Get Room List] O tempo de requisição expirou no cliente");
            Deliver(callback, new List<RoomInfo>());
            yield break;
        }
        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogError("[Get Room List] Erro ao obter lista de salas -> server error: " + request.Error);
            Deliver(callback, new List<RoomInfo>());
            yield break;
        }
        if (!JsonHelper.TryFromJson<RoomInfo>(request.Text, out var rooms))
        {
            Debug.LogError("[Get Room List] Falha ao desserializar a lista de salas no cliente");
            Deliver(callback, new List<RoomInfo>());
            yield break;
        }
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Get Room List] Lista de salas obtida com sucesso no cliente. Total de salas: {0}", rooms.Count));
        Deliver(callback, rooms);
    }

    /// <summary>The status routine: the answer's body as it stands (quotes included) goes to <paramref name="callbackSuccess"/>.</summary>
    public IEnumerator GetServerStatusRoutine(string roomId, Action<ServerStatusResponse> callbackSuccess, Action<ServerResponse> callbackError)
    {
        using var request = Open("GET", "/rooms/status/" + Uri.EscapeDataString(roomId ?? ""), null, out string? refused);
        if (request is null)
        {
            Deliver(callbackError, new ServerResponse(500, ServerErrorPrefix + refused, ""));
            yield break;
        }
        var timedOut = new Flag();
        yield return Await(request, timedOut);
        if (timedOut.Set) Deliver(callbackError, new ServerResponse(408, TimedOutMessage, Now()));
        else if (request.Result == WebRequestResult.Success) Deliver(callbackSuccess, new ServerStatusResponse { status = request.Text });
        else Deliver(callbackError, new ServerResponse(500, ServerErrorPrefix + request.Error, ""));
    }

    private IEnumerator Request<T>(string path, object? body, Action<T> callbackSuccess, Action<ServerResponse> callbackError)
    {
        using var request = Open(body is null ? "GET" : "POST", path, body, out string? refused);
        if (request is null)
        {
            Deliver(callbackError, new ServerResponse(500, ServerErrorPrefix + refused, Now()));
            yield break;
        }
        var timedOut = new Flag();
        yield return Await(request, timedOut);
        if (timedOut.Set)
        {
            Deliver(callbackError, new ServerResponse(408, TimedOutMessage, Now()));
            yield break;
        }
        if (request.Result == WebRequestResult.Success)
        {
            // Only an answer that does not read is a 400; a failing callback is the caller's fault and is logged.
            if (RecordJson.TryFromJson<T>(request.Text, out var record, out _) && record is not null) Deliver(callbackSuccess, record);
            else Deliver(callbackError, new ServerResponse(400, InvalidFormatMessage, Now()));
            yield break;
        }
        Deliver(callbackError, ServiceRecord(request.Text) ?? new ServerResponse(500, ServerErrorPrefix + request.Error, Now()));
    }

    /// <summary>The request to <see cref="BASE_URL"/> + <paramref name="path"/>, or null (with the reason) when the address is not allowed.</summary>
    private static WebRequest? Open(string method, string path, object? body, out string? refused)
    {
        if (!OnlineSettings.TryAddress(BASE_URL + path, out var uri, out string error))
        {
            refused = error;
            return null;
        }
        refused = null;
        var request = method == "GET" ? WebRequest.Get(uri.AbsoluteUri) : WebRequest.Post(uri.AbsoluteUri, RecordJson.ToJson(body!));
        if (method == "GET") request.SetRequestHeader("Content-Type", "application/json");
        // The routine's own unscaled count gives up first; this only bounds a request whose routine was stopped.
        request.TimeoutSeconds = REQUEST_TIMEOUT * 2;
        return request;
    }

    /// <summary>Waits frame by frame for the answer; past <see cref="REQUEST_TIMEOUT"/> of unscaled time it aborts and sets <paramref name="timedOut"/>.</summary>
    private static IEnumerator Await(WebRequest request, Flag timedOut)
    {
        request.Send();
        float timer = 0f;
        while (!request.IsDone)
        {
            timer += Time.UnscaledDeltaTime;
            if (timer > REQUEST_TIMEOUT)
            {
                request.Abort();
                timedOut.Set = true;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The service's own error record in a failure's body, when the body is one.</summary>
    private static ServerResponse? ServiceRecord(string body) =>
        body.Length > 0 && RecordJson.TryFromJson<ServerResponse>(body, out var record, out _) && record is { status: not 0 } && !string.IsNullOrEmpty(record.message)
            ? record
            : null;

    private static string Now() => DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);

    private static void Deliver<T>(Action<T> callback, T value)
    {
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            Debug.LogError($"[GameClientVPS] A {typeof(T).Name} callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private sealed class Flag
    {
        public bool Set;
    }

    /// <summary>Reads a bare JSON array by wrapping it into an object whose only key is "array".</summary>
    public static class JsonHelper
    {
        public static List<T> FromJson<T>(string json) => RecordJson.FromJson<Wrapper<T>>(RecordJson.WrapArray(json, "array")).array;

        public static bool TryFromJson<T>(string json, out List<T> items)
        {
            items = new List<T>();
            string trimmed = json.Trim();
            if (!trimmed.StartsWith('[')) return false;
            if (!RecordJson.TryFromJson<Wrapper<T>>(RecordJson.WrapArray(trimmed, "array"), out var wrapper, out _) || wrapper is null) return false;
            items = wrapper.array;
            return true;
        }

        public sealed class Wrapper<T>
        {
            public List<T> array = new();
        }
    }
}
