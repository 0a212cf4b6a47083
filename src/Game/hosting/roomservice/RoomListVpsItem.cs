using System.Globalization;
using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace MultiplayerVPS;

/// <summary>One room of the list: its name, "n/m" players, a lock when it has a password, and the join button.</summary>
public sealed class RoomListVpsItem : Component
{
    public Text? roomNameText;
    public Text? playersCountText;
    public Button? joinButton;
    public GameObject? passwordIcon;
    public LobbyVpsUI? lobby;

    public string roomId = "";
    public bool hasPassword;

    private bool bound;

    protected override void Awake()
    {
        if (bound) return;
        bound = true;
        joinButton?.OnClick.AddListener(Join);
    }

    public void Setup(string roomId, string roomName, int currentPlayers, int maxPlayers, bool isPublic)
    {
        this.roomId = roomId ?? "";
        hasPassword = !isPublic;
        if (roomNameText is not null) roomNameText.Content = roomName ?? "";
        if (playersCountText is not null) playersCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPlayers, maxPlayers);
        passwordIcon?.SetActive(hasPassword);
    }

    public void Join()
    {
        if (string.IsNullOrEmpty(roomId))
        {
            Debug.LogError("Room ID is null or empty. Cannot join room.");
            return;
        }
        (lobby ?? LobbyVpsUI.Instance)?.JoinRoom(roomId, hasPassword);
    }
}
