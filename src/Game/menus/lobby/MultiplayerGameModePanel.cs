using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The screen of dedicated rooms: it opens the create-server screen and the server browser, and the room-service
/// lobby. A button whose screen does not exist stays hidden; its close button goes back to <see cref="onCloseOpenPanel"/>.
/// </summary>
public sealed class MultiplayerGameModePanel : ScreenView
{
    public ScreenView? createServerScreen;
    public ScreenView? serverBrowserScreen;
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
        openCreateServerButton?.OnClick.AddListener(() => createServerScreen?.Show());
        openServerBrowserButton?.OnClick.AddListener(() => serverBrowserScreen?.Show());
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

    private void HideSubScreens()
    {
        if (createServerScreen is { IsVisible: true }) createServerScreen.Hide();
        if (serverBrowserScreen is { IsVisible: true }) serverBrowserScreen.Hide();
    }
}
