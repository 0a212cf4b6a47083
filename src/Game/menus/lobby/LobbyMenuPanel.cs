using Engine.App;
using Engine.Logging;
using Engine.Storage;
using Engine.UI;
using Game.Core;
using Game.Multiplayer;
using Kits.Ads;

namespace Game.Menus;

/// <summary>
/// The screen of player-hosted rooms: the room list, a popup to enter a room by its join code, a panel to create a
/// room and a popup for a locked room's password. It drives <see cref="GameLobbyManager"/>; before the first
/// creation (and the first join from the list) it asks the player once to keep the game updated.
/// </summary>
public sealed partial class LobbyMenuPanel : ScreenView
{
    /// <summary>1 once the player confirmed the notice about keeping the game updated.</summary>
    public const string UpdateNoticeKey = "avisoversoeslobby";

    public const int MinRoomNameLength = 3;

    public Button? enterCodeRoomButton;
    public Button? createRoomButton;
    public Button? searchRoom;
    public Button? backToMenuButton;
    public ScreenView? gameModeScreen;
    public LobbyRoomListPanel? lobbyRoomList;
    public PopupEnterRoom popupEnterRoom = new();
    public CreateRoomPanel createRoomPanel = new();
    public PopupRoomPassword popupRoomPassword = new();

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        bound = true;
        backToMenuButton?.OnClick.AddListener(() =>
        {
            gameModeScreen?.Show();
            Hide();
        });
        enterCodeRoomButton?.OnClick.AddListener(() => popupEnterRoom.SetEnabled(true));
        createRoomButton?.OnClick.AddListener(ShowCreateRoomPanel);
        searchRoom?.OnClick.AddListener(() => lobbyRoomList?.Show());
        popupEnterRoom.close?.OnClick.AddListener(() => popupEnterRoom.SetEnabled(false));
        popupEnterRoom.confirm?.OnClick.AddListener(EnterRoomByCode);
        createRoomPanel.close?.OnClick.AddListener(() => createRoomPanel.SetEnabled(false));
        createRoomPanel.confirm?.OnClick.AddListener(CreateRoom);
        popupRoomPassword.close?.OnClick.AddListener(() => popupRoomPassword.SetEnabled(false));
        foreach (var (count, button) in createRoomPanel.Options()) button?.OnClick.AddListener(() => createRoomPanel.SetPlayerMax(count));
        popupEnterRoom.SetEnabled(false);
        createRoomPanel.SetEnabled(false);
        popupRoomPassword.SetEnabled(false);
    }

    /// <summary>Opens the create panel with 4 players chosen, whatever was chosen before.</summary>
    public void ShowCreateRoomPanel()
    {
        createRoomPanel.SetEnabled(true);
        createRoomPanel.SetPlayerMax(CreateRoomPanel.DefaultPlayerMax);
    }

    /// <summary>The create panel's confirm: the update notice once, an interstitial on a phone, then the room.</summary>
    public void CreateRoom() => WithUpdateNotice("Lobby.AvisoAtualizarCriar", AdsToCreateRoom);

    /// <summary>On a phone an interstitial first when one is ready, then the room is created.</summary>
    public void AdsToCreateRoom()
    {
        if (Application.IsMobilePlatform && AdService.CanShowAds() && AdService.IsInterstitialReady())
            AdService.ShowInterstitial(CreateRoomNow);
        else
            CreateRoomNow();
    }

    /// <summary>Runs <paramref name="then"/> at once once the notice was confirmed; otherwise after the player confirms it (never on cancel).</summary>
    public static void WithUpdateNotice(string noticeKey, Action then)
    {
        if (Preferences.GetInt(UpdateNoticeKey) != 0)
        {
            then();
            return;
        }
        PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), Localization.GetText(noticeKey), () =>
        {
            Preferences.SetInt(UpdateNoticeKey, 1);
            Preferences.Save();
            then();
        }, PopupUI.PopupStyle.ConfirmAndCancel);
    }

    private void CreateRoomNow()
    {
        if (MultiplayerManager.gameLobbyManager is not { } lobbies)
        {
            Debug.LogError("GameLobbyManager is not initialized.");
            return;
        }
        string name = createRoomPanel.inputRoomName?.Content ?? "";
        if (name.Length == 0)
        {
            PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), Localization.GetText("Lobby.NomeInvalido"), PopupUI.PopupStyle.Confirm);
            return;
        }
        if (name.Length < MinRoomNameLength)
        {
            PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), Localization.GetText("Lobby.NomeCurto"), PopupUI.PopupStyle.Confirm);
            return;
        }
        lobbies.CreateLobby(name, createRoomPanel.inputRoomPassword?.Content ?? "", createRoomPanel.playerMaxCount, createRoomPanel.publicRoom?.IsOn ?? true);
    }

    /// <summary>The join-code popup's confirm: no lobby record, so only the host's admission checks the password (none sent).</summary>
    private void EnterRoomByCode()
    {
        string code = (popupEnterRoom.inputRoomCode?.Content ?? "").Trim();
        if (code.Length == 0)
        {
            PopupUI.RequestPopup(Localization.GetText("Texto.Aviso"), Localization.GetText("Lobby.CodigoInvalido"), PopupUI.PopupStyle.Confirm);
            return;
        }
        if (MultiplayerManager.gameLobbyManager is not { } lobbies)
        {
            Debug.LogError("GameLobbyManager is not initialized.");
            return;
        }
        JoinByCode(lobbies, code, "");
    }

    /// <summary>Gives the room's authenticator this player's identity and <paramref name="password"/>, then joins the relay by code.</summary>
    public static void JoinByCode(GameLobbyManager lobbies, string code, string password)
    {
        if (GameNetwork.Manager?.GetComponent<GameAuthenticator>() is { } authenticator)
        {
            GameLobbyManager.GiveClientData(authenticator);
            authenticator.SetServerPassword(password);
        }
        lobbies.JoinRelayViaLobby(code);
    }
}
