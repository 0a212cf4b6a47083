/*
 * Fills the room panel's head from the live room object. RoomPanel.Show calls UpdateUI, and each
 * press of the switch flips showJoinCode and calls it again, so sprite and name are rewritten
 * together.
 */
using Engine.Logging;
using Engine.Objects;
using Engine.UI;

namespace Game.Multiplayer;

/// <summary>The room panel's head: the room's name, and the join code behind its show/hide switch.</summary>
public sealed class RoomInfoUI : Component
{
    public Text? roomName;
    public Text? joinCode;
    public Button? toggleHideJoinCode;
    public Image? toggleHideImg;
    public Sprite? showJoinCodeSpr;
    public Sprite? hideJoinCodeSpr;

    public bool showJoinCode;

    protected override void Start()
    {
        toggleHideJoinCode?.OnClick.AddListener(ToggleHidingJoinCode);
    }

    /// <summary>
    /// Resets only the flag; the sprite follows at the next UpdateUI.
    /// </summary>
    protected override void OnEnable() => showJoinCode = false;

    public void UpdateUI()
    {
        var room = RoomMultiplayerManager.Of(GameNetwork.Manager);
        // Without a live room the previous name and sprite stay as they were.
        if (room is null || !room.IsAlive())
        {
            Debug.Log("[RoomInfoUI] roomMultiplayerManager is null!");
            return;
        }
        if (toggleHideImg is not null) toggleHideImg.Sprite = showJoinCode ? showJoinCodeSpr : hideJoinCodeSpr;
        if (roomName is not null) roomName.Content = room.roomName.Value ?? "";
    }

    public void ToggleHidingJoinCode()
    {
        showJoinCode = !showJoinCode;
        UpdateUI();
    }
}
