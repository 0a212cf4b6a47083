/*
 * Drives a room join as a chain of callbacks. CreateRoom and JoinRoom both end in a request to the
 * room-service client, whose success callback starts WaitServerRunning; that routine polls the
 * status and calls ConnectRoom with the host and port from the earlier answer. From there the
 * network manager's connection events take over, and OnClientConnectionState decides between a
 * retry and giving up. The steps share currentPassword, which has to stay unchanged from the
 * request until ConnectRoom hands it to the authenticator, and the starting flag with
 * attemptCount, which tie connection events to an attempt made here.
 */
using System.Collections;
using System.Globalization;
using Engine.App;
using Engine.Logging;
using Engine.Objects;
using Engine.Routines;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;
using Kits.Ads;
using Net;
using Net.Transporting;

namespace MultiplayerVPS;

/// <summary>
/// The room-service lobby: it opens the room list and the creator, creates or joins a room through
/// <see cref="GameClientVPS"/>, waits until the room's server reports "RUNNING" and connects to it. A connection
/// that stops while starting is tried once more; the second stop gives up with a popup and completes the
/// "networkScene" loading operation. The back button returns to <see cref="menuScreenToReturn"/>.
/// </summary>
public sealed class LobbyVpsUI : ScreenView
{
    /// <summary>
    /// Key shared by ConnectRoom, which creates the loading operation, and OnClientConnectionState,
    /// which completes it after the second stop; both must use the same string.
    /// </summary>
    public const string NetworkSceneOperation = "networkScene";
    public const float FirstCheckDelay = 3f;
    /// <summary>
    /// Compared with the sum of the CheckInterval pauses, not with a clock: FirstCheckDelay and the
    /// time spent waiting for answers come on top, so a timeout is reported after 18 s at the
    /// earliest.
    /// </summary>
    public const float StatusTimeout = 15f;
    public const float CheckInterval = 1f;
    public const float ConnectDelay = 1f;
    public const string RunningStatus = "RUNNING";

    public Button? openRoomListButton;
    public Button? openRoomCreatorButton;
    public Button? backButton;
    public RoomListVpsScreen? roomListVpsScreen;
    public RoomCreatorVpsScreen? roomCreatorVpsScreen;
    public ScreenView? menuScreenToReturn;
    public GameObject? loadingPopup;
    public Text? loadingText;
    public GameObject? passwordPopup;
    public InputField? passwordInputField;
    public Button? passwordSubmitButton;

    public string currentRoomName = "";
    /// <summary>
    /// Never null when set by this class. It is used twice: in the create or join request, and
    /// again in ConnectRoom for the authenticator.
    /// </summary>
    public string currentPassword = "";
    public int targetMaxPlayers = 4;

    /// <summary>A connection to a room was started by this screen.</summary>
    public bool starting;

    /// <summary>Stops seen while starting.</summary>
    public int attemptCount;

    /// <summary>
    /// The manager whose event was subscribed in Start, kept so that OnDestroy unsubscribes from
    /// that same object whatever GameNetwork.Manager returns by then.
    /// </summary>
    private NetworkManager? followed;
    private bool bound;

    public static LobbyVpsUI? Instance { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // The first living screen keeps the slot; a later one still works through its own buttons
        // but does not replace it.
        if (!Instance.IsAlive()) Instance = this;
        loadingPopup?.SetActive(false);
        passwordPopup?.SetActive(false);
    }

    protected override void Start()
    {
        // Guards against a second run, which would add each listener twice and count every
        // connection stop double.
        if (bound) return;
        bound = true;
        openRoomListButton?.OnClick.AddListener(() => roomListVpsScreen?.Show());
        openRoomCreatorButton?.OnClick.AddListener(() => roomCreatorVpsScreen?.Show());
        backButton?.OnClick.AddListener(Back);
        followed = GameNetwork.Manager;
        if (followed is not null) followed.ClientManager.OnClientConnectionState += OnClientConnectionState;
    }

    protected override void OnDestroy()
    {
        if (followed is not null) followed.ClientManager.OnClientConnectionState -= OnClientConnectionState;
        followed = null;
        // Only the holder clears the slot, so destroying a second screen leaves the registered one
        // in place.
        if (Instance == this) Instance = null;
    }

    internal static void ResetForTests() => Instance = null;

    /// <summary>From the creator: creates the room, waits for its server and connects (the public flag follows from the password).</summary>
    public void CreateRoom(string roomName, string roomPassword, int maxPlayers, bool isPublic)
    {
        currentRoomName = roomName;
        currentPassword = roomPassword ?? "";
        targetMaxPlayers = maxPlayers;
        ShowLoading("Vps.CriandoSala");
        // The lambda reads the fields when it runs, possibly after an advertisement, so they are
        // filled in beforehand.
        ShowInterAdToAction(() => Client()?.CreateRoom(currentRoomName, targetMaxPlayers, currentPassword, OnRoomCreated, OnCreateFailed));
    }

    /// <summary>From a list item: asks the password when the room has one, then joins.</summary>
    public void JoinRoom(string roomId, bool hasPassword)
    {
        // Drops the password of an earlier room, which would otherwise be sent with the join
        // request of a room that has none.
        currentPassword = "";
        if (!hasPassword)
        {
            ShowInterAdToAction(() => Join(roomId));
            return;
        }
        if (passwordInputField is not null) passwordInputField.Content = "";
        passwordPopup?.SetActive(true);
        // The popup is shared by all rooms. Without this, opening it for room A and then for room
        // B would leave both handlers on the button, and one submit would join both.
        passwordSubmitButton?.OnClick.RemoveAllListeners();
        passwordSubmitButton?.OnClick.AddListener(() =>
        {
            // Copied before the popup closes, so the join uses the text as submitted even if the
            // field changes while an advertisement is shown.
            string typed = passwordInputField?.Content ?? "";
            passwordPopup?.SetActive(false);
            passwordSubmitButton.OnClick.RemoveAllListeners();
            ShowInterAdToAction(() =>
            {
                currentPassword = typed;
                Join(roomId);
            });
        });
    }

    /// <summary>Connects the game's client to a running room with the player's identity and the room password.</summary>
    public void ConnectRoom(string host, int port)
    {
        GameClientVPS.IsMaintence = false;
        if (GameNetwork.Manager is not { } manager)
        {
            Debug.LogError("[LobbyVpsUI] There is no network manager to join the room with");
            return;
        }
        if (manager.GetComponent<GameAuthenticator>() is { } authenticator)
        {
            var user = GameDataContent.gameData.user;
            authenticator.SetClientData(user.UserName, user.UserUID, Application.Platform.ToString());
            authenticator.SetServerPassword(currentPassword);
        }
        // Set before StartConnection, because a stop that arrives while this is false is ignored
        // and would get neither a retry nor a popup.
        starting = true;
        LoadingSceneHelper.CreateThirdPartyOperation(NetworkSceneOperation);
        // Address and port stay on the transport, which is why the retry in
        // OnClientConnectionState can call StartConnection without knowing the room.
        manager.Transport.ClientAddress = host;
        manager.Transport.Port = (ushort)port;
        RoomServiceRoad.Connecting(host, (ushort)port);
        manager.ClientManager.StartConnection();
    }

    /// <summary>Waits 3 s, then asks the room's status once a second until it is "RUNNING" (at most 15 checks).</summary>
    public IEnumerator WaitServerRunning(string roomId, Action onServerRunning, Action onTimeout)
    {
        yield return new WaitForSeconds(FirstCheckDelay);
        Debug.Log("Iniciando checagem do estado do servidor id:" + LogText.Escape(roomId));
        SetLoadingText("Vps.AguardandoServidor");
        float elapsed = 0f;
        while (true)
        {
            bool answered = false;
            bool running = false;
            if (Client() is { } client)
            {
                // The request runs as a routine on the client while this one polls the answered
                // flag once per frame. Both callbacks set it; an error leaves running false, so a
                // failed check counts like a server that is not ready yet.
                client.StartRoutine(client.GetServerStatusRoutine(roomId, status =>
                {
                    // The status may arrive with its JSON quotes: "RUNNING" in quotes is trimmed
                    // to the bare word before the comparison, which is case-sensitive.
                    string state = status.status.Trim('"');
                    Debug.Log("Estado atual do servidor servidor: " + LogText.Escape(state));
                    running = state == RunningStatus;
                    answered = true;
                }, error =>
                {
                    Debug.Log(string.Format(CultureInfo.InvariantCulture, "Erro ao checar status do servidor: status= {0} message= {1}", error.status, LogText.Escape(error.message)));
                    answered = true;
                }));
                while (!answered) yield return null;
            }
            if (running)
            {
                SetLoadingText("Vps.ConectandoServidor");
                yield return new WaitForSeconds(ConnectDelay);
                Debug.Log("Servidor está rodando, conectando...");
                onServerRunning();
                yield break;
            }
            yield return new WaitForSeconds(CheckInterval);
            // Counted after the pause: the first failed check brings it to 1, the fifteenth to 15,
            // which meets the limit, so no sixteenth check is made.
            elapsed += CheckInterval;
            if (elapsed >= StatusTimeout)
            {
                Debug.Log("Parando a checagem de estado do servidor: timeout excedido");
                onTimeout();
                yield break;
            }
        }
    }

    private void Join(string roomId)
    {
        ShowLoading("Vps.EntrandoSala");
        // The lambda keeps the join answer's host and port until the server runs; a missing user
        // name is sent as an empty string.
        Client()?.JoinRoom(roomId, GameDataContent.gameData.user.UserName ?? "", currentPassword,
            joined => StartRoutine(WaitServerRunning(roomId, () => ConnectRoom(joined.host, joined.port), OnWaitTimedOut)),
            error =>
            {
                Debug.Log(string.Format(CultureInfo.InvariantCulture, "Erro ao entrar na sala: status= {0} message= {1}", error.status, LogText.Escape(error.message)));
                PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), error.message, PopupUI.PopupStyle.Confirm);
                HideLoading();
            });
    }

    private void OnRoomCreated(CreateRoomResponse created) =>
        StartRoutine(WaitServerRunning(created.roomId, () => ConnectRoom(created.host, created.port), OnWaitTimedOut));

    private void OnCreateFailed(ServerResponse error)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Erro ao criar sala: status= {0} message= {1}", error.status, LogText.Escape(error.message)));
        PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), error.message, PopupUI.PopupStyle.Confirm);
        HideLoading();
    }

    private void OnWaitTimedOut()
    {
        PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), Localization.GetText("Vps.TempoExcedido"), PopupUI.PopupStyle.Confirm);
        HideLoading();
    }

    private void OnClientConnectionState(LocalConnectionState state)
    {
        // Stops of connections this screen did not start, and those after it gave up, are left
        // alone.
        if (state != LocalConnectionState.Stopped || !starting) return;
        // First stop: the count becomes 1 and the connection is started again with starting still
        // true. Second stop: it becomes 2, the attempt ends, and the count returns to 0 so the
        // next room gets its own retry.
        attemptCount++;
        if (attemptCount == 1)
        {
            Debug.Log("Tentando reconectar...");
            GameNetwork.Manager?.ClientManager.StartConnection();
            return;
        }
        starting = false;
        HideLoading();
        PopupUI.RequestPopup(Localization.GetText("Texto.Erro"), Localization.GetText("Vps.FalhaConectar"), PopupUI.PopupStyle.Confirm);
        attemptCount = 0;
        LoadingSceneHelper.CompleteOperation(NetworkSceneOperation);
    }

    private void Back()
    {
        Hide();
        menuScreenToReturn?.Show();
    }

    /// <summary>On a phone an interstitial first when one is ready, then the action; elsewhere the action at once.</summary>
    private static void ShowInterAdToAction(Action action)
    {
        if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady()) AdService.ShowInterstitial(action);
        else action();
    }

    private static GameClientVPS? Client()
    {
        // The reference can outlive its component, so a destroyed client is treated like a missing
        // one. Callers get null and must skip their request.
        if (GameClientVPS.Instance is { } client && client.IsAlive()) return client;
        Debug.LogError("[LobbyVpsUI] There is no room-service client in the scene");
        return null;
    }

    private void ShowLoading(string key)
    {
        loadingPopup?.SetActive(true);
        SetLoadingText(key);
    }

    private void SetLoadingText(string key)
    {
        if (loadingText is not null) loadingText.Content = Localization.GetText(key);
    }

    private void HideLoading() => loadingPopup?.SetActive(false);
}
