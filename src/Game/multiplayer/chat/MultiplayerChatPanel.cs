using Engine.Assets;
using Engine.Objects;
using Engine.UI;
using Game.Core;
using Game.Menus;
using Kits.Tween;

namespace Game.Multiplayer;

/// <summary>
/// The room's chat panel, opened and closed by the top bar's chat button: one rich-text line per message of this
/// client's chat, the input (at most <see cref="MultiplayerChatManager.MaxMessageLength"/> characters) and its send
/// button. Names and players' texts are escaped, so only the server's notices carry markup; a muted player's
/// message reads "Mensagem bloqueada de " and the name. A new line keeps the view where the player scrolled it,
/// unless the view was at the bottom, which follows the new line. <see cref="hasNewMessage"/> lights the top
/// bar's new-message icon while the panel is hidden.
/// </summary>
public sealed class MultiplayerChatPanel : ScreenView
{
    /// <summary>Above this scroll position (1 = top, 0 = bottom) the player is reading back and the view stays.</summary>
    public const float FollowThreshold = 0.1f;

    /// <summary>The server's notices are drawn in this colour, which no player's text can take.</summary>
    public const string ServerColour = "#ffc857";

    /// <summary>The wait before a new line's layout is final and the view is scrolled.</summary>
    public const float LayoutDelay = 0.05f;

    /// <summary>Builds one message line: a rich-text label.</summary>
    public Template? messageLine;

    public RectTransform? contentChat;
    public ScrollRect? scrollrect;
    public InputField? inputMessage;
    public Button? openChatButton;
    public Button? closeChatButton;
    public Button? sendMessageButton;

    /// <summary>The player scrolled up from the bottom.</summary>
    public bool userIsDragging;

    private readonly List<Text> lines = new();
    /// <summary>A message arrived while the panel was hidden; cleared when it finishes showing or hiding.</summary>
    public bool hasNewMessage { get; private set; }

    /// <summary>The scroll position with 1 at the top and 0 at the bottom.</summary>
    public float ScrollPosition
    {
        get => scrollrect is null ? 0f : 1f - scrollrect.NormalizedPosition.Y;
        set
        {
            if (scrollrect is not null) scrollrect.NormalizedPosition = scrollrect.NormalizedPosition with { Y = 1f - value };
        }
    }

    /// <summary>The lines shown now, oldest first.</summary>
    public IReadOnlyList<Text> Lines => lines;

    private static MultiplayerChatManager? Chat => MultiplayerChatManager.Of(GameNetwork.Manager);

    // Wired at start, once the builder has set the widgets.
    protected override void Start()
    {
        if (inputMessage is not null)
        {
            inputMessage.CharacterLimit = MultiplayerChatManager.MaxMessageLength;
            inputMessage.OnSubmit.AddListener(_ => SendTypedMessage());
        }
        sendMessageButton?.OnClick.AddListener(SendTypedMessage);
        openChatButton?.OnClick.AddListener(OpenChat);
        closeChatButton?.OnClick.AddListener(CloseChat);
        scrollrect?.OnValueChanged.AddListener(_ => OnScrollChanged());
    }

    protected override void OnEnable() => MultiplayerChatManager.OnNewMessage += OnNewMessage;

    protected override void OnDisable()
    {
        MultiplayerChatManager.OnNewMessage -= OnNewMessage;
        Tweens.Kill(this);
    }

    public override void OnShowComplete()
    {
        hasNewMessage = false;
        RemoveLines();
        foreach (var message in Chat?.chatMessages ?? []) AddLine(message);
        ScrollToBottom();
    }

    public override void OnHideComplete()
    {
        hasNewMessage = false;
        RemoveLines();
    }

    /// <summary>
    /// The text of a message's line: the sender's name in bold and the message on one line, both escaped; a server
    /// notice keeps its own markup and takes the server's colour; a muted player's message is replaced by the muted
    /// text.
    /// </summary>
    public static string LineText(ChatMessage message, string? localUserUID)
    {
        string name = RichText.Escape(message.userName);
        bool fromServer = message.userUID == GameAuthenticator.ReservedUserId;
        if (!fromServer && !string.IsNullOrEmpty(message.userUID) && message.userUID != localUserUID && MultiplayerChatManager.ClientIsBlocked(message.userUID))
            return Localization.GetText("Chat.MensagemBloqueada", name);
        if (fromServer) return "<color=" + ServerColour + "><b>" + name + "</b>: " + (message.message ?? "") + "</color>";
        return "<b>" + name + "</b>: " + RichText.Escape(OneLine(message.message));
    }

    /// <summary>A player's text on one line: a line break in it cannot start a line that looks like another sender's.</summary>
    private static string OneLine(string? text) =>
        string.IsNullOrEmpty(text) || !text.Any(char.IsControl) ? text ?? "" : new string(text.Select(c => char.IsControl(c) ? ' ' : c).ToArray());

    /// <summary>
    /// Where the view goes once a new line is laid out: back to where it was when the player is reading back
    /// above <see cref="FollowThreshold"/>, else to the bottom (0).
    /// </summary>
    public static float ScrollAfterNewLine(bool userIsDragging, float position, float positionBefore) =>
        userIsDragging && position > FollowThreshold ? positionBefore : 0f;

    /// <summary>Reading back: anywhere above <see cref="FollowThreshold"/> short of the top.</summary>
    public static bool IsReadingBack(float position) => position > FollowThreshold && position < 1f;

    public void SendTypedMessage()
    {
        if (inputMessage is null || Chat is not { } chat) return;
        chat.SendChatMessage(inputMessage.Content);
        inputMessage.SetTextWithoutNotify("");
    }

    public void OpenChat()
    {
        openChatButton?.GameObject.SetActive(false);
        Show();
    }

    /// <summary>The close button: through the top bar when it has the panel open, so its state follows.</summary>
    public void CloseChat()
    {
        openChatButton?.GameObject.SetActive(true);
        if (ServiceLocator.TryGet(out GameplayTopBar bar) && bar.IsAlive() && bar.state == GameplayTopBar.TopBarState.Chat) bar.SetState(GameplayTopBar.TopBarState.Chat);
        else Hide();
    }

    public void ScrollToBottom()
    {
        userIsDragging = false;
        ScrollPosition = 0f;
    }

    private void OnNewMessage(ChatMessage message)
    {
        if (!IsVisible)
        {
            hasNewMessage = true;
            return;
        }
        float before = ScrollPosition;
        AddLine(message);
        Tweens.Delay(LayoutDelay, () => ScrollPosition = ScrollAfterNewLine(userIsDragging, ScrollPosition, before), unscaledTime: true).SetTarget(this);
    }

    private void OnScrollChanged() => userIsDragging = IsReadingBack(ScrollPosition);

    private void AddLine(ChatMessage message)
    {
        if (messageLine is null || contentChat is null) return;
        var line = EngineObject.Instantiate(messageLine, contentChat.Transform).GetComponent<Text>();
        if (line is null) return;
        line.SupportRichText = true;
        line.Content = LineText(message, GameDataContent.gameData.user.UserUID);
        lines.Add(line);
    }

    private void RemoveLines()
    {
        foreach (var line in lines)
            if (line.IsAlive()) EngineObject.Destroy(line.GameObject);
        lines.Clear();
    }
}
