using System.Globalization;
using Engine.Objects;
using Engine.UI;
using Game.Multiplayer;
using Kits.CloudServices;

namespace Game.Menus;

/// <summary>One row of the room list: the room's name, "players / limit", a lock when it has a password.</summary>
public sealed class LobbyRoomListItem : Component
{
    public Button? enterLobbyButton;
    public Text? roomNameText;
    public Text? playerCountText;
    public GameObject? passwordIcon;
    public LobbyRoomListPanel? lobbyRoomListPanel;
    public int playerCount;
    public int maxPlayers = 2;
    public string lobbyId = "";

    private bool listening;
    private bool bound;

    protected override void OnEnable()
    {
        if (listening) return;
        listening = true;
        LobbyRoomList.onUpdateLobby += OnUpdateLobby;
    }

    protected override void OnDisable()
    {
        listening = false;
        LobbyRoomList.onUpdateLobby -= OnUpdateLobby;
    }

    public void SetRoomInfo(Lobby lobby)
    {
        // Bound here, not on creation: a row made at run time wakes before its widgets are given to it.
        if (!bound)
        {
            bound = true;
            enterLobbyButton?.OnClick.AddListener(() => lobbyRoomListPanel?.EnterLobby(lobbyId));
        }
        if (roomNameText is not null) roomNameText.Content = lobby.Name;
        lobbyId = lobby.Id;
        playerCount = lobby.Players.Count;
        maxPlayers = lobby.MaxPlayers;
        UpdateDynamicInfos();
    }

    public void UpdateDynamicInfos()
    {
        if (playerCountText is not null) playerCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", playerCount, maxPlayers);
    }

    private void OnUpdateLobby(Lobby lobby)
    {
        if (lobby.Id != lobbyId) return;
        playerCount = lobby.Players.Count;
        maxPlayers = lobby.MaxPlayers;
        UpdateDynamicInfos();
    }
}
