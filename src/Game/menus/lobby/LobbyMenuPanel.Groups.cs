using Engine.UI;

namespace Game.Menus;

public sealed partial class LobbyMenuPanel
{
    /// <summary>A group shown by its canvas group's alpha, catching input only while shown.</summary>
    public abstract class PanelGroup
    {
        public CanvasGroup? panel;

        public bool IsShown => panel is { Alpha: > 0f };

        public virtual void SetEnabled(bool value)
        {
            if (panel is null) return;
            panel.Alpha = value ? 1f : 0f;
            panel.Interactable = value;
            panel.BlocksRaycasts = value;
        }
    }

    /// <summary>The popup to enter a room by its join code.</summary>
    public sealed class PopupEnterRoom : PanelGroup
    {
        public InputField? inputRoomCode;
        public Button? close;
        public Button? confirm;
    }

    /// <summary>The panel to create a room: name, password, public or not, and 2 to 10 players.</summary>
    public sealed class CreateRoomPanel : PanelGroup
    {
        public const int DefaultPlayerMax = 4;

        public InputField? inputRoomName;
        public InputField? inputRoomPassword;
        public Toggle? publicRoom;
        public Button? close;
        public Button? confirm;
        public Button? MaxPlayerOption2;
        public Button? MaxPlayerOption4;
        public Button? MaxPlayerOption6;
        public Button? MaxPlayerOption8;
        public Button? MaxPlayerOption10;
        public int playerMaxCount = DefaultPlayerMax;

        /// <summary>The chosen count's button goes inert, the others take presses.</summary>
        public void SetPlayerMax(int maxPlayerCount)
        {
            foreach (var (count, button) in Options())
                if (button is not null) button.Interactable = count != maxPlayerCount;
            playerMaxCount = maxPlayerCount;
        }

        public IEnumerable<(int Count, Button? Button)> Options() =>
        [
            (2, MaxPlayerOption2), (4, MaxPlayerOption4), (6, MaxPlayerOption6), (8, MaxPlayerOption8), (10, MaxPlayerOption10),
        ];
    }

    /// <summary>The popup asking a locked room's password; its confirm button is bound per room.</summary>
    public sealed class PopupRoomPassword : PanelGroup
    {
        /// <summary>The password input.</summary>
        public InputField? inputRoomCode;
        public Button? close;
        public Button? confirm;

        /// <summary>Hiding it unbinds its confirm button, so the next prompt joins only its own room.</summary>
        public override void SetEnabled(bool value)
        {
            base.SetEnabled(value);
            if (!value) confirm?.OnClick.RemoveAllListeners();
        }
    }
}
