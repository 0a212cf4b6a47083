using Engine.UI;
using Game.Core;

namespace Game.Menus;

/// <summary>
/// The screen of dedicated rooms: it opens the create-server screen and the server browser. Until those screens
/// exist its two buttons stay hidden; its close button goes back to <see cref="onCloseOpenPanel"/>.
/// </summary>
public sealed class MultiplayerGameModePanel : ScreenView
{
    public ScreenView? createServerScreen;
    public ScreenView? serverBrowserScreen;
    public ScreenView? onCloseOpenPanel;
    public Button? openCreateServerButton;
    public Button? openServerBrowserButton;
    public Button? closeButton;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        if (bound) return;
        bound = true;
        openCreateServerButton?.OnClick.AddListener(() => createServerScreen?.Show());
        openServerBrowserButton?.OnClick.AddListener(() => serverBrowserScreen?.Show());
        closeButton?.OnClick.AddListener(Close);
    }

    public override void Show(object? data = null)
    {
        HideSubScreens();
        openCreateServerButton?.GameObject.SetActive(createServerScreen is not null);
        openServerBrowserButton?.GameObject.SetActive(serverBrowserScreen is not null);
        base.Show(data);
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
