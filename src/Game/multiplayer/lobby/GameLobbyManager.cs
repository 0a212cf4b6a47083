using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Game.Core;
using Kits.Ads;
using Kits.CloudServices;
using Net;
using Net.Transporting;

namespace Game.Multiplayer;

/// <summary>
/// Player-hosted rooms through the cloud lobby: creates a room (relay allocation, lobby, host start), joins one
/// (version and password checks, lobby join, relay join), leaves, and keeps a hosted lobby listed with a heartbeat
/// every <see cref="HeartbeatInterval"/> s of real time. The first copy wins; others stay inert. Results arrive
/// through <see cref="state"/> and <see cref="OnLobbyStateChanged"/> (raised on every set, even to the same value),
/// popups, and the network's connection events. A lobby is left whenever this client's connection stops.
/// </summary>
public sealed partial class GameLobbyManager : Component
{
    public const float HeartbeatInterval = 10f;

    public static GameLobbyManager? Instance { get; private set; }

    /// <summary>Where this client stands; set only through <see cref="SetState"/>.</summary>
    public static LobbyState state { get; private set; } = LobbyState.Disconnected;

    public static event Action<LobbyState>? OnLobbyStateChanged;

    public bool initialized;

    /// <summary>The lobby this client is a member of (created or joined), or null.</summary>
    public Lobby? currentLobby;

    /// <summary>The id of the lobby this client created and keeps alive; empty when none.</summary>
    public string hostedLobbyId = "";

    public bool creatingLobby;

    public string currentRoomJoinCode = "";
    public string currentRoomName = "";
    public int currentRoomMaxPlayers;

    private NetworkManager? subscribed;

    protected override void Awake()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        initialized = true;
    }

    protected override void Start()
    {
        if (!initialized) return;
        MultiplayerManager.Offer(this);
        Subscribe();
        StartRoutine(Heartbeat());
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => Unsubscribe();

    protected override void OnApplicationQuit()
    {
        if (!initialized || currentLobby is null) return;
        // The loop stops now: the removal runs off the main thread and gets a short while; an unsent one expires with the heartbeats.
        if (CloudServices.Client is { } client && GameAuthManager.PlayerId is { } playerId)
        {
            try
            {
                client.RemovePlayerAsync(currentLobby.Id, playerId).Wait(TimeSpan.FromSeconds(2));
            }
            catch (AggregateException e)
            {
                Debug.Log("[GameLobbyManager] Não foi possível sair do lobby ao fechar: " + e.InnerException?.Message);
            }
        }
        ClearLobby();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (!initialized) return;
        MultiplayerManager.Withdraw(this);
        if (Instance == this) Instance = null;
    }

    /// <summary>Sets the state and raises the event, even when the value is unchanged.</summary>
    public static void SetState(LobbyState value)
    {
        state = value;
        SafeRaise.Raise(OnLobbyStateChanged, value, "[GameLobbyManager] lobby state handler");
    }

    /// <summary>A popup titled "Erro" with the text and one confirm button.</summary>
    public static void ShowError(string error) =>
        PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), error, PopupUI.PopupStyle.Confirm);

    /// <summary>Creates a room and starts hosting it; ignored while a creation runs.</summary>
    public async void CreateLobby(string lobbyName, string password, int maxPlayers, bool isPublic)
    {
        if (creatingLobby) return;
        SetState(LobbyState.Creating);
        creatingLobby = true;
        OverlayLoading.Show();
        try
        {
            await GameAuthManager.CheckAndLoginAsync();
            if (currentLobby is not null)
            {
                Debug.Log("Saindo do ultimo lobby para criar um novo");
                await RemoveSelfQuietly(currentLobby);
                ClearLobby();
            }
            var allocation = await GameRelayManager.CreateRelayAsync(maxPlayers - 1);
            var client = CloudServices.Initialize();
            currentRoomJoinCode = await client.GetJoinCodeAsync(allocation.AllocationId);
            var data = new Dictionary<string, DataObject>
            {
                [LobbyDataKeys.JoinCode] = new(currentRoomJoinCode),
                [LobbyDataKeys.Password] = new(LobbyPasswordHash.Create(password)),
                [LobbyDataKeys.Version] = new(Application.Version),
            };
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "[GameLobbyManager] Criando lobby com JoinCode {0} para {1} jogadores", currentRoomJoinCode, maxPlayers));
            currentLobby = await client.CreateLobbyAsync(lobbyName, maxPlayers, !isPublic, data);
            currentRoomName = lobbyName;
            currentRoomMaxPlayers = maxPlayers;
            Debug.Log("Lobby criado com JoinCode: " + currentRoomJoinCode);
            hostedLobbyId = currentLobby.Id;
            SetState(LobbyState.Connected);
            RoomMultiplayerManager.RoomName = lobbyName;
            RoomMultiplayerManager.MaxPlayers = maxPlayers;
            var authenticator = Authenticator();
            GiveClientData(authenticator);
            authenticator.SetServerPassword(password);
            GameRelayManager.StartHost(allocation);
            creatingLobby = false;
        }
        catch (Exception e)
        {
            Debug.LogError("Erro ao criar lobby: " + e);
            OverlayLoading.Hide();
            PopupUI.ErrorMessage(Localization.GetText("Lobby.ErroCriarSala"), null);
            creatingLobby = false;
            SetState(LobbyState.Error);
            if (currentLobby is not null) await LeaveLobbyAsync(afterFailure: true);
        }
    }

    /// <summary>Fetches the lobby by id, then joins it with the fresh record.</summary>
    public async void JoinLobby(string lobbyId, string inputPassword)
    {
        Lobby lobby;
        try
        {
            await GameAuthManager.CheckAndLoginAsync();
            lobby = await CloudServices.Initialize().GetLobbyAsync(lobbyId);
        }
        catch (CloudServiceException e)
        {
            Debug.Log(e.Message);
            return;
        }
        await JoinLobbyAsync(lobby, inputPassword);
    }

    /// <summary>Checks version and password, joins the lobby, then its relay.</summary>
    public async void JoinLobby(Lobby? lobby, string inputPassword) => await JoinLobbyAsync(lobby, inputPassword);

    /// <summary>Joins the room's relay directly (also the join-code road, which has no lobby record).</summary>
    public async void JoinRelayViaLobby(string joinCode) => await JoinRelayViaLobbyAsync(joinCode);

    /// <summary>Leaves the current lobby.</summary>
    public async void LeaveLobby() => await LeaveLobbyAsync();

    internal async Task JoinLobbyAsync(Lobby? lobby, string inputPassword)
    {
        SetState(LobbyState.Connecting);
        if (lobby is null)
        {
            Debug.LogError("Lobby is null.");
            SetState(LobbyState.Error);
            return;
        }
        if (lobby.Data is not { } data)
        {
            Debug.LogError("Lobby data is Null.");
            SetState(LobbyState.Error);
            return;
        }
        if (!CheckVersion(data)) return;
        if (!data.TryGetValue(LobbyDataKeys.JoinCode, out var joinCodeData) || string.IsNullOrEmpty(joinCodeData.Value))
        {
            Debug.LogError("Lobby does not contain a join code.");
            SetState(LobbyState.Error);
            return;
        }
        OverlayLoading.Show();
        if (!CheckPassword(data, inputPassword)) return;
        try
        {
            await GameAuthManager.CheckAndLoginAsync();
            var client = CloudServices.Initialize();
            if (currentLobby is not null)
            {
                Debug.Log("Saindo do ultimo lobby para iniciar um novo");
                await RemoveSelfQuietly(currentLobby);
                ClearLobby();
            }
            currentLobby = await client.JoinLobbyByIdAsync(lobby.Id);
            string relayCode = currentLobby.Data?.GetValueOrDefault(LobbyDataKeys.JoinCode)?.Value ?? joinCodeData.Value;
            if (!MultiplayerManager.gameRelayManager.IsAlive()) throw new InvalidOperationException("GameRelayManager não está inicializado.");
            currentRoomName = currentLobby.Name;
            currentRoomMaxPlayers = currentLobby.MaxPlayers;
            currentRoomJoinCode = relayCode;
            SetState(LobbyState.Connected);
            var authenticator = Authenticator();
            GiveClientData(authenticator);
            authenticator.SetServerPassword(inputPassword ?? "");
            if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady())
                AdService.ShowInterstitial(() => JoinRelayViaLobby(relayCode));
            else
                await JoinRelayViaLobbyAsync(relayCode);
        }
        catch (Exception e)
        {
            await FailJoin(e);
        }
    }

    internal async Task JoinRelayViaLobbyAsync(string joinCode)
    {
        currentRoomJoinCode = joinCode;
        try
        {
            await GameRelayManager.JoinRelay(joinCode);
        }
        catch (Exception e)
        {
            Debug.LogError("Erro ao entrar no relay: " + e);
            // Seated in a lobby with no way into its room is no join: it ends like any failed one.
            await FailJoin(e);
        }
    }

    /// <param name="afterFailure">a failed create or join: the state stays Error.</param>
    internal async Task LeaveLobbyAsync(bool afterFailure = false)
    {
        if (currentLobby is not { } lobby) return;
        var removed = await RemoveSelfQuietly(lobby);
        // Cleared even when the service did not answer, so the heartbeats stop; the lobby then expires there.
        ClearLobby();
        if (removed) Debug.Log("Saiu do Lobby!");
        if (!afterFailure) SetState(LobbyState.Disconnected);
    }

    private async Task FailJoin(Exception e)
    {
        Debug.LogError("Erro ao entrar no lobby: " + e);
        SetState(LobbyState.Error);
        if (currentLobby is not null) await LeaveLobbyAsync(afterFailure: true);
        OverlayLoading.Hide();
        PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), Localization.GetText("Lobby.ErroEntrarSala"), PopupUI.PopupStyle.Confirm);
    }

    /// <summary>Only a lobby of this very version goes on; an old, newer or unreadable one gets its popup and Error.</summary>
    private static bool CheckVersion(Dictionary<string, DataObject> data)
    {
        if (!data.TryGetValue(LobbyDataKeys.Version, out var version))
        {
            Warn(Localization.GetText("Lobby.SalaVersaoAntigaApp"));
            return false;
        }
        int? order = VersionComparer.TryCompareVersions(Application.Version, version.Value);
        if (order is null)
        {
            Debug.LogWarning($"[GameLobbyManager] A versão da sala não pôde ser lida: '{LogText.Escape(version.Value)}'");
            Warn(Localization.GetText("Lobby.SalaVersaoAntigaApp"));
            return false;
        }
        if (order > 0) Warn(Localization.GetText("Lobby.SalaVersaoAntiga", version.Value));
        else if (order < 0) Warn(Localization.GetText("Lobby.SalaVersaoNova", version.Value));
        return order == 0;
    }

    private static void Warn(string text)
    {
        PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), text, PopupUI.PopupStyle.Confirm);
        SetState(LobbyState.Error);
    }

    private static bool CheckPassword(Dictionary<string, DataObject> data, string? inputPassword)
    {
        if (!data.TryGetValue(LobbyDataKeys.Password, out var password))
        {
            Debug.Log("Lobby data não contém senha, entrando sem senha.");
            return true;
        }
        if (string.IsNullOrEmpty(password.Value))
        {
            Debug.Log("Lobby não possui senha, entrando sem senha.");
            return true;
        }
        Debug.Log("Lobby possui senha, verificando senha fornecida pelo jogador.");
        if (LobbyPasswordHash.Matches(password.Value, inputPassword)) return true;
        Debug.Log("Senha incorreta!");
        OverlayLoading.Hide();
        PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), Localization.GetText("Lobby.SenhaIncorreta"), PopupUI.PopupStyle.Confirm);
        SetState(LobbyState.Error);
        return false;
    }

    /// <summary>Removes this player from the lobby; false (logged) when the service refused or could not be reached.</summary>
    private static async Task<bool> RemoveSelfQuietly(Lobby lobby)
    {
        try
        {
            var client = CloudServices.Initialize();
            if (GameAuthManager.PlayerId is not { } playerId) return false;
            await client.RemovePlayerAsync(lobby.Id, playerId);
            return true;
        }
        catch (CloudServiceException e)
        {
            Debug.Log("[GameLobbyManager] Não foi possível sair do lobby no serviço: " + e.Message);
            return false;
        }
    }

    private void ClearLobby()
    {
        currentLobby = null;
        hostedLobbyId = "";
    }

    private static GameAuthenticator Authenticator() =>
        GameNetwork.Manager?.GetComponent<GameAuthenticator>() ?? MultiplayerManager.gameAuthenticator
        ?? throw new InvalidOperationException("there is no room authenticator");

    /// <summary>Gives the room's authenticator this player's name, id and platform.</summary>
    internal static void GiveClientData(GameAuthenticator authenticator)
    {
        var user = GameDataContent.gameData.user;
        authenticator.SetClientData(user.UserName, user.UserUID, GameRelayManager.PlatformName);
    }

    private IEnumerator Heartbeat()
    {
        while (true)
        {
            if (hostedLobbyId.Length > 0) _ = SendHeartbeat(hostedLobbyId);
            yield return new WaitForSecondsRealtime(HeartbeatInterval);
        }
    }

    private static async Task SendHeartbeat(string lobbyId)
    {
        try
        {
            await CloudServices.Initialize().SendHeartbeatPingAsync(lobbyId);
        }
        catch (CloudServiceException e)
        {
            Debug.LogWarning("Falha ao enviar heartbeat: " + e);
        }
    }

    private void Subscribe()
    {
        if (!initialized || subscribed is not null || GameNetwork.Manager is not { } manager) return;
        subscribed = manager;
        manager.ClientManager.OnClientConnectionState += OnClientConnectionState;
    }

    private void Unsubscribe()
    {
        if (subscribed is not { } manager) return;
        subscribed = null;
        manager.ClientManager.OnClientConnectionState -= OnClientConnectionState;
    }

    private void OnClientConnectionState(LocalConnectionState connection)
    {
        if (connection == LocalConnectionState.Stopped) LeaveLobby();
    }

    internal static void ResetForTests()
    {
        Instance = null;
        state = LobbyState.Disconnected;
        OnLobbyStateChanged = null;
    }
}
