using Engine.UI;
using Game.Core;

namespace Game.Multiplayer;

/// <summary>The room panel, opened from the pause menu's room button: the room's name and its players. A service of the registry while it lives.</summary>
public sealed class RoomPanel : ScreenView
{
    public RoomInfoUI? roomInfoUI;
    public RoomPlayersListPanel? roomPlayersListPanel;
    public Button? closeButton;

    protected override void Awake()
    {
        base.Awake();
        ServiceLocator.Register(this);
    }

    protected override void Start()
    {
        roomPlayersListPanel ??= GetComponentInChildren<RoomPlayersListPanel>(includeInactive: true);
        closeButton?.OnClick.AddListener(Hide);
    }

    public override void Show(object? data = null)
    {
        base.Show(data);
        roomInfoUI?.UpdateUI();
        roomPlayersListPanel?.RefreshPlayerList();
    }

    public override void Hide()
    {
        base.Hide();
        roomPlayersListPanel?.ClearItems();
    }
}
