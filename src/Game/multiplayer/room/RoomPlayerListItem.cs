using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Net.Connections;

namespace Game.Multiplayer;

/// <summary>One player's row in the room panel: the name, and the button that opens this viewer's options for the player.</summary>
public sealed class RoomPlayerListItem : Component
{
    public Text? playerNameText;
    public Text? playerPingText;
    public Image? connectionIcon;
    public Button? kickButton;
    public Button? optionsButton;

    /// <summary>The player's connection.</summary>
    public NetworkConnection? targetPlayer;

    protected override void Start()
    {
        optionsButton?.OnClick.AddListener(OpenOptions);
        connectionIcon?.GameObject.SetActive(false);
        playerPingText?.GameObject.SetActive(false);
        kickButton?.GameObject.SetActive(false);
    }

    /// <summary>Shows <paramref name="playerName"/> for <paramref name="connection"/>; the own row is green and bold, without options.</summary>
    public void Bind(NetworkConnection connection, string? playerName, bool isOwn)
    {
        targetPlayer = connection;
        if (playerNameText is not null)
        {
            playerNameText.Content = playerName ?? "";
            playerNameText.Color = isOwn ? RoomPlayersListPanel.OwnNameColor : Color.White;
            playerNameText.Style = isOwn ? FontStyle.Bold : FontStyle.Regular;
        }
        optionsButton?.GameObject.SetActive(!isOwn);
    }

    public void OpenOptions()
    {
        if (targetPlayer is null) return;
        var canvas = GetComponentInParent<MultiplayerRoomUI>();
        canvas?.playerOptions?.Show(targetPlayer);
    }
}
