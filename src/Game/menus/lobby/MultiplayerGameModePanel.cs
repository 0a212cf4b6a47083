using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The screen of dedicated rooms: it opens the create-server screen and the server browser in its place, each told
/// to show this screen again when it closes, and the room-service lobby, whose back button returns here. A button
/// whose screen does not exist stays hidden; its close button goes back to <see cref="onCloseOpenPanel"/>.
/// </summary>
public sealed class MultiplayerGameModePanel : ScreenView
{
    public GameServerCreatorUI? createServerScreen;
    public GameServerListUI? serverBrowserScreen;
    public ScreenView? onCloseOpenPanel;
    public Button? openCreateServerButton;
    public Button? openServerBrowserButton;
    public Button? closeButton;
    public ScreenView? roomServiceLobbyScreen;
    public Button? openRoomServiceLobbyButton;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        bound = true;
        openCreateServerButton?.OnClick.AddListener(OpenCreateServer);
        openServerBrowserButton?.OnClick.AddListener(OpenServerBrowser);
        closeButton?.OnClick.AddListener(Close);
        openRoomServiceLobbyButton?.OnClick.AddListener(OpenRoomServiceLobby);
    }

    public override void Show(object? data = null)
    {
        HideSubScreens();
        openCreateServerButton?.GameObject.SetActive(createServerScreen is not null);
        openServerBrowserButton?.GameObject.SetActive(serverBrowserScreen is not null);
        openRoomServiceLobbyButton?.GameObject.SetActive(roomServiceLobbyScreen is not null);
        base.Show(data);
    }

    /// <summary>Shows the create-server screen in this screen's place; closing it brings this screen back.</summary>
    public void OpenCreateServer()
    {
        if (createServerScreen is null) return;
        Hide();
        createServerScreen.Show();
        createServerScreen.onCloseOpenScreen = this;
    }

    /// <summary>Shows the server browser in this screen's place; closing it brings this screen back.</summary>
    public void OpenServerBrowser()
    {
        if (serverBrowserScreen is null) return;
        Hide();
        serverBrowserScreen.Show();
        serverBrowserScreen.onCloseOpenScreen = this;
    }

    /// <summary>The room-service lobby replaces this screen; its back button returns here.</summary>
    public void OpenRoomServiceLobby()
    {
        if (roomServiceLobbyScreen is null) return;
        HideSubScreens();
        Hide();
        roomServiceLobbyScreen.Show();
    }

    private void Close()
    {
        HideSubScreens();
        Hide();
        onCloseOpenPanel?.Show();
    }

    /// <summary>Hidden without returning anywhere: this screen decides what shows next.</summary>
    private void HideSubScreens()
    {
        if (createServerScreen is not null)
        {
            createServerScreen.onCloseOpenScreen = null;
            createServerScreen.Hide();
        }
        if (serverBrowserScreen is not null)
        {
            serverBrowserScreen.onCloseOpenScreen = null;
            serverBrowserScreen.Hide();
        }
    }
}
