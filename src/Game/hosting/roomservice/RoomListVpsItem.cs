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

    protected override void Awake() => Bind();

    public void Setup(string roomId, string roomName, int currentPlayers, int maxPlayers, bool isPublic)
    {
        // A row built in code gets its widgets after its creation: the button is bound on the first setup then.
        Bind();
        this.roomId = roomId ?? "";
        hasPassword = !isPublic;
        if (roomNameText is not null) roomNameText.Content = roomName ?? "";
        if (playersCountText is not null) playersCountText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentPlayers, maxPlayers);
        passwordIcon?.SetActive(hasPassword);
    }

    private void Bind()
    {
        if (bound || joinButton is null) return;
        bound = true;
        joinButton.OnClick.AddListener(Join);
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
