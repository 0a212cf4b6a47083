using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.App;
using Engine.Logging;
using Engine.Routines;
using Game.Core;
using Net;
using Net.Authenticating;
using Net.Connections;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// The game's admission handshake, on the network manager's object; one instance serves both sides of a host. The
/// client sends its user name, user id, platform, the room password, its app version and its install's secret as
/// soon as it connects; the server judges the request (offline host, version, identity, password, an id already
/// banned, seated for another install, seat), attaches a <see cref="ClientAuthData"/> to an admitted connection, answers
/// with a Portuguese reason and reports its judgement to the framework <see cref="ResultDelay"/> later. The
/// password comes before the seats, so a full room tells nothing to a client without it. A connection that sends
/// no request is dropped after <see cref="RequestTimeout"/>; while the room is not loaded yet, requests wait for it.
/// </summary>
public sealed class GameAuthenticator : Authenticator
{
    public const string OfflineHostMessage = "Host Offline - Autenticação automática";
    public const string RoomFullMessage = "Limite de jogadores atingido";
    public const string WrongPasswordMessage = "Senha do servidor incorreta";
    public const string PassedMessage = "Autenticação bem sucedida!";
    public const string OtherVersionMessage = "Versão do jogo diferente da do servidor ({0}). Atualize o jogo.";
    public const string InvalidIdentityMessage = "Identificação do jogador inválida";
    public const string AlreadyInTheRoomMessage = "Este jogador já está na sala";
    public const string BannedMessage = "Você foi banido desta sala";

    /// <summary>
    /// The user id of the server's own notices; no player may take it, whatever its case, surrounding spaces or
    /// invisible format characters.
    /// </summary>
    public const string ReservedUserId = "Server";

    /// <summary>The longest user name, user id, platform or install secret a request may carry.</summary>
    public const int MaxIdentityLength = 128;

    public const float ResultDelay = 0.2f;
    public const float RequestTimeout = 5f;

    /// <summary>On a server the password a client must send; on a client the password it sends.</summary>
    public string? _serverPassword;

    public string? _username = "";
    public string? _guid = "";
    public string? _platform = "";

    /// <summary>The install secret the client sends; null sends this install's own (<see cref="InstallSecretStore"/>).</summary>
    public string? _installSecret;

    private readonly HashSet<NetworkConnection> judged = new();

    /// <summary>On the server: a request passed (raised before the response is sent).</summary>
    public event Action<NetworkConnection, AuthRequestBroadcast>? OnRemoteClientSuccessAuth;

    /// <summary>On the client: the server's response arrived (success, message).</summary>
    public event Action<bool, string?>? OnClientAuthenticationResponse;

    protected override void Awake()
    {
        _serverPassword = RoomSettings.Current.defaultRoomPassword;
        MultiplayerManager.Offer(this);
    }

    protected override void OnDestroy() => MultiplayerManager.Withdraw(this);

    public override void InitializeOnce(NetworkManager manager)
    {
        base.InitializeOnce(manager);
        NetRecordWriters.InitializeOnce();
        manager.ServerManager.AuthenticationTimeout = RequestTimeout;
        manager.ServerManager.RegisterBroadcast<AuthRequestBroadcast>(OnAuthRequest, requireAuthentication: false);
        manager.ServerManager.OnRemoteConnectionState += OnRemoteConnectionState;
        manager.ClientManager.RegisterBroadcast<AuthResponseBroadcast>(OnAuthResponse);
        manager.ClientManager.OnClientConnectionState += OnClientConnectionState;
    }

    /// <summary>What this client will send as its identity.</summary>
    public void SetClientData(string? username, string? guid, string? platform)
    {
        _username = username;
        _guid = guid;
        _platform = platform;
    }

    public void SetServerPassword(string? password) => _serverPassword = password;

    /// <summary>Exact and case-sensitive; null matches only null, so null and empty differ.</summary>
    public static bool PasswordsMatch(string? sent, string? required)
    {
        if (sent is null || required is null) return sent is null && required is null;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), Encoding.UTF8.GetBytes(required));
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        if (state != LocalConnectionState.Started || NetworkManager is not { } manager) return;
        manager.ClientManager.Broadcast(new AuthRequestBroadcast
        {
            Username = _username,
            Guid = _guid,
            Platform = _platform,
            Password = _serverPassword,
            Version = Application.Version,
            InstallSecret = _installSecret ?? InstallSecretStore.Load(),
        });
    }

    private void OnAuthResponse(AuthResponseBroadcast response) =>
        SafeRaise.Raise(OnClientAuthenticationResponse, response.Success, response.Message, "[NET AUTENTICATOR] client response handler");

    private void OnRemoteConnectionState(NetworkConnection connection, RemoteConnectionState state)
    {
        if (state == RemoteConnectionState.Stopped) judged.Remove(connection);
    }

    private void OnAuthRequest(NetworkConnection connection, AuthRequestBroadcast request)
    {
        // One request per connection: a second one, before or after the answer, ends the connection.
        if (connection.IsAuthenticated || !judged.Add(connection))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[NET AUTENTICATOR] Client id: {0} pediu autenticação de novo e foi desconectado", connection.ClientId));
            connection.Disconnect(true);
            return;
        }
        if (GameplayManager.IsOfflineHostGameplay || RoomMultiplayerManager.ServerRoomOf(NetworkManager) is not null) Judge(connection, request);
        else StartRoutine(JudgeWhenTheRoomIsReady(connection, request));
    }

    private IEnumerator JudgeWhenTheRoomIsReady(NetworkConnection connection, AuthRequestBroadcast request)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[NET AUTENTICATOR] Client id: {0} aguarda a sala ser carregada", connection.ClientId));
        yield return new WaitUntil(() => !connection.IsActive || RoomMultiplayerManager.ServerRoomOf(NetworkManager) is not null);
        if (connection.IsActive) Judge(connection, request);
    }

    private void Judge(NetworkConnection connection, AuthRequestBroadcast request)
    {
        var room = RoomMultiplayerManager.ServerRoomOf(NetworkManager);
        byte[]? installHash = InstallSecretStore.Hash(request.InstallSecret);
        var (passed, message) = Verdict(request, installHash, room);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[NET AUTENTICATOR] Validacao do client: {0} concluida: {1}", connection.ClientId, message));
        if (passed)
        {
            connection.CustomData = new ClientAuthData(request.Username, request.Guid, request.Platform, request.Version);
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[NET AUTENTICATOR] Client id: {0} autenticado com sucesso como {1} uid: {2} data: {3}",
                connection.ClientId, LogText.Escape(request.Username), LogText.Escape(request.Guid), ClientAuthData.Describe(connection.CustomData)));
            if (room is not null && request.Guid is not null) room.ReserveSeat(request.Guid, connection, installHash);
            SafeRaise.Raise(OnRemoteClientSuccessAuth, connection, request, "[NET AUTENTICATOR] success handler");
        }
        NetworkManager!.ServerManager.Broadcast(connection, new AuthResponseBroadcast { Success = passed, Message = message }, requireAuthenticated: false);
        StartRoutine(ReportLater(connection, passed));
    }

    private (bool Passed, string Message) Verdict(AuthRequestBroadcast request, byte[]? installHash, RoomMultiplayerManager? room)
    {
        if (GameplayManager.IsOfflineHostGameplay) return (true, OfflineHostMessage);
        if (request.Version != Application.Version) return (false, string.Format(CultureInfo.InvariantCulture, OtherVersionMessage, Application.Version));
        if (!IsValidIdentity(request)) return (false, InvalidIdentityMessage);
        if (!PasswordsMatch(request.Password, _serverPassword)) return (false, WrongPasswordMessage);
        if (ModerationManager.ServerOf(NetworkManager) is { } moderation && moderation.IsPlayerBanned(request.Guid)) return (false, BannedMessage);
        if (room is not null && room.IsSeatedForAnotherInstall(request.Guid!, installHash)) return (false, AlreadyInTheRoomMessage);
        if (room is not null && !room.HavePlayerSpace(request.Guid)) return (false, RoomFullMessage);
        return (true, PassedMessage);
    }

    private static bool IsValidIdentity(AuthRequestBroadcast request) =>
        !string.IsNullOrWhiteSpace(request.Guid)
        && !IsReservedUserId(request.Guid)
        && request.Guid.Length <= MaxIdentityLength
        && (request.Username?.Length ?? 0) <= MaxIdentityLength
        && (request.Platform?.Length ?? 0) <= MaxIdentityLength
        && (request.InstallSecret?.Length ?? 0) <= MaxIdentityLength
        && !HasControlCharacter(request.Guid)
        && !HasControlCharacter(request.Username);

    /// <summary>
    /// True for the reserved id however it is dressed: other case, spaces around it, or zero-width and other
    /// format characters anywhere in it, all of which look the same in a chat line.
    /// </summary>
    public static bool IsReservedUserId(string? uid)
    {
        if (uid is null) return false;
        var visible = new string(uid.Where(c => CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.Format).ToArray()).Trim();
        return string.Equals(visible, ReservedUserId, StringComparison.OrdinalIgnoreCase);
    }

    private static bool HasControlCharacter(string? text) => text is not null && text.Any(char.IsControl);

    private IEnumerator ReportLater(NetworkConnection connection, bool passed)
    {
        yield return new WaitForSeconds(ResultDelay);
        if (!connection.IsActive)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[NET AUTENTICATOR] Client id: {0} saiu antes do resultado da autenticação", connection.ClientId));
            yield break;
        }
        PassResult(connection, passed);
    }
}
