using System.Globalization;
using Engine.UI;
using Game.Core;

namespace MultiplayerVPS;

/// <summary>
/// The room creator: name, optional password and a capacity of <see cref="MinPlayers"/> to <see cref="MaxPlayersLimit"/>.
/// A name under 3 characters or a password of 1 or 2 is refused with a popup; otherwise <see cref="LobbyVpsUI.CreateRoom"/>.
/// </summary>
public sealed class RoomCreatorVpsScreen : ScreenView
{
    public const int MinPlayers = 2;
    public const int MaxPlayersLimit = 10;
    public const int MinNameLength = 3;
    public const int MinPasswordLength = 3;

    public InputField? roomNameInput;
    public InputField? roomPasswordInput;
    public Button? incraseMaxPlayersButton;
    public Button? decreaseMaxPlayersButton;
    public Text? maxPlayersText;
    public Button? createRoomButton;
    public Button? closeButton;
    public LobbyVpsUI? lobby;

    public int maxPlayers = 4;

    private bool bound;

    protected override void Awake()
    {
        base.Awake();
        Bind();
    }

    public override void Show(object? data = null)
    {
        // A screen built in code may get its widgets after its creation: they are bound at the first showing then.
        Bind();
        base.Show(data);
        RefreshLabel();
    }

    public void SetMaxPlayers(int value)
    {
        maxPlayers = Math.Clamp(value, MinPlayers, MaxPlayersLimit);
        RefreshLabel();
    }

    /// <summary>The create button: the name and password rules, then the lobby's create.</summary>
    public void Create()
    {
        string name = roomNameInput?.Content ?? "";
        string password = roomPasswordInput?.Content ?? "";
        if (name.Length < MinNameLength)
        {
            PopupUI.ErrorMessage(Localization.GetText("Erro.CriarSala.ServerNameCurto"), null);
            return;
        }
        if (password.Length is > 0 and < MinPasswordLength)
        {
            PopupUI.ErrorMessage(Localization.GetText("Erro.CriarSala.ServerPasswordCurto"), null);
            return;
        }
        (lobby ?? LobbyVpsUI.Instance)?.CreateRoom(name, password, maxPlayers, password.Length == 0);
    }

    private void Bind()
    {
        if (bound || createRoomButton is null) return;
        bound = true;
        incraseMaxPlayersButton?.OnClick.AddListener(() => SetMaxPlayers(maxPlayers + 1));
        decreaseMaxPlayersButton?.OnClick.AddListener(() => SetMaxPlayers(maxPlayers - 1));
        createRoomButton.OnClick.AddListener(Create);
        closeButton?.OnClick.AddListener(Hide);
    }

    private void RefreshLabel()
    {
        if (maxPlayersText is not null) maxPlayersText.Content = maxPlayers.ToString(CultureInfo.InvariantCulture);
    }
}
